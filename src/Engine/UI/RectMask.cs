using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rectangle (to the
/// rectangle's upright bounds when it is rotated). Clips nest: each one narrows the clip above it.</summary>
public sealed class RectMask : Component
{
}
