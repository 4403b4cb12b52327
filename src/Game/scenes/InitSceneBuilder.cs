using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>
/// Builds the start-up screen: the app's name under a recorder emblem and a loading line, the services
/// that live for the whole run, the scene loader's overlay and the <see cref="Initializer"/> that hands
/// over to the main scene.
/// </summary>
public static class InitSceneBuilder
{
    private static readonly Color Paper = ChartStyle.Paper;
    private static readonly Color Ink = ChartStyle.PageInk;
    private static readonly Color Muted = ChartStyle.EmblemMuted;
    private static readonly Color Wood = ChartStyle.EmblemWood;
    private static readonly Color WoodDark = ChartStyle.EmblemWoodDark;
    private static readonly Color WoodLight = ChartStyle.EmblemWoodLight;
    private static readonly Color Hole = ChartStyle.EmblemHole;

    /// <summary>Builds the whole start-up scene into the host's current scene.</summary>
    public static void Build(GameHost host, GameOptions options)
    {
        var cameraObject = new GameObject(host, "Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().Orthographic = true;

        var canvas = new GameObject(host, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddImage(Paper, raycastTarget: false);

        BuildEmblem(host, canvas);

        // Both labels carry phrase keys that translate themselves when they start.
        Ui.Create(host, "TxtAppTitle", canvas, Ui.Center, new Vector2(0, -360), new Vector2(900, 170))
            .AddText("AppTitle", 140, Ink).Translated();
        Ui.Create(host, "TxtLoading", canvas, Ui.Center, new Vector2(0, -490), new Vector2(900, 80))
            .AddText("Loading", 48, Muted).Translated();

        BuildTheme(host, options);
        BuildSceneLoader(host);
        BuildServices(host, options);

        var initializer = new GameObject(host, "Initializer").AddComponent<Initializer>();
        initializer.disableScreenSleep = options.DisableScreenSleep;
    }

    // A soprano recorder standing upright: beak, head with its window, a slender body with seven finger
    // holes (the lowest two doubled), the joints and the flared foot.
    private static void BuildEmblem(GameHost host, GameObject canvas)
    {
        var emblem = Ui.Create(host, "Emblem", canvas, Ui.Center, new Vector2(0, 250), new Vector2(200, 900));
        Part("Beak", new Vector2(0, 408), new Vector2(74, 84), WoodDark, 30);
        Part("Head", new Vector2(0, 285), new Vector2(118, 210), Wood, 48);
        Part("Window", new Vector2(0, 322), new Vector2(46, 26), Hole, 5);
        Part("HeadJoint", new Vector2(0, 178), new Vector2(114, 12), WoodLight, 6);
        Part("Body", new Vector2(0, -70), new Vector2(92, 500), Wood, 40);
        Part("FootJoint", new Vector2(0, -318), new Vector2(110, 12), WoodLight, 6);
        Part("Foot", new Vector2(0, -372), new Vector2(124, 104), WoodDark, 44);

        for (int i = 0; i < 6; i++) Ellipse("Hole" + i, new Vector2(0, 120 - i * 58), 30);
        Ellipse("Hole6a", new Vector2(-14, 120 - 6 * 58), 18);
        Ellipse("Hole6b", new Vector2(14, 120 - 6 * 58), 18);
        Ellipse("Hole7a", new Vector2(-14, -368), 16);
        Ellipse("Hole7b", new Vector2(14, -368), 16);

        void Part(string name, Vector2 at, Vector2 size, Color color, float radius)
        {
            var image = Ui.Create(host, name, emblem, Ui.Center, at, size).AddImage(color, ImageShape.RoundedRectangle, raycastTarget: false);
            image.CornerRadius = radius;
        }

        void Ellipse(string name, Vector2 at, float diameter) =>
            Ui.Create(host, name, emblem, Ui.Center, at, new Vector2(diameter, diameter)).AddImage(Hole, ImageShape.Ellipse, raycastTarget: false);
    }

    // The fade overlay: a full-screen image on its own canvas above all content, kept across scene loads
    // and transparent to the pointer.
    private static void BuildSceneLoader(GameHost host)
    {
        if (host.Objects.FindObjectOfType<SceneLoader>() != null) return;
        var root = new GameObject(host, "SceneLoader", ui: true);
        root.AddComponent<Canvas>().SortOrder = 1000;
        var overlay = Ui.Stretch(host, "SceneLoaderImage", root).AddImage(Color.Black.WithAlpha(0f), raycastTarget: false);
        var loader = root.AddComponent<SceneLoader>();
        loader.sceneLoaderImage = overlay;
        loader.fadeDuration = 0.6f;
        root.AddComponent<Undestroyable>();
    }

    // Made with the start-up screen, so that its first frame is already drawn in the chosen palette.
    private static void BuildTheme(GameHost host, GameOptions options)
    {
        if (host.Objects.FindObjectOfType<ThemeController>() != null) return;
        var go = new GameObject(host, nameof(ThemeController));
        var theme = go.AddComponent<ThemeController>();
        theme.themeOverride = options.Theme;
        theme.leftHandedOverride = options.LeftHanded;
        go.AddComponent<Undestroyable>();
    }

    // The ads service is the main screen's (it lays its banner out there).
    private static void BuildServices(GameHost host, GameOptions options)
    {
        Service<AudioController>(host);
        if (Service<AnalyticsManager>(host) is { } analytics) analytics.collectionOff = options.NoAnalytics;
    }

    // The new service, or null when one lives on from an earlier start-up screen.
    private static T? Service<T>(GameHost host) where T : Component, new()
    {
        if (host.Objects.FindObjectOfType<T>() != null) return null;
        var go = new GameObject(host, typeof(T).Name);
        var service = go.AddComponent<T>();
        go.AddComponent<Undestroyable>();
        return service;
    }
}
