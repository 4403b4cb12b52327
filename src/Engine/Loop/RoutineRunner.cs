using System.Collections;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

namespace Fipple.Engine.Loop;

/// <summary>Runs routines one step per frame, after the per-frame steps of the components.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(GameHost host) => _host = host;

    /// <summary>Number of routines that have not ended.</summary>
    public int RunningCount => _running.Count;

    /// <summary>Starts a routine on a component; the first step runs before this returns.</summary>
    public Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            routine.IsFinished = routine.WasStopped = true;
            return routine;
        }
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Stops a routine; it never takes another step. Stopping an ended routine does nothing.</summary>
    public void Stop(Routine? routine)
    {
        if (routine == null || routine.IsFinished) return;
        routine.IsFinished = routine.WasStopped = true;
        routine.Steps.Clear();
    }

    /// <summary>Stops every routine started on a component.</summary>
    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
    }

    /// <summary>Takes the next step of every routine whose wait is over.</summary>
    internal void Tick()
    {
        int frame = _host.Time.FrameCount;
        double now = _host.Time.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsFinished || r.YieldFrame >= frame) continue;
            if (r.WaitingFor != null && !r.WaitingFor.IsFinished) continue;
            if (now < r.ResumeTime) continue;
            Advance(r);
        }
        _running.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>The earliest game time at which a routine takes its next step: the current time (or earlier)
    /// when one waits for the next frame or for another routine, infinity when none runs.</summary>
    internal double NextResumeTime()
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsFinished) continue;
            if (r.WaitingFor != null || r.ResumeTime <= 0) return double.NegativeInfinity;
            next = Math.Min(next, r.ResumeTime);
        }
        return next;
    }

    private void Advance(Routine r)
    {
        // A routine's step is taken to change what is shown.
        _host.RequestRedraw();
        r.WaitingFor = null;
        r.ResumeTime = 0;
        while (r.Steps.Count > 0 && !r.IsFinished)
        {
            var top = r.Steps.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _host.Log.Exception(e);
                Stop(r);
                return;
            }
            if (r.IsFinished) return;
            if (!more) { r.Steps.Pop(); continue; }
            r.YieldFrame = _host.Time.FrameCount;
            switch (top.Current)
            {
                case WaitForSeconds wait:
                    r.ResumeTime = _host.Time.Time + wait.Seconds;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Steps.Push(nested);
                    r.YieldFrame = int.MinValue;
                    continue;
                default:
                    return;
            }
        }
        if (!r.IsFinished) r.IsFinished = true;
    }
}
