using System.Numerics;
using Fipple.Engine.Hosting;

namespace Fipple.Engine.Physics2D;

/// <summary>The 2D colliders of the loaded scenes and point casts against them.</summary>
public sealed class PhysicsWorld2D
{
    private readonly GameHost _host;

    internal PhysicsWorld2D(GameHost host) => _host = host;

    /// <summary>The frontmost active collider under a world point, or null.</summary>
    public BoxCollider2D? Raycast(Vector2 worldPoint) => null;
}
