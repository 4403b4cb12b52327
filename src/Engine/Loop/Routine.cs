using System.Collections;
using Fipple.Engine.Objects;

namespace Fipple.Engine.Loop;

/// <summary>
/// Handle of a routine that runs across frames. A routine yields <c>null</c> to wait one frame, a
/// <see cref="WaitForSeconds"/> for a timed wait, or another routine's steps (an <see cref="IEnumerator"/>
/// or a <see cref="Routine"/>) to wait until that one ends.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Steps = new();

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps.Push(steps);
    }

    /// <summary>The component the routine was started on.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has ended, by finishing or by being stopped.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>True when it ended because it was stopped (by its handle, its component or its object).</summary>
    public bool WasStopped { get; internal set; }

    internal int YieldFrame;
    internal double ResumeTime;
    internal Routine? WaitingFor;
}
