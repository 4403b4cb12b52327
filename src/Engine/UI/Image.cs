using Fipple.Engine.Resources;

namespace Fipple.Engine.UI;

/// <summary>A picture or a plain shape drawn in the element's rectangle, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    private Picture? _picture;
    private bool _preserveAspect;
    private ImageShape _shape = ImageShape.Rectangle;
    private float _cornerRadius = 16;
    private float _outlineWidth = 4;
    private bool _mirrorX;

    /// <summary>The picture, or null for a plain shape in the tint colour.</summary>
    public Picture? Picture
    {
        get => _picture;
        set => SetVisual(ref _picture, value);
    }

    /// <summary>Keep the picture's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetVisual(ref _preserveAspect, value);
    }

    /// <summary>The shape of a plain image.</summary>
    public ImageShape Shape
    {
        get => _shape;
        set => SetVisual(ref _shape, value);
    }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => SetVisual(ref _cornerRadius, value);
    }

    /// <summary>Line width of a ring, in canvas units.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => SetVisual(ref _outlineWidth, value);
    }

    /// <summary>Draws the picture mirrored left to right (its rectangle and hit area stay as they are).</summary>
    public bool MirrorX
    {
        get => _mirrorX;
        set => SetVisual(ref _mirrorX, value);
    }
}
