using System.Numerics;

namespace Fipple.Engine.Input;

/// <summary>One touch point in screen pixels.</summary>
/// <param name="Id">The platform's id of the touch.</param>
/// <param name="Position">Position in screen pixels (origin top-left).</param>
/// <param name="Delta">Movement since the previous frame, in pixels (zero for a new touch).</param>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta = default);
