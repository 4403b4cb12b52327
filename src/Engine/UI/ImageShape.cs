namespace Fipple.Engine.UI;

/// <summary>How an image without a picture (or with one, as a mask) is shaped.</summary>
public enum ImageShape
{
    /// <summary>The whole rectangle.</summary>
    Rectangle,
    /// <summary>A rectangle with rounded corners (<see cref="Image.CornerRadius"/>).</summary>
    RoundedRectangle,
    /// <summary>The ellipse inscribed in the rectangle.</summary>
    Ellipse,
    /// <summary>The left half of the ellipse.</summary>
    HalfEllipseLeft,
    /// <summary>The right half of the ellipse.</summary>
    HalfEllipseRight,
    /// <summary>The upper half of the ellipse.</summary>
    HalfEllipseTop,
    /// <summary>The lower half of the ellipse.</summary>
    HalfEllipseBottom,
    /// <summary>The outline of the ellipse, <see cref="Image.OutlineWidth"/> thick.</summary>
    Ring,
    /// <summary>A triangle pointing down, filling the rectangle.</summary>
    TriangleDown,
    /// <summary>A triangle pointing up, filling the rectangle.</summary>
    TriangleUp,
}
