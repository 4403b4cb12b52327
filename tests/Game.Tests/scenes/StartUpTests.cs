using System.Numerics;
using Fipple.Engine.Logging;
using Fipple.Engine.UI;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.SceneBuilders;

public class StartUpTests
{
    [Fact]
    public void The_start_up_screen_shows_for_two_seconds_then_the_main_scene_starts()
    {
        using var app = AppRun.WithFixture();
        app.StartAtInitScene();
        Assert.Equal("Fipple", app.Test.Label("TxtAppTitle"));
        Assert.NotNull(app.Test.Find("Emblem"));
        Assert.NotNull(app.Test.Label("TxtLoading"));

        app.Test.StepSeconds(1.95);
        Assert.Equal(nameof(Scenes.InitScene), app.Host.Scenes.ActiveScene.Name);

        app.Test.StepSeconds(0.2);
        Assert.True(app.MainSceneStarted);
        Assert.Throws<InvalidOperationException>(() => app.Test.Find("Initializer"));
        Assert.Equal(Scenes.MainScene, SceneLoader.Instance.GetCurrentScene());
        Assert.Empty(app.LogLines(LogLevel.Error));
    }

    [Fact]
    public void The_services_live_from_the_start_up_screen_on_without_being_created_on_demand()
    {
        using var app = AppRun.WithFixture();
        app.StartAtInitScene();
        var audio = app.Host.Objects.FindObjectOfType<AudioController>();
        var analytics = app.Host.Objects.FindObjectOfType<AnalyticsManager>();
        var loader = app.Host.Objects.FindObjectOfType<SceneLoader>();

        app.RunToMainScene();

        Assert.Same(audio, AudioController.Instance);
        Assert.Same(analytics, AnalyticsManager.Instance);
        Assert.Same(loader, SceneLoader.Instance);
        Assert.All(new object?[] { audio, analytics, loader }, Assert.NotNull);
        Assert.DoesNotContain(app.LogLines(LogLevel.Info), l => l.StartsWith("[Singleton]"));
    }

    [Fact]
    public void The_fade_overlay_is_a_clear_full_screen_image_above_the_main_screen_that_lets_the_pointer_through()
    {
        using var app = AppRun.WithFixture();
        app.RunToMainScene();
        var loader = SceneLoader.Instance;
        var overlay = loader.sceneLoaderImage!;

        Assert.Same(app.Host.Objects.PersistentScene, loader.GameObject.Scene);
        Assert.False(overlay.RaycastTarget);
        Assert.Equal(0f, overlay.Color.A);
        var overlayCanvas = loader.GetComponent<Canvas>()!;
        var mainCanvas = app.Test.Find("Canvas").GetComponent<Canvas>()!;
        Assert.True(overlayCanvas.SortOrder > mainCanvas.SortOrder);
        // Full screen, the banner's strip at the bottom included (the main canvas keeps clear of it).
        var screen = app.Host.Screen;
        Assert.Equal(new Vector2(screen.Width, screen.Height) / Canvas.ScaleFor(screen), overlay.RectTransform!.Size);
    }

    [Fact]
    public void The_start_up_texts_come_from_the_phrases()
    {
        var content = new FixtureContent();
        content.Phrases["AppTitle"] = "Flötenbuch";
        content.Phrases["Loading"] = "Wird geladen…";
        using var app = AppRun.WithFixture(content);
        app.StartAtInitScene();
        Assert.Equal("Flötenbuch", app.Test.Label("TxtAppTitle"));
        Assert.Equal("Wird geladen…", app.Test.Label("TxtLoading"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_is_kept_on_only_when_the_start_up_asks_for_it(bool keepOn)
    {
        using var app = AppRun.WithFixture(options: new GameOptions { DisableScreenSleep = keepOn });
        app.StartAtInitScene();
        Assert.Equal(keepOn, app.Test.Backend.HeadlessShell.KeepScreenOn);
    }

    [Fact]
    public void The_packaged_content_starts_cleanly_and_every_note_of_every_flute_is_named_by_every_convention()
    {
        using var app = AppRun.WithPackagedContent();
        app.RunToMainScene();
        var controller = app.Controller;
        Assert.Equal("SopranoBaroque", controller.CurrentFlute!.name);
        Assert.Same(controller.CurrentFlute.notes![12], controller.CurrentNote);

        foreach (var flute in controller.Flutes.ToArray())
        {
            controller.SetFluteByName(flute.name!, true);
            foreach (var convention in controller.NamingProperties.ToArray())
            {
                controller.SetNamingByName(convention.name!);
                for (int i = 0; i < flute.notes!.Count; i++)
                {
                    Assert.NotEqual("", controller.GetNoteNameWithCurrentNaming(controller.CurrentNote!.name!));
                    controller.NextNote(false);
                }
            }
        }
        Assert.Empty(app.LogLines(LogLevel.Error));
        Assert.Empty(app.LogLines(LogLevel.Warning));
    }
}
