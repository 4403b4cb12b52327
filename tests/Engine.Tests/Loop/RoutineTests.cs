using System.Collections;
using Fipple.Engine.Logging;
using Fipple.Engine.Loop;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Engine.Loop;

public class RoutineTests
{
    private sealed class Owner : Component { }

    /// <summary>Waits, then records the frame it resumed in.</summary>
    private static IEnumerator Delayed(float seconds, List<int> resumedAt, TestHost t)
    {
        yield return new WaitForSeconds(seconds);
        resumedAt.Add(t.Host.Time.FrameCount);
    }

    private static (TestHost Host, Owner Owner) Fixture()
    {
        var t = new TestHost();
        var go = new GameObject(t.Host, "owner");
        var owner = go.AddComponent<Owner>();
        t.Step();
        return (t, owner);
    }

    [Theory]
    [InlineData(0f, 60, 1)]
    [InlineData(-1f, 60, 1)]
    [InlineData(0.3f, 60, 18)]
    [InlineData(0.3f, 30, 9)]
    [InlineData(2f, 60, 120)]
    public void A_timed_wait_resumes_at_the_first_frame_whose_game_time_reaches_it_and_never_in_the_frame_it_started(float seconds, int fps, int framesLater)
    {
        var (t, owner) = Fixture();
        using var _ = t;
        t.FrameTime = 1f / fps;
        var resumedAt = new List<int>();
        int startFrame = t.Host.Time.FrameCount;
        owner.StartRoutine(Delayed(seconds, resumedAt, t));
        t.Step(framesLater - 1);
        Assert.Empty(resumedAt);
        t.Step(3);
        Assert.Equal(new[] { startFrame + framesLater }, resumedAt);
    }

    [Fact]
    public void A_routine_stopped_in_the_frame_it_started_never_resumes()
    {
        var (t, owner) = Fixture();
        using var _ = t;
        var resumedAt = new List<int>();
        var routine = owner.StartRoutine(Delayed(0, resumedAt, t));
        owner.StopRoutine(routine);
        t.Step(3);
        Assert.Empty(resumedAt);
        Assert.True(routine.IsFinished);
        Assert.True(routine.WasStopped);
        owner.StopRoutine(routine);
    }

    public enum Ending { Destroyed, SwitchedOff, ParentSwitchedOff }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.SwitchedOff)]
    [InlineData(Ending.ParentSwitchedOff)]
    public void A_routine_ends_with_its_object(Ending ending)
    {
        using var t = new TestHost();
        var parent = new GameObject(t.Host, "parent");
        var go = new GameObject(t.Host, "owner");
        go.SetParent(parent);
        var owner = go.AddComponent<Owner>();
        t.Step();
        var resumedAt = new List<int>();
        var routine = owner.StartRoutine(Delayed(0.1f, resumedAt, t));

        switch (ending)
        {
            case Ending.Destroyed: owner.Destroy(go); break;
            case Ending.SwitchedOff: go.SetActive(false); break;
            case Ending.ParentSwitchedOff: parent.SetActive(false); break;
        }
        t.Step();
        if (ending != Ending.Destroyed) (ending == Ending.SwitchedOff ? go : parent).SetActive(true);
        t.StepSeconds(1);

        Assert.Empty(resumedAt);
        Assert.True(routine.WasStopped);
        Assert.Equal(0, t.Host.Routines.RunningCount);
    }

    [Fact]
    public void Disabling_the_component_alone_leaves_its_routines_running()
    {
        var (t, owner) = Fixture();
        using var _ = t;
        var resumedAt = new List<int>();
        owner.StartRoutine(Delayed(0, resumedAt, t));
        owner.Enabled = false;
        t.Step();
        Assert.Single(resumedAt);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_one_and_a_throwing_step_is_logged_and_ends_only_its_routine()
    {
        var (t, owner) = Fixture();
        using var _ = t;
        var trace = new List<string>();
        IEnumerator Inner()
        {
            trace.Add("inner " + t.Host.Time.FrameCount);
            yield return null;
            trace.Add("inner done " + t.Host.Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            trace.Add("outer " + t.Host.Time.FrameCount);
        }
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        int f = t.Host.Time.FrameCount;
        var bad = owner.StartRoutine(Throws());
        owner.StartRoutine(Outer());
        t.Step(2);

        Assert.Equal(new[] { $"inner {f}", $"inner done {f + 1}", $"outer {f + 1}" }, trace);
        Assert.True(bad.IsFinished);
        Assert.Contains(t.LogLines(LogLevel.Error), l => l.Contains("broken step"));
    }
}
