using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Display;

/// <summary>The hole numbers and hand names of the main diagram, which is read with the legend beside it.</summary>
public class DiagramLabelsTests
{
    public static TheoryData<string, int, int, string> Screens()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var language in new[] { "English", "German", "French", "Spanish", "Italian", "Russian", "Chinese", "Japanese" })
            data.Add(language, 540, 960, "light");
        data.Add("English", 540, 960, "dark");
        data.Add("English", 1080, 1920, "light");
        data.Add("English", 1280, 800, "light");
        data.Add("English", 1280, 800, "dark");
        data.Add("German", 1920, 1080, "light");
        return data;
    }

    private static IEnumerable<GameObject> Labels(AppRun app)
    {
        var flute = app.Test.Find("Flute");
        for (int n = 0; n < 8; n++) yield return flute.FindDescendant("Number" + n)!;
        yield return flute.FindDescendant("LeftHand")!.FindChild("Label")!;
        yield return flute.FindDescendant("RightHand")!.FindChild("Label")!;
    }

    // Drawn type size in canvas units.
    private static float Drawn(Text text) => text.FontSize * LegibleLabel.DrawnScale(text.GameObject.Transform);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Numbers_and_hand_names_are_as_large_as_the_legend_fit_their_place_and_stand_out_from_the_paper(string language, int width, int height, string theme)
    {
        using var app = AppRun.WithPackagedContent(options: new GameOptions { Theme = ThemeController.Parse(theme) }, width: width, height: height, language: language);
        app.RunToMainScene();
        app.Test.Step(2);
        var metrics = SharedTypeSize.Metrics(app.Host)!;
        var legend = app.Test.Find("LegendRows").FindDescendant("Row0")!.FindChild("Label")!.GetComponent<Text>()!;
        var paper = global::Theme.Shown(app.Host, app.Test.Find("Canvas").GetComponent<Image>()!.Color);
        var problems = new List<string>();
        var bounds = new List<(string Name, RectF Box)>();
        foreach (var go in Labels(app))
        {
            var text = go.GetComponent<Text>()!;
            string name = go.Name == "Label" ? go.Parent!.Name : go.Name;
            if (Drawn(text) < Drawn(legend) - 0.01f) problems.Add($"{name} '{text.Content}': drawn at {Drawn(text):0.#}, the legend at {Drawn(legend):0.#}");
            var rect = go.RectTransform!;
            if (!SharedTypeSize.Fits(metrics, text.Content, rect.Width, rect.Height, text.LineSpacing, text.FontSize, 1))
                problems.Add($"{name} '{text.Content}' at {text.FontSize:0.#} is clipped in {rect.Width:0}x{rect.Height:0}");
            float contrast = global::Theme.Contrast(global::Theme.Shown(app.Host, text.Color), paper);
            if (contrast < 4.5f) problems.Add($"{name}: {contrast:0.00}:1 against the paper");
            bounds.Add((name, Ink(go, text, metrics)));
        }
        // The names clear the numbers, each other, the brackets they name and the controls beside the diagram.
        foreach (var hand in bounds.Where(b => b.Name.EndsWith("Hand", StringComparison.Ordinal)))
        {
            foreach (var other in bounds.Where(b => b.Name != hand.Name && Overlap(b.Box, hand.Box)))
                problems.Add($"{hand.Name} runs into {other.Name}");
            foreach (var control in new[] { "BtnPlayStaff", "BtnImgPhoto", "BtnCurrentNote", "VariantsPanel", "PlayControls", "TrillPanel" })
                if (app.Test.Find(control) is { ActiveInHierarchy: true } shown && Overlap(ChartRig.WorldBounds(shown), hand.Box))
                    problems.Add($"{hand.Name} runs under {control}: {hand.Box.XMin:0.#}..{hand.Box.XMax:0.#} x {hand.Box.YMin:0.#}..{hand.Box.YMax:0.#} against {ChartRig.WorldBounds(shown).XMin:0.#}..{ChartRig.WorldBounds(shown).XMax:0.#} x {ChartRig.WorldBounds(shown).YMin:0.#}..{ChartRig.WorldBounds(shown).YMax:0.#}");
            foreach (var bracket in new[] { "LeftHand", "RightHand" })
                if (Overlap(ChartRig.WorldBounds(app.Test.Find("Flute").FindDescendant(bracket)!), hand.Box)) problems.Add($"{hand.Name} covers the {bracket} bracket");
        }
        Assert.True(problems.Count == 0, $"{language} {width}x{height} {theme}:\n" + string.Join("\n", problems));
    }

    // The world box of a centred one-line label's ink: its text's width along the label, a line's height across.
    private static RectF Ink(GameObject go, Text text, FontMetrics metrics)
    {
        float w = metrics.Width(text.Content) * text.FontSize, h = (metrics.Ascent + metrics.Descent) * text.FontSize;
        var m = go.Transform.LocalToWorldMatrix;
        var rect = go.RectTransform!.Rect;
        var c = rect.Center;
        Span<Vector2> corners = stackalloc Vector2[] { new(c.X - w / 2, c.Y - h / 2), new(c.X + w / 2, c.Y - h / 2), new(c.X + w / 2, c.Y + h / 2), new(c.X - w / 2, c.Y + h / 2) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in corners)
        {
            var q = Vector2.Transform(p, m);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlap(RectF a, RectF b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
