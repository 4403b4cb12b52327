using Fipple.Engine.Input;
using Raylib_cs;

namespace Fipple.Engine.Raylib;

/// <summary>
/// Names of game-controller buttons and axes as the app asks for them ("joystick button 9", "Axis 12"):
/// the usual numbering of desktop engines for an Xbox-style pad (A 0, B 1, X 2, Y 3, LB 4, RB 5, Back 6,
/// Start 7, left stick 8, right stick 9, guide 10, d-pad 11-14, LT 15, RT 16; axes from 1: left X, left Y,
/// right X 4, right Y 5, left trigger 9, right trigger 10, grips 11 and 12).
/// </summary>
internal static class GamepadNames
{
    public static readonly (GamepadButton Button, int Number)[] Buttons =
    {
        (GamepadButton.RightFaceDown, 0), (GamepadButton.RightFaceRight, 1), (GamepadButton.RightFaceLeft, 2),
        (GamepadButton.RightFaceUp, 3), (GamepadButton.LeftTrigger1, 4), (GamepadButton.RightTrigger1, 5),
        (GamepadButton.MiddleLeft, 6), (GamepadButton.MiddleRight, 7), (GamepadButton.LeftThumb, 8),
        (GamepadButton.RightThumb, 9), (GamepadButton.Middle, 10), (GamepadButton.LeftFaceUp, 11),
        (GamepadButton.LeftFaceRight, 12), (GamepadButton.LeftFaceDown, 13), (GamepadButton.LeftFaceLeft, 14),
        (GamepadButton.LeftTrigger2, 15), (GamepadButton.RightTrigger2, 16),
    };

    public static readonly (GamepadAxis Axis, int Number, bool Trigger)[] Axes =
    {
        (GamepadAxis.LeftX, 1, false), (GamepadAxis.LeftY, 2, false), (GamepadAxis.RightX, 4, false),
        (GamepadAxis.RightY, 5, false), (GamepadAxis.LeftTrigger, 9, true), (GamepadAxis.RightTrigger, 10, true),
    };

    private const int MaxPads = 4;
    private const int MaxNumber = 20;
    private const int MaxAxis = 28;
    // Built once so that polling makes no strings.
    private static readonly string[] s_any = Enumerable.Range(0, MaxNumber).Select(n => $"joystick button {n}").ToArray();
    private static readonly string[][] s_perPad = Enumerable.Range(0, MaxPads)
        .Select(p => Enumerable.Range(0, MaxNumber).Select(n => $"joystick {p + 1} button {n}").ToArray()).ToArray();
    private static readonly string[] s_axes = Enumerable.Range(0, MaxAxis + 1).Select(n => $"Axis {n}").ToArray();

    public static string AnyButtonName(int number) => s_any[number];

    public static string ButtonName(int pad, int number) => s_perPad[pad][number];

    public static string AxisName(int number) => s_axes[number];

    /// <summary>Lets go of every button of a controller that went away.</summary>
    public static void ReleasePad(InputState input, int pad)
    {
        foreach (var (_, number) in Buttons)
            if (input.GetButton(ButtonName(pad, number))) input.SetButton(ButtonName(pad, number), false);
    }

    /// <summary>Centres every axis once no controller is left.</summary>
    public static void ReleaseAxes(InputState input)
    {
        foreach (var (_, number, _) in Axes) input.SetAxis(AxisName(number), 0f);
        input.SetAxis(AxisName(11), 0f);
        input.SetAxis(AxisName(12), 0f);
    }
}
