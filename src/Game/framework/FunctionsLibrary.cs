using System.Collections;
using Fipple.Engine.Loop;

/// <summary>Small helpers shared by the scene components.</summary>
public static class FunctionsLibrary
{
    /// <summary>The action of a delayed call.</summary>
    public delegate void myDelegate();

    /// <summary>A delayed call, not yet started: start it on a component with <c>StartRoutine</c>, whose
    /// handle stops it early. It waits <paramref name="delay"/> seconds of game time (0 or less: until the
    /// next frame), then calls <paramref name="del"/> once.</summary>
    public static IEnumerator CallWithDelay(myDelegate del, float delay)
    {
        yield return new WaitForSeconds(delay);
        del();
    }
}
