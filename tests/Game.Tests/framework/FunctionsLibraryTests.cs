using Fipple.Engine.Objects;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Game.Framework;

public class FunctionsLibraryTests
{
    private sealed class Owner : Component { }

    private static (TestHost, Owner) Start()
    {
        var test = new TestHost();
        var owner = new GameObject(test.Host, "owner").AddComponent<Owner>();
        test.Step();
        return (test, owner);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_runs_the_action_at_the_next_frame_not_in_the_starting_one(float delay)
    {
        var (test, owner) = Start();
        using var _ = test;
        int calls = 0;
        var handle = owner.StartRoutine(FunctionsLibrary.CallWithDelay(() => calls++, delay));

        Assert.Equal(0, calls);
        test.Step();
        Assert.Equal(1, calls);
        Assert.True(handle.IsFinished);
        test.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_action_runs_once_after_the_delay_in_game_time()
    {
        var (test, owner) = Start();
        using var _ = test;
        test.FrameTime = 0.1f;
        int calls = 0;
        double startedAt = test.Host.Time.Time;
        double ranAt = 0;
        owner.StartRoutine(FunctionsLibrary.CallWithDelay(() => { calls++; ranAt = test.Host.Time.Time; }, 1f));

        test.Step(9);
        Assert.Equal(0, calls);
        test.Step(5);
        Assert.Equal(1, calls);
        Assert.InRange(ranAt - startedAt, 1.0 - 1e-6, 1.1 + 1e-6);
    }

    [Fact]
    public void A_call_stopped_in_its_starting_frame_never_runs_and_stopping_a_finished_one_does_nothing()
    {
        var (test, owner) = Start();
        using var _ = test;
        int calls = 0;
        var stopped = owner.StartRoutine(FunctionsLibrary.CallWithDelay(() => calls++, 0));
        owner.StopRoutine(stopped);
        test.Step(2);
        Assert.Equal(0, calls);

        var finished = owner.StartRoutine(FunctionsLibrary.CallWithDelay(() => calls++, 0));
        test.Step();
        owner.StopRoutine(finished);
        Assert.Equal(1, calls);
        Assert.False(finished.WasStopped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_call_ends_without_its_action_when_its_object_is_destroyed_or_switched_off(bool destroy)
    {
        var (test, owner) = Start();
        using var _ = test;
        int calls = 0;
        owner.StartRoutine(FunctionsLibrary.CallWithDelay(() => calls++, 0.5f));
        if (destroy) test.Host.Objects.Destroy(owner.GameObject);
        else owner.GameObject.SetActive(false);
        test.StepSeconds(1);
        if (!destroy) owner.GameObject.SetActive(true);
        test.StepSeconds(1);
        Assert.Equal(0, calls);
    }
}
