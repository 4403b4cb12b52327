namespace Fipple.Engine.Raylib;

/// <summary>
/// The rest of a frame waited out in the window library's event wait: input of note (a key, text, a button,
/// the wheel) ends it at once, so that the frame which handles it runs on its arrival rather than at the
/// next poll; anything else that wakes the wait (the pointer's motion, a timed wake that came late) only
/// has it wait on, until the frame's time is out.
/// </summary>
internal static class FrameWait
{
    /// <summary>Shorter than this is not worth a wait.</summary>
    public const double ShortestSeconds = 0.0005;

    /// <summary>Waits while <paramref name="remaining"/> gives time left: <paramref name="wait"/> sleeps for
    /// events for at most that long, <paramref name="inputArrived"/> tells whether what woke it was input of
    /// note. Returns true when input ended the wait, false when the time ran out.</summary>
    public static bool Run(Func<double> remaining, Action<double> wait, Func<bool> inputArrived)
    {
        while (true)
        {
            double left = remaining();
            if (left <= ShortestSeconds) return false;
            wait(left);
            if (inputArrived()) return true;
        }
    }
}
