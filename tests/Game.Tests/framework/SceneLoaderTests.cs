using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;

namespace Fipple.Tests.Game.Framework;

public class SceneLoaderTests
{
    private static readonly Color Tint = new(0.2f, 0.4f, 0.6f, 0f);

    private sealed class Loader : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly SceneLoader Scene;
        public readonly Image Overlay;

        public Loader(float fadeDuration)
        {
            // Two marker scenes stand in for the app's; the loader lives outside them, as in the app.
            Test.Host.Scenes.Register("InitScene", h => new GameObject(h, "init marker"));
            Test.Host.Scenes.Register("MainScene", h => new GameObject(h, "main marker"));
            Test.Host.Scenes.LoadScene("InitScene");
            var root = new GameObject(Test.Host, "SceneLoader", ui: true);
            root.AddComponent<Canvas>();
            var image = new GameObject(Test.Host, "Overlay", ui: true);
            image.SetParent(root);
            Overlay = image.AddComponent<Image>();
            Overlay.Color = Tint;
            Scene = root.AddComponent<SceneLoader>();
            Scene.sceneLoaderImage = Overlay;
            Scene.fadeDuration = fadeDuration;
            root.AddComponent<Undestroyable>();
            Test.Step();
        }

        public string Active => Test.Host.Scenes.ActiveScene.Name;
        public float Alpha => Overlay.Color.A;
        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void An_asynchronous_switch_without_fade_loads_a_frame_later_and_activates_at_progress_0_9()
    {
        using var loader = new Loader(1f);
        loader.Scene.SwitchToScene(Scenes.MainScene, true, FadeTransitionType.None);
        Assert.Null(loader.Scene.AsyncLoad);

        loader.Test.Step();
        var load = loader.Scene.AsyncLoad;
        Assert.NotNull(load);
        Assert.Equal(0.9f, load!.Progress);
        Assert.False(load.AllowSceneActivation);
        Assert.Equal("InitScene", loader.Active);

        loader.Test.Step();
        Assert.True(load.AllowSceneActivation);
        Assert.True(load.IsDone);
        Assert.Equal("MainScene", loader.Active);

        loader.Test.Step();
        Assert.Null(loader.Scene.AsyncLoad);
        Assert.Equal(Tint, loader.Overlay.Color);
    }

    [Fact]
    public void With_no_fade_duration_in_and_out_is_opaque_at_once_and_clear_at_the_first_step_after_the_load()
    {
        using var loader = new Loader(0f);
        loader.Scene.SwitchToScene(Scenes.MainScene, true, FadeTransitionType.InOut);
        Assert.Equal(1f, loader.Alpha);

        int frames = 0;
        while (loader.Active != "MainScene" && frames++ < 20) loader.Test.Step();
        Assert.Equal("MainScene", loader.Active);
        Assert.Equal(1f, loader.Alpha);

        loader.Test.Step();
        Assert.Equal(0f, loader.Alpha);
    }

    [Theory]
    [InlineData(FadeTransitionType.InOut, 0.5, 0f)]
    [InlineData(FadeTransitionType.In, 0.5, 0f)]
    [InlineData(FadeTransitionType.Out, 0.0, 0f)]
    public void An_asynchronous_switch_hides_the_load_behind_the_overlay_and_clears_it(FadeTransitionType type, double openingSeconds, float endAlpha)
    {
        using var loader = new Loader(1f);
        double start = loader.Test.Host.Time.Time;
        loader.Scene.SwitchToScene(Scenes.MainScene, true, type);

        var seen = new List<(double At, string Scene, Color Color)>();
        for (int i = 0; i < 120; i++)
        {
            loader.Test.Step();
            seen.Add((loader.Test.Host.Time.Time - start, loader.Active, loader.Overlay.Color));
        }

        // The colour's red, green and blue never change; only its alpha does.
        Assert.All(seen, s => Assert.Equal(Tint with { A = s.Color.A }, s.Color));
        // The new scene appears only once the overlay is opaque, and not before the opening half is over.
        var firstMain = seen.First(s => s.Scene == "MainScene");
        Assert.True(firstMain.At >= openingSeconds, $"activated at {firstMain.At}");
        Assert.Equal(1f, seen[seen.IndexOf(firstMain) - 1].Color.A);
        Assert.Equal(endAlpha, seen[^1].Color.A);
        if (type == FadeTransitionType.In)
            Assert.Equal(0f, seen[seen.IndexOf(firstMain) + 1].Color.A);
        else
            Assert.InRange(seen[seen.IndexOf(firstMain) + 1].Color.A, 0.9f, 1f);
    }

    [Fact]
    public void A_blocking_switch_loads_one_frame_after_the_call()
    {
        using var loader = new Loader(1f);
        loader.Scene.SwitchToScene(Scenes.MainScene, false, FadeTransitionType.None);
        Assert.Equal("InitScene", loader.Active);
        loader.Test.Step();
        Assert.Equal("MainScene", loader.Active);
        Assert.Equal(Tint, loader.Overlay.Color);
        Assert.Null(loader.Scene.AsyncLoad);
    }

    [Fact]
    public void A_blocking_switch_with_fade_out_is_opaque_at_once_then_fades_clear_over_half_the_duration()
    {
        using var loader = new Loader(1f);
        loader.Scene.SwitchToScene(Scenes.MainScene, false, FadeTransitionType.Out);
        Assert.Equal(1f, loader.Alpha);
        loader.Test.Step();
        Assert.Equal("MainScene", loader.Active);
        loader.Test.StepSeconds(0.25);
        Assert.InRange(loader.Alpha, 0.3f, 0.7f);
        loader.Test.StepSeconds(0.3);
        Assert.Equal(0f, loader.Alpha);
    }

    [Theory]
    [InlineData(FadeTransitionType.In)]
    [InlineData(FadeTransitionType.InOut)]
    [InlineData(FadeTransitionType.Out)]
    public void A_blocking_switch_with_any_fade_ends_with_the_overlay_clear(FadeTransitionType type)
    {
        using var loader = new Loader(1f);
        loader.Scene.SwitchToScene(Scenes.MainScene, false, type);
        loader.Test.Step();
        Assert.Equal("MainScene", loader.Active);
        loader.Test.StepSeconds(2);
        Assert.Equal(0f, loader.Alpha);
    }

    [Fact]
    public void Two_switches_run_independently()
    {
        using var loader = new Loader(0f);
        loader.Scene.SwitchToScene(Scenes.MainScene, false, FadeTransitionType.None);
        loader.Scene.SwitchToScene(Scenes.InitScene, false, FadeTransitionType.None);
        loader.Test.Step();
        // Both loads ran in the same frame, in call order.
        Assert.Equal("InitScene", loader.Active);
        Assert.Equal("init marker", loader.Test.Host.Objects.CurrentScene.Roots[0].Name);
    }

    [Theory]
    [InlineData("MainScene", Scenes.MainScene)]
    [InlineData("mainscene", Scenes.MainScene)]
    [InlineData("INITSCENE", Scenes.InitScene)]
    public void The_current_scene_is_read_from_the_active_scene_name_whatever_its_case(string sceneName, Scenes expected)
    {
        using var loader = new Loader(0f);
        loader.Test.Host.Scenes.Register(sceneName, _ => { });
        loader.Test.Host.Scenes.LoadScene(sceneName);
        Assert.Equal(expected, loader.Scene.GetCurrentScene());
    }
}
