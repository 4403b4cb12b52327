using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

namespace Fipple.Engine.Raylib;

/// <summary>One graphic to draw: its matrix to canvas world units, its rectangle in local units and the
/// clipping rectangle in world units (null: unclipped).</summary>
internal readonly record struct UiDrawItem(Graphic Graphic, Matrix4x4 LocalToWorld, RectF LocalRect, RectF? Clip);
