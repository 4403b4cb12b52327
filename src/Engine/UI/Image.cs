using Fipple.Engine.Resources;

namespace Fipple.Engine.UI;

/// <summary>A picture or a plain shape drawn in the element's rectangle, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture, or null for a plain shape in the tint colour.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Keep the picture's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The shape of a plain image.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 16;

    /// <summary>Line width of a ring, in canvas units.</summary>
    public float OutlineWidth { get; set; } = 4;

    /// <summary>Draws the picture mirrored left to right (its rectangle and hit area stay as they are).</summary>
    public bool MirrorX { get; set; }
}
