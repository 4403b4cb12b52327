using Fipple.Engine.Objects;

namespace Fipple.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform in one colour, lit by a simple light, behind the UI.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Its colour.</summary>
    public Color Color { get; set; } = Color.White;
}
