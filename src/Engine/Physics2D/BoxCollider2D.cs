using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.Physics2D;

/// <summary>A rectangular hit area in the object's local space (centred on its pivot plus an offset).</summary>
public sealed class BoxCollider2D : Component
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre of the box relative to the object's pivot.</summary>
    public Vector2 Offset { get; set; }
}
