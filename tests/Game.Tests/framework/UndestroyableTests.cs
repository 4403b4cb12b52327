using Fipple.Engine.Objects;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Game.Framework;

public class UndestroyableTests
{
    [Fact]
    public void Its_object_and_the_tree_below_survive_a_scene_load_while_the_rest_goes()
    {
        using var test = new TestHost();
        test.Host.Scenes.Register("Next", _ => { });
        var kept = new GameObject(test.Host, "kept");
        var child = new GameObject(test.Host, "child");
        child.SetParent(kept);
        kept.AddComponent<Undestroyable>();
        var dropped = new GameObject(test.Host, "dropped");

        test.Host.Scenes.LoadScene("Next");

        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Same(test.Host.Objects.PersistentScene, kept.Scene);
    }
}
