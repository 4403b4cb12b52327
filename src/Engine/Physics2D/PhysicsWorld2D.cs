using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

namespace Fipple.Engine.Physics2D;

/// <summary>The 2D colliders of the loaded scenes and point casts against them.</summary>
public sealed class PhysicsWorld2D
{
    // World depths closer than this count as equal; the later object in the tree is then in front.
    private const float DepthTolerance = 1e-4f;

    private readonly GameHost _host;
    private readonly List<BoxCollider2D> _colliders = new();

    internal PhysicsWorld2D(GameHost host) => _host = host;

    /// <summary>
    /// The collider under a world point (a cast with zero direction), or null. Of several, the frontmost:
    /// the lowest world z; at equal depth the one later in tree order (drawn later). Colliders that are
    /// switched off, on inactive objects or about to be destroyed are not hit.
    /// </summary>
    public BoxCollider2D? Raycast(Vector2 worldPoint)
    {
        BoxCollider2D? best = null;
        float bestZ = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyRequested) continue;
            if (!c.TryHit(worldPoint, out float z)) continue;
            if (best == null || z < bestZ - DepthTolerance || (MathF.Abs(z - bestZ) <= DepthTolerance && IsLaterInTree(c, best)))
            {
                best = c;
                bestZ = z;
            }
        }
        return best;
    }

    internal void Add(BoxCollider2D collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(BoxCollider2D collider) => _colliders.Remove(collider);

    private bool IsLaterInTree(BoxCollider2D a, BoxCollider2D b)
    {
        if (a.GameObject == b.GameObject) return a.CreationIndex > b.CreationIndex;
        var pa = TreePath(a.GameObject);
        var pb = TreePath(b.GameObject);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i];
        // One is an ancestor of the other: children are drawn over their parent.
        return pa.Count > pb.Count;
    }

    /// <summary>The object's place in drawing order: its scene (survivors first), then the sibling index
    /// of each object from its root down.</summary>
    private List<int> TreePath(GameObject go)
    {
        var path = new List<int>();
        var t = go.Transform;
        for (; t.Parent != null; t = t.Parent) path.Add(t.GetSiblingIndex());
        path.Add(t.GetSiblingIndex());
        path.Add(t.GameObject.Scene == _host.Objects.PersistentScene ? 0 : 1);
        path.Reverse();
        return path;
    }
}
