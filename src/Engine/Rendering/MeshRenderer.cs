using Fipple.Engine.Objects;

namespace Fipple.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform in one colour, lit by a simple light, behind the UI.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Color _color = Color.White;

    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set => SetVisual(ref _mesh, value);
    }

    /// <summary>Its colour.</summary>
    public Color Color
    {
        get => _color;
        set => SetVisual(ref _color, value);
    }
}
