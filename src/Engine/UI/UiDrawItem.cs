using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>One graphic to draw this frame: its rectangle in its own space, the matrix to canvas world units,
/// the world-space clip rectangle of the masks above it (null when unclipped) and its canvas.</summary>
/// <param name="Graphic">The image or text.</param>
/// <param name="LocalToWorld">From the graphic's local space to canvas world units (origin at the canvas centre, y up).</param>
/// <param name="LocalRect">The graphic's rectangle in its local space.</param>
/// <param name="Clip">The world rectangle that drawing and hits are limited to, or null.</param>
/// <param name="Canvas">The top-level canvas the graphic is drawn on.</param>
public readonly record struct UiDrawItem(Graphic Graphic, Matrix4x4 LocalToWorld, RectF LocalRect, RectF? Clip, Canvas Canvas);
