using Fipple.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fipple.Engine.Raylib;

public sealed partial class RaylibBackend
{
    private const int MaxGamepads = 4;
    private readonly InputEventQueue _events = new();
    // The keys and buttons as the queued events leave them (the frames may not have taken them all yet).
    private readonly HashSet<Key> _keysDown = new();
    private readonly List<string> _typed = new();
    private float _wheel;
    // True after a poll of raylib's until its input is taken (TakePolledInput).
    private bool _polledSinceTake;
    private bool _primaryDown, _secondaryDown;
    private X11ButtonRecord? _buttons;
    private readonly List<Touch> _touches = new();
    private bool _hadTouches;
    private bool _hadGamepad;

    /// <inheritdoc />
    public void PollInput(InputState input)
    {
        CheckThread();
        PollKeys(input);
        PollPointer(input);
        _events.ApplyTo(input);
        PollGamepads(input);
    }

    private void PollKeys(InputState input)
    {
        TakePolledInput();
        foreach (var text in _typed) input.Type(text);
        _typed.Clear();
    }

    /// <summary>Moves what raylib's last poll gathered (key presses and releases, typed text, the wheel) into
    /// the backend's own queues, which raylib's next poll would otherwise drop; true when it took any. Safe
    /// to call again before the next poll.</summary>
    private bool TakePolledInput()
    {
        // raylib queues every press of a poll (repeats aside) but keeps only the state of the releases: a
        // key pressed and released between two polls is down in the queue and up in the state, and a key
        // in the queue that was down already was released in between.
        bool taken = false;
        int code;
        while ((code = Rl.GetKeyPressed()) != 0)
        {
            if (!KeyMap.TryGetKey((KeyboardKey)code, out var key)) continue;
            if (_keysDown.Contains(key)) _events.Enqueue(InputEvent.KeyUp(key));
            _keysDown.Add(key);
            _events.Enqueue(InputEvent.KeyDown(key));
            taken = true;
        }
        foreach (var key in KeyMap.Keys)
        {
            if (!_keysDown.Contains(key) || KeyMap.IsDown(key)) continue;
            _keysDown.Remove(key);
            _events.Enqueue(InputEvent.KeyUp(key));
            taken = true;
        }

        int ch;
        while ((ch = Rl.GetCharPressed()) != 0)
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                _typed.Add(char.ConvertFromUtf32(ch));
                taken = true;
            }
        if (_polledSinceTake)
        {
            // The wheel is a value of the poll, not a queue: read once per poll.
            _polledSinceTake = false;
            float wheel = Rl.GetMouseWheelMove();
            _wheel += wheel;
            taken |= wheel != 0;
        }
        return taken;
    }

    // The mouse buttons as raylib's last poll left them, one bit each.
    private static int RaylibButtons() => (Rl.IsMouseButtonDown(MouseButton.Left) ? 1 : 0) | (Rl.IsMouseButtonDown(MouseButton.Right) ? 2 : 0) | (Rl.GetTouchPointCount() > 0 ? 4 : 0);

    private void PollPointer(InputState input)
    {
        input.MovePointer(Rl.GetMousePosition());
        int touchCount = Rl.GetTouchPointCount();
        var buttons = Buttons;
        if (buttons != null) TakeRecordedButtons(buttons);
        else
        {
            SetButton(InputEdge.PointerDown, Rl.IsMouseButtonDown(MouseButton.Left) || touchCount > 0, input.PointerPosition);
            SetButton(InputEdge.SecondaryDown, Rl.IsMouseButtonDown(MouseButton.Right), input.PointerPosition);
        }

        if (_wheel != 0) input.Scroll(_wheel);
        _wheel = 0;
        if (Rl.IsFileDropped()) input.DropFiles(DroppedFiles());

        if (touchCount > 0 || _hadTouches)
        {
            _touches.Clear();
            for (int i = 0; i < touchCount; i++)
                _touches.Add(new Touch(Rl.GetTouchPointId(i), Rl.GetTouchPosition(i)));
            input.SetTouches(_touches);
            _hadTouches = touchCount > 0;
        }
    }

    private X11ButtonRecord? Buttons => X11Side().Buttons;

    private void TakeRecordedButtons(X11ButtonRecord buttons)
    {
        while (buttons.TryTake(out var edge))
        {
            var edgeKind = edge.Button switch
            {
                1 => InputEdge.PointerDown,
                3 => InputEdge.SecondaryDown,
                _ => (InputEdge?)null,
            };
            if (edgeKind is not { } down) continue;
            bool ours = buttons.Locate(edge.RootX, edge.RootY, Rl.GetScreenWidth(), Rl.GetScreenHeight(), out var at);
            // A press counts where this window is shown; the release of a press it took counts anywhere.
            if (edge.Down && !ours) continue;
            SetButton(down, edge.Down, at);
        }
    }

    // Queues the edge when the button's state changes.
    private void SetButton(InputEdge down, bool held, System.Numerics.Vector2 at)
    {
        ref bool current = ref down == InputEdge.PointerDown ? ref _primaryDown : ref _secondaryDown;
        if (current == held) return;
        current = held;
        _events.Enqueue(new InputEvent(held ? down : down + 1, Position: at));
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

    // The paths raylib collected since the last poll, copied out before it frees them.
    private static unsafe List<string> DroppedFiles()
    {
        var list = Rl.LoadDroppedFiles();
        var paths = new List<string>((int)list.Count);
        try
        {
            for (uint i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
        }
        finally
        {
            Rl.UnloadDroppedFiles(list);
        }
        return paths;
    }
}
