/*
 * Checks the house ads in the running app: the banner strip at the bottom, its rotating tips, the
 * full-screen card and the cases where ads fail or are off. Each test builds its own app, loads
 * the main scene and steps time until the banner or a load has settled. Geometry is compared in
 * world units through WorldBounds, and AssertNothingBelow combines it with Controls to find
 * anything clickable that reaches under the banner. Layout has to be brought up to date before
 * bounds are read.
 */
using System.Numerics;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;
using Fipple.Tests.Game.Support;

namespace Fipple.Tests.Game.Services;

public class HouseAdsTests
{
    /// <summary>
    /// Takes the smallest and largest coordinates of the four corners, so their order does not
    /// matter. The object must have a RectTransform. Mind the order of the result: vertical edges
    /// first, then horizontal ones.
    /// </summary>
    private static (float Bottom, float Top, float Left, float Right) WorldBounds(GameObject go)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        go.RectTransform!.GetWorldCorners(c);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in c)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return (minY, maxY, minX, maxX);
    }

    // Everything of the main screen that takes the pointer: buttons, switches, keys, panels.
    private static List<GameObject> Controls(AppRun app)
    {
        var found = new List<GameObject>();
        void Walk(GameObject go)
        {
            // An inactive object ends the descent, so the keys of a closed piano are not counted
            // until it is opened.
            if (!go.ActiveInHierarchy) return;
            // A button counts even if its own graphic does not take the pointer, because a graphic
            // below it may do so.
            if (go.GetComponent<Graphic>() is { RaycastTarget: true } || go.GetComponent<Button>() != null) found.Add(go);
            for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject);
        }
        // The walk starts at the canvas's children, so the canvas itself, which reaches down
        // behind the banner, is not a candidate.
        var canvas = app.Test.Find("Canvas");
        for (int i = 0; i < canvas.Transform.ChildCount; i++) Walk(canvas.Transform.GetChild(i).GameObject);
        return found;
    }

    /// <summary>
    /// Compares bottom edges with half a unit of tolerance: for a banner top of -430 a control
    /// ending at -430.4 passes and one at -430.6 fails. The message lists each offender with its
    /// bottom edge.
    /// </summary>
    private static void AssertNothingBelow(AppRun app, float bannerTop)
    {
        // Opening the piano changes the layout, so positions are recomputed before they are
        // measured.
        app.Host.Events.UpdateLayout();
        var below = Controls(app).Where(c => WorldBounds(c).Bottom < bannerTop - 0.5f).Select(c => $"{c.Name} ({WorldBounds(c).Bottom:0.#})").ToList();
        Assert.True(below.Count == 0, $"under the banner (top {bannerTop:0.#}): {string.Join(", ", below)}");
    }

    [Theory]
    [InlineData(540, 960, false)]    // 9:16
    [InlineData(1080, 2160, false)]  // 9:18
    [InlineData(1440, 1920, false)]  // 3:4
    [InlineData(1280, 1920, false)]  // 2:3
    [InlineData(1125, 2436, false)]  // a tall phone
    [InlineData(1920, 1080, false)]  // landscape
    [InlineData(540, 960, true)]
    [InlineData(1440, 1920, true)]
    [InlineData(1920, 1080, true)]
    public void The_banner_spans_the_bottom_and_covers_no_control_with_the_piano_closed_or_open(int width, int height, bool is3D)
    {
        using var app = AppRun.WithPackagedContent(width: width, height: height, options: new GameOptions { Is3D = is3D });
        app.LoadMainScene();
        app.WaitForBanner();

        var slot = WorldBounds(app.Test.Find("BannerSlot"));
        // The world origin is the centre of the screen, so the bottom edge is minus half the pixel
        // height divided by the canvas scale. A height of 960 at a scale of 2 would give -240.
        float screenBottom = -height / 2f / Canvas.ScaleFor(app.Host.Screen);
        float screenHalfWidth = width / 2f / Canvas.ScaleFor(app.Host.Screen);
        // The last argument is a number of decimals, not a tolerance: both values are rounded to
        // one decimal place and then compared.
        Assert.Equal(screenBottom, slot.Bottom, 1);
        Assert.Equal(-screenHalfWidth, slot.Left, 1);
        Assert.Equal(screenHalfWidth, slot.Right, 1);
        Assert.Equal(HouseAdsSdk.BannerHeight, slot.Top - slot.Bottom, 1);
        Assert.NotEmpty(app.Test.Label("TxtBannerTip"));
        // The short messages, which sit just above the toolbar, move up with it.
        Assert.Equal(HouseAdsSdk.BannerHeight, app.Test.Find("ScreenMessage").GetComponent<Canvas>()!.BottomInset);

        // Checked before and after the piano opens, because its panel and keys become controls
        // only once they are active.
        AssertNothingBelow(app, slot.Top);
        app.Test.Click("BtnPiano");
        Assert.True(app.Test.Find("Piano").ActiveInHierarchy);
        AssertNothingBelow(app, slot.Top);
    }

    /// <summary>
    /// Six languages on one portrait and two landscape sizes make 18 cases.
    /// </summary>
    public static TheoryData<string, int, int> TipScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in new[] { "English", "German", "French", "Spanish", "Italian", "Russian" })
        {
            data.Add(language, 540, 960);
            data.Add(language, 1280, 800);
            data.Add(language, 1920, 1080);
        }
        return data;
    }

    // Every tip beside the pill on one line, or on two even ones: no last line with a lone word, and no
    // second line where the banner's width holds the tip on one.
    [Theory]
    [MemberData(nameof(TipScreens))]
    public void Every_tip_takes_one_or_two_even_lines_beside_the_pill(string language, int width, int height)
    {
        using var app = AppRun.WithPackagedContent(width: width, height: height, language: language);
        app.LoadMainScene();
        app.WaitForBanner();
        // The same metrics are used for wrapping, widths and the clipping check below, so the
        // three results can be compared with each other.
        var metrics = SharedTypeSize.Metrics(app.Host)!;
        var rotation = app.Host.Objects.FindObjectOfType<HouseBannerRotation>()!;
        var layout = app.Host.Objects.FindObjectOfType<HouseBannerLayout>()!;
        var tip = app.Test.Find("TxtBannerTip");
        var text = tip.GetComponent<Text>()!;
        var problems = new List<string>();
        // One pass per tip. The step of TipSeconds at the end of the body brings up the next tip,
        // so a pass must not leave the loop early.
        for (int i = 0; i < rotation.ads.Count; i++)
        {
            app.Host.Events.UpdateLayout();
            var slot = WorldBounds(app.Test.Find("BannerSlot"));
            var pill = WorldBounds(app.Test.Find("Badge"));
            var room = WorldBounds(tip);
            // Widths in ems of the text's size, as the label wraps them.
            var lines = metrics.Wrap(text.Content, (room.Right - room.Left) / text.FontSize);
            // Dividing by the font size turns units into ems: a room 300 wide at size 20 holds 15
            // ems.
            var widths = lines.Select(l => metrics.Width(l)).ToList();
            // The room beside the pill: the slot's width less its margins, up to the widest line the banner reads well at.
            float column = MathF.Min(slot.Right - slot.Left - 2 * layout.margin, layout.maxWidth);
            // The text starts textLeft into the column, so only the rest is available. A column of
            // 600 with a textLeft of 100 and size 20 leaves 25 ems.
            float besidePill = (column - layout.textLeft) / text.FontSize;
            string what = $"'{text.Content}' in {room.Right - room.Left:0} of the slot's {slot.Right - slot.Left:0}";
            if (room.Left < pill.Right) problems.Add($"{what}: starts under the pill");
            // As few lines as the room beside the pill allows: one, or two where one is too long (the longest
            // tips of the longer languages take three on a narrow window).
            int needed = metrics.Wrap(text.Content, besidePill).Count;
            // The first count comes from the label's actual box, the second from all the room
            // beside the pill. They differ when the box was made narrower than the banner allows
            // and the tip wraps more often than it must.
            if (lines.Count != needed) problems.Add($"{what}: {lines.Count} lines where the banner's width takes {needed}");
            if (!SharedTypeSize.Fits(metrics, text.Content, room.Right - room.Left, room.Top - room.Bottom, text.LineSpacing, text.FontSize, needed))
                problems.Add($"{what}: is clipped at {text.FontSize}");
            // The shortest line must reach 55 percent of the longest: beside a line of 10 ems one
            // of 5 fails and one of 6 passes.
            if (lines.Count > 1 && widths.Min() < 0.55f * widths.Max())
                problems.Add($"{what}: uneven lines '{string.Join("' / '", lines)}'");
            app.Test.StepSeconds(HouseAdsSdk.TipSeconds);
        }
        // Problems are collected and reported together, so one run names every bad tip of the
        // language and size.
        Assert.True(problems.Count == 0, $"{language} {width}x{height}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_banner_shows_the_tips_one_at_a_time_in_the_current_language()
    {
        using var app = AppRun.WithPackagedContent(width: 540, height: 960, language: "German");
        app.LoadMainScene();
        app.WaitForBanner();
        var german = app.Host.Localization;

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The label is read before time moves on, so the first entry is the tip the banner
            // came up with.
            seen.Add(app.Test.Label("TxtBannerTip"));
            Assert.Equal("Tipp", app.Test.Label("TxtBannerTitle"));
            app.Test.StepSeconds(HouseAdsSdk.TipSeconds);
        }
        // The expected texts come from the phrase table, so rewording a tip is harmless, but
        // changing the order piano, lessons, naming breaks the test.
        Assert.Equal(new[] { german.GetPhrase("TipPiano"), german.GetPhrase("TipLessons"), german.GetPhrase("TipNaming") }, seen);
    }

    [Fact]
    public void An_interstitial_is_a_full_screen_card_whose_close_button_starts_the_next_load()
    {
        using var app = AppRun.WithFixture(options: new GameOptions());
        app.LoadMainScene();
        app.WaitForBanner();
        var ads = app.Ads!;

        ads.RequestAndLoadInterstitialAd();
        app.RunUntil(() => !ads.IsInterstitialAdLoading, "the interstitial loaded");
        ads.ShowInterstitial();
        app.Test.Step();

        var card = app.Test.Find("InterstitialAd");
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("Did you know?", app.Test.Label("TxtInterstitialTitle"));
        Assert.Equal("The first tip.", app.Test.Label("TxtInterstitialText"));
        Assert.Equal("Close", app.Test.Label("BtnCloseInterstitial"));
        // The card covers the whole screen, the banner included, and takes the pointer there.
        var bounds = WorldBounds(card);
        // Only the bottom edge is compared, since the banner lies there; half a unit allows for
        // rounding.
        Assert.True(bounds.Bottom <= WorldBounds(app.Test.Find("BannerSlot")).Bottom + 0.5f);

        app.Test.Click("BtnCloseInterstitial");
        app.RunUntil(() => app.Test.Host.Log.Lines(LogLevel.Info).Contains("OnInterstitialAdClosed event received"), "the close reported");
        // The search includes inactive objects, so the card must be gone and not just hidden.
        Assert.Null(app.Host.Objects.FindIncludingInactive("InterstitialAd"));
        // The test has made no second request, so a load in progress can only come from the close.
        Assert.True(ads.IsInterstitialAdLoading);
        app.RunUntil(() => !ads.IsInterstitialAdLoading, "the next interstitial loaded");
        ads.ShowInterstitial();
        app.Test.Step();
        // The second card moves on to the next tip and does not repeat the first.
        Assert.Equal("The second tip.", app.Test.Label("TxtInterstitialText"));
    }

    /// <summary>
    /// Three stages of failure: no file at all, JSON that breaks off, and valid JSON without the
    /// banner's unit. The second reason stops at the colon because the detail that follows is not
    /// compared.
    /// </summary>
    public static TheoryData<string?, string> BrokenAdsFiles => new()
    {
        { null, "The ads file Ads/house_ads.json is missing." },
        { "{ \"units\": [ { \"id\": ", "The ads file Ads/house_ads.json is damaged: " },
        { "{ \"units\": [] }", "The ads file has no ad unit 'fipple-house/banner'." },
    };

    [Theory]
    [MemberData(nameof(BrokenAdsFiles))]
    public void A_missing_or_damaged_ads_file_fails_both_loads_with_their_lines_and_frees_the_strip(string? adsJson, string reason)
    {
        using var app = AppRun.WithFixture(new FixtureContent { AdsJson = adsJson });
        app.LoadMainScene();
        var log = app.Host.Log;
        app.RunUntil(() => log.Lines(LogLevel.Warning).Any(l => l.StartsWith("OnBannerAdFailedToLoad", StringComparison.Ordinal)), "the banner failure");
        // Single also requires that the banner's failure is the only warning so far, so this must
        // run before the interstitial is requested.
        Assert.StartsWith("OnBannerAdFailedToLoad event received with message: " + reason, log.Lines(LogLevel.Warning).Single());
        app.Test.Step();
        // The slot itself is switched off and the inset returns to zero, which gives the strip
        // back to the main screen.
        Assert.False(app.Test.Find("BannerSlot").ActiveSelf);
        Assert.Equal(0f, app.Test.Find("Canvas").GetComponent<Canvas>()!.BottomInset);

        var ads = app.Ads!;
        ads.RequestAndLoadInterstitialAd();
        app.RunUntil(() => !ads.IsInterstitialAdLoading, "the interstitial failure");
        // The match ends at "The ads file", the beginning that all three reasons share. The
        // banner's warning is in the log too, hence a search and not Single.
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.StartsWith("Interstitial ad failed to load with error: The ads file", StringComparison.Ordinal));
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    public static TheoryData<bool, bool> AdsOff => new() { { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(AdsOff))]
    public void With_ads_off_there_is_no_ads_object_no_banner_and_no_reserved_strip(bool option, bool setting)
    {
        using var app = AppRun.WithFixture(options: new GameOptions { NoAds = option });
        if (setting) app.Store(MainSceneBuilder.ADS_OFF, 1);
        app.LoadMainScene();
        // Thirty steps give a banner created late the time to appear before its absence is
        // asserted.
        app.Test.Step(30);

        Assert.Null(app.Ads);
        // Inactive objects are searched as well, so a banner that was built and then hidden would
        // fail.
        Assert.Null(app.Host.Objects.FindIncludingInactive("BannerSlot"));
        Assert.Null(app.Host.Objects.FindIncludingInactive("AdsCanvas"));
        Assert.Equal(0f, app.Test.Find("Canvas").GetComponent<Canvas>()!.BottomInset);
        Assert.DoesNotContain(app.Host.Log.Lines(LogLevel.Info), l => l.StartsWith("Ads initialization", StringComparison.Ordinal));
    }
}
