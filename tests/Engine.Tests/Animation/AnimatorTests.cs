using Fipple.Engine.Animation;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Engine.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void A_state_plays_at_once_by_its_exact_name_and_parameters_keep_their_values()
    {
        using var t = new TestHost();
        var animator = new GameObject(t.Host, "Hands").AddComponent<Animator>();
        var played = new List<string>();
        animator.StatePlayed += played.Add;
        Assert.Equal("", animator.CurrentState);

        animator.Play("0 1 2h 3");
        Assert.Equal("0 1 2h 3", animator.CurrentState);
        animator.Play("None");
        animator.Play("None");
        Assert.Equal(new[] { "0 1 2h 3", "None", "None" }, played);

        Assert.Equal(0, animator.GetInteger("State"));
        Assert.False(animator.GetBool("Action"));
        animator.SetInteger("State", 100);
        animator.SetBool("Action", true);
        animator.SetBool("action", false);
        Assert.Equal(100, animator.GetInteger("State"));
        Assert.True(animator.GetBool("Action"));
    }

    [Fact]
    public void With_declared_states_an_unknown_one_is_refused_with_a_warning()
    {
        using var t = new TestHost();
        var animator = new GameObject(t.Host, "Hands").AddComponent<Animator>();
        animator.AddState("None");
        animator.AddState("0 1 2");
        animator.Play("0 1 2");
        animator.Play("0 1 2 ");
        Assert.Equal("0 1 2", animator.CurrentState);
        Assert.Single(t.LogLines(LogLevel.Warning));
    }
}
