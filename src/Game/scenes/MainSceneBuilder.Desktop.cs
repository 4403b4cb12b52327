using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>The wide-window arrangement of the main screen and its references.</summary>
public sealed partial class MainSceneBuilder
{
    private void BuildDesktopLayout()
    {
        var layout = Ui.Create(host, "DesktopLayout", canvas, Ui.Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero)
            .AddComponent<DesktopLayout>();
        layout.stage = Find("Stage").RectTransform;
        layout.band = Find("ChartBand").RectTransform;
        layout.photo = Find("BtnImgPhoto").RectTransform;
        layout.flute = Find("Flute").RectTransform;
        layout.currentNote = Find("BtnCurrentNote").RectTransform;
        layout.logo = Find("Logo").RectTransform;
        layout.staff = Find("BtnPlayStaff").RectTransform;
        layout.variantsPanel = Find("VariantsPanel").RectTransform;
        layout.playControls = Find("PlayControls").RectTransform;
        layout.legend = Find("LegendSlot").RectTransform;
        layout.piano = Find("Piano").RectTransform;
        layout.pianoTab = Find("BtnPiano2").RectTransform;
        var pages = new List<RectTransform>();
        foreach (var name in new[] { "NamingPage", "FingeringPage" })
            if (PageRect(name) is { } page) pages.Add(page);
        layout.pages = pages.ToArray();
        layout.topBarHeight = TopBarHeight;
        layout.toolbarTop = ToolbarY + ToolButtonSize.Y / 2;
        layout.portraitStageWidth = Canvas.ReferenceResolution.X;
        layout.maxPortraitStageWidth = MaxStageWidth;
    }
}
