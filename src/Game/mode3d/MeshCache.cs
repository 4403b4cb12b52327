using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Rendering;

/// <summary>The 3D view's meshes, built once per key, and their bounds; each host has its own.</summary>
internal sealed class MeshCache
{
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<Mesh, (Vector3 Min, Vector3 Max)> bounds = new();

    /// <summary>The cache of <paramref name="host"/>.</summary>
    public static MeshCache Of(GameHost host) => host.GetShared(static () => new MeshCache());

    /// <summary>The mesh made for <paramref name="key"/>, built now if it is the first ask.</summary>
    public Mesh MeshOf(string key, Func<MeshData> build)
    {
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        var data = build();
        mesh = new Mesh(data.Positions.ToArray(), data.Normals.ToArray(), data.Indices.ToArray());
        meshes[key] = mesh;
        return mesh;
    }

    /// <summary>The mesh's bounding box (an empty mesh's minimum lies above its maximum).</summary>
    public (Vector3 Min, Vector3 Max) BoundsOf(Mesh mesh)
    {
        if (bounds.TryGetValue(mesh, out var box)) return box;
        return bounds[mesh] = Measure(mesh);
    }

    /// <summary>The mesh's bounding box as its vertices are now (for meshes that move, such as posed hands).</summary>
    public static (Vector3 Min, Vector3 Max) Measure(Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
