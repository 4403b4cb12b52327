using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.UI;

/// <summary>What a pointer notification carries.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin top-left).</summary>
    public Vector2 ScreenPosition { get; init; }

    /// <summary>Pointer position in canvas world units (origin at the canvas centre, y up).</summary>
    public Vector2 WorldPosition { get; init; }

    /// <summary>Movement since the previous frame, in canvas units (drags).</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Wheel movement (scroll notifications).</summary>
    public float ScrollDelta { get; init; }

    /// <summary>The object that received the press.</summary>
    public GameObject? PressTarget { get; init; }
}
