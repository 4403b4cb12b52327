using Fipple.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fipple.Engine.Raylib;

public sealed partial class RaylibBackend
{
    private const int MaxGamepads = 4;
    private readonly List<Key> _tappedKeys = new();
    private readonly List<Key> _tapReleases = new();
    private readonly List<Touch> _touches = new();
    private bool _hadTouches;
    private bool _hadGamepad;

    /// <inheritdoc />
    public void PollInput(InputState input)
    {
        CheckThread();
        PollKeys(input);
        PollPointer(input);
        PollGamepads(input);
    }

    private void PollKeys(InputState input)
    {
        // A key pressed and released between two polls shows only in raylib's queue: report it down
        // in this frame and up in the next, so that "down this frame" and "up this frame" both happen.
        foreach (var key in _tapReleases) input.ReleaseKey(key);
        _tapReleases.Clear();
        _tappedKeys.Clear();

        int code;
        while ((code = Rl.GetKeyPressed()) != 0)
        {
            if (!KeyMap.TryGetKey((KeyboardKey)code, out var key)) continue;
            input.PressKey(key);
            _tappedKeys.Add(key);
            if (!KeyMap.IsDown(key)) _tapReleases.Add(key);
        }

        foreach (var key in KeyMap.Keys)
        {
            if (!input.GetKey(key) || _tappedKeys.Contains(key)) continue;
            if (!KeyMap.IsDown(key)) input.ReleaseKey(key);
        }

        int ch;
        while ((ch = Rl.GetCharPressed()) != 0)
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.Type(char.ConvertFromUtf32(ch));
    }

    private void PollPointer(InputState input)
    {
        input.MovePointer(Rl.GetMousePosition());
        int touchCount = Rl.GetTouchPointCount();
        bool down = Rl.IsMouseButtonDown(MouseButton.Left) || touchCount > 0;
        if (down && !input.PointerHeld) input.PressPointer();
        else if (!down && input.PointerHeld) input.ReleasePointer();

        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        if (touchCount > 0 || _hadTouches)
        {
            _touches.Clear();
            for (int i = 0; i < touchCount; i++)
                _touches.Add(new Touch(Rl.GetTouchPointId(i), Rl.GetTouchPosition(i)));
            input.SetTouches(_touches);
            _hadTouches = touchCount > 0;
        }
    }

    private void PollGamepads(InputState input)
    {
        var buttons = GamepadNames.Buttons;
        Span<bool> anyHeld = stackalloc bool[buttons.Length];
        bool axesRead = false, anyConnected = false;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad))
            {
                GamepadNames.ReleasePad(input, pad);
                continue;
            }
            anyConnected = true;
            for (int i = 0; i < buttons.Length; i++)
            {
                bool held = Rl.IsGamepadButtonDown(pad, buttons[i].Button);
                input.SetButton(GamepadNames.ButtonName(pad, buttons[i].Number), held);
                anyHeld[i] |= held;
            }
            if (axesRead) continue;
            // The named axes follow the first connected controller.
            axesRead = true;
            foreach (var (axis, number, trigger) in GamepadNames.Axes)
            {
                float value = Rl.GetGamepadAxisMovement(pad, axis);
                // Triggers rest at -1 in raylib; the app reads them from 0 (released) to 1 (pulled).
                if (trigger) value = (value + 1f) * 0.5f;
                input.SetAxis(GamepadNames.AxisName(number), value);
            }
            // Shoulder buttons stand in for the grip axes (11 left, 12 right) of controllers that have grips.
            input.SetAxis(GamepadNames.AxisName(11), Rl.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1) ? 1f : 0f);
            input.SetAxis(GamepadNames.AxisName(12), Rl.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1) ? 1f : 0f);
        }
        if (!anyConnected && !_hadGamepad) return;
        _hadGamepad = anyConnected;
        // "joystick button N" is that button on any controller.
        for (int i = 0; i < buttons.Length; i++) input.SetButton(GamepadNames.AnyButtonName(buttons[i].Number), anyHeld[i]);
        if (!anyConnected) GamepadNames.ReleaseAxes(input);
    }
}
