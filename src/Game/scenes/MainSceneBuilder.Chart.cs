using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.Resources;
using Fipple.Engine.UI;

/// <summary>
/// The chart part of the main screen, laid out on the 1080x1920 reference (the 9:16 class; the layout
/// adjuster adapts it to other screens). Three columns under the top bar: the note name above the photo
/// on the left, the instrument in the middle, the staff, play controls and variants on the right; a
/// small toolbar at the bottom. The photo and the instrument sit in a band whose heights the instrument
/// views set; the columns leave room for the photo to rise when the piano panel opens.
/// </summary>
public sealed partial class MainSceneBuilder
{
    /// <summary>Widest the column layout grows on wide screens; beyond it the layout stays centred.</summary>
    public const float MaxStageWidth = 1440;

    /// <summary>Height of the band's centre line that the photo and instrument heights are measured from.</summary>
    public const float ChartBandY = -241;

    public static readonly Vector2 PhotoSize = new(367, 595);
    public static readonly Vector2 PhotoPosition = new(25, Constants.PHOTO_POS_Y);
    public static readonly Vector2 FlutePosition = new(-60, Constants.FLUTE_POS_Y_NOT_ROTATED);
    public static readonly Vector2 CurrentNotePosition = new(25, -310);
    public static readonly Vector2 CurrentNoteSize = new(420, 180);
    public static readonly Vector2 LogoPosition = new(750, -320);
    public static readonly Vector2 StaffPosition = new(165, 570);
    public static readonly Vector2 PlayControlsPosition = new(260, 230);
    public static readonly Vector2 VariantsPosition = new(345, -248);
    public const float ToolbarY = 90;
    public const float TopBarHeight = 200;

    private List<GameObject> chartHoles = new();
    private Picture? playPicture, stopPicture;

    partial void BuildChart()
    {
        var stage = Ui.Create(host, "Stage", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Ui.Center, Vector2.Zero, new Vector2(StageWidth(), 0));

        BuildPhotoAndInstrument(stage);
        BuildCurrentNote(stage);
        BuildLogo(stage);
        BuildStaff(stage);
        BuildPlayControls(stage);
        BuildVariantsPanel(stage);
        BuildToolbar(stage);

        var cameraLabel = Ui.Create(host, "TextPositionCamera3D", stage, Ui.TopCenter, Ui.TopCenter, Ui.Center, new Vector2(0, -330), new Vector2(700, 64));
        cameraLabel.AddText("", 40, ChartStyle.Muted);
        cameraLabel.SetActive(false);

        BuildPianoPanel();
        BuildTopBar("TopBar 2D", "BtnFingering", "BtnNaming", null).SetActive(true);
        BuildTopBar("TopBar 3D", "BtnFingering3D", "BtnNaming3D", "BtnHelp3d").SetActive(false);

        var aligner = Ui.Create(host, "ObjectsAligner", canvas, Ui.Center, Vector2.Zero, Vector2.Zero);
        aligner.AddComponent<ObjectsAligner>();
    }

    // The canvas is the reference widened or heightened to the screen's shape; the columns follow its
    // width up to MaxStageWidth.
    private float StageWidth()
    {
        float aspect = host.Screen.Aspect;
        float canvasWidth = aspect >= Canvas.ReferenceResolution.X / Canvas.ReferenceResolution.Y
            ? Canvas.ReferenceResolution.Y * aspect
            : Canvas.ReferenceResolution.X;
        return MathF.Min(canvasWidth, MaxStageWidth);
    }

    private string Phrase(string key, string fallback) => host.Localization.GetPhrase(key) ?? fallback;

    private void BuildPhotoAndInstrument(GameObject stage)
    {
        var band = Ui.Create(host, "ChartBand", stage, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Ui.Center, new Vector2(0, ChartBandY), Vector2.Zero);

        // Upright view: both are turned by half a turn, grow rightwards from their anchored x, and have
        // their art turned back inside.
        var photo = Ui.Create(host, "BtnImgPhoto", band, Ui.MiddleLeft, Ui.MiddleLeft, new Vector2(1, 0.5f), PhotoPosition, PhotoSize);
        var frame = photo.AddImage(ChartStyle.Line, ImageShape.RoundedRectangle);
        frame.CornerRadius = 30;
        photo.AddButton();
        photo.Transform.LocalScale = new Vector3(Constants.PHOTO_SCALE);
        photo.Transform.LocalRotation = HalfTurn;

        var picture = Ui.Create(host, "ImgPhoto", photo, Vector2.Zero, Vector2.One, Ui.Center, Vector2.Zero, new Vector2(-16, -16));
        var image = picture.AddImage(Color.White, ImageShape.RoundedRectangle, raycastTarget: false);
        image.CornerRadius = 24;
        image.PreserveAspect = true;
        picture.Transform.LocalRotation = HalfTurn;
        BuildPhotoPlaceholder(photo);

        var flute = Ui.Create(host, "Flute", band, Ui.Center, Ui.Center, new Vector2(1, 0.5f), FlutePosition, RecorderDrawing.Size);
        flute.AddImage(Color.Clear);
        flute.AddButton();
        flute.Transform.LocalScale = new Vector3(Constants.FLUTE_SCALE);
        flute.Transform.LocalRotation = HalfTurn;
        chartHoles = RecorderDrawing.Build(host, flute);
    }

    private void BuildPhotoPlaceholder(GameObject photo)
    {
        // A quiet camera sign where the fingering photo goes while there is none.
        var placeholder = Ui.Stretch(host, "PhotoPlaceholder", photo);
        placeholder.Transform.LocalRotation = HalfTurn;
        Shape(placeholder, "Bump", new Vector2(-32, 58), new Vector2(56, 26), ChartStyle.Faint, ImageShape.RoundedRectangle, 8);
        Shape(placeholder, "Body", Vector2.Zero, new Vector2(156, 104), ChartStyle.Faint, ImageShape.RoundedRectangle, 18);
        Shape(placeholder, "Lens", Vector2.Zero, new Vector2(66, 66), Color.White, ImageShape.Ellipse);
        Shape(placeholder, "LensRim", Vector2.Zero, new Vector2(48, 48), ChartStyle.Faint, ImageShape.Ring).OutlineWidth = 6;
    }

    private void BuildCurrentNote(GameObject stage)
    {
        var button = Ui.Create(host, "BtnCurrentNote", stage, Ui.TopLeft, Ui.TopLeft, new Vector2(0, 0.5f), CurrentNotePosition, CurrentNoteSize);
        button.AddImage(Color.Clear);
        button.AddButton();
        var label = Ui.Stretch(host, "TxtCurrentNote", button).AddText("", 150, ChartStyle.Ink, TextAlignment.MiddleLeft);
        label.ShrinkToFit = true;
        label.LineSpacing = 1.0f;
    }

    private void BuildLogo(GameObject stage)
    {
        var logo = Ui.Create(host, "Logo", stage, Ui.TopLeft, Ui.TopLeft, Ui.TopLeft, LogoPosition, new Vector2(200, 55));
        Shape(logo, "Mark", new Vector2(-82, 0), new Vector2(14, 40), ChartStyle.Accent, ImageShape.RoundedRectangle, 7);
        var name = Ui.Create(host, "LogoText", logo, Vector2.Zero, Vector2.One, Ui.Center, new Vector2(14, 0), new Vector2(-28, 0))
            .AddText(Phrase("AppTitle", "Fipple"), 42, ChartStyle.Accent, TextAlignment.MiddleLeft);
        name.ShrinkToFit = true;
    }

    private void BuildStaff(GameObject stage)
    {
        var staff = Ui.Create(host, "BtnPlayStaff", stage, Ui.Center, Ui.Center, Ui.TopLeft, StaffPosition, new Vector2(360, 320));
        var card = staff.AddImage(ChartStyle.Surface, ImageShape.RoundedRectangle);
        card.CornerRadius = 28;
        staff.AddButton();
        StaffDrawing.Build(host, staff);
    }

    private void BuildPlayControls(GameObject stage)
    {
        var group = Ui.Create(host, "PlayControls", stage, Ui.Center, Ui.Center, Ui.TopLeft, PlayControlsPosition, new Vector2(170, 410));

        RoundButton(group, "BtnUp", new Vector2(0, -55), 110, ChartStyle.Surface, ImageShape.TriangleUp);

        var play = Ui.Create(host, "BtnPlay", group, Ui.TopCenter, Ui.TopCenter, Ui.Center, new Vector2(0, -205), new Vector2(150, 150));
        play.AddImage(ChartStyle.Accent, ImageShape.Ellipse);
        play.AddButton();
        playPicture = UiPicture("play");
        stopPicture = UiPicture("stop");
        var picture = Ui.Create(host, "BtnPlayImage", play, Ui.Center, Vector2.Zero, new Vector2(76, 76))
            .AddImage(Color.White, ImageShape.Rectangle, raycastTarget: false);
        picture.Picture = playPicture;
        picture.PreserveAspect = true;

        RoundButton(group, "BtnDown", new Vector2(0, -355), 110, ChartStyle.Surface, ImageShape.TriangleDown);
    }

    private void RoundButton(GameObject parent, string name, Vector2 centre, float diameter, Color color, ImageShape arrow)
    {
        var button = Ui.Create(host, name, parent, Ui.TopCenter, Ui.TopCenter, Ui.Center, centre, new Vector2(diameter, diameter));
        button.AddImage(color, ImageShape.Ellipse);
        button.AddButton();
        Shape(button, "Rim", Vector2.Zero, new Vector2(diameter, diameter), ChartStyle.Line, ImageShape.Ring).OutlineWidth = 3;
        Shape(button, "Arrow", new Vector2(0, arrow == ImageShape.TriangleUp ? 3 : -3), new Vector2(42, 28), ChartStyle.Ink, arrow);
    }

    private Picture UiPicture(string name)
    {
        var path = host.Resources.ResolveFile("UI/" + name + ".png");
        return path != null ? new Picture(name, path) : new Picture(name, 128, 128);
    }

    private void BuildVariantsPanel(GameObject stage)
    {
        var panel = Ui.Create(host, "VariantsPanel", stage, Ui.Center, VariantsPosition, new Vector2(350, 96));
        var pill = panel.AddImage(ChartStyle.Surface, ImageShape.RoundedRectangle);
        pill.CornerRadius = 48;

        VariantButton(panel, "BtnPrevVariant", Ui.MiddleLeft, new Vector2(48, 0), 90);
        var label = Ui.Create(host, "TxtVariant", panel, Ui.Center, Vector2.Zero, new Vector2(176, 80))
            .AddText("", 40, ChartStyle.Ink);
        label.ShrinkToFit = true;
        VariantButton(panel, "BtnNextVariant", Ui.MiddleRight, new Vector2(-48, 0), -90);
    }

    private void VariantButton(GameObject panel, string name, Vector2 anchor, Vector2 centre, float arrowDegrees)
    {
        var button = Ui.Create(host, name, panel, anchor, anchor, Ui.Center, centre, new Vector2(76, 76));
        button.AddImage(ChartStyle.AccentSoft, ImageShape.Ellipse);
        button.AddButton();
        var arrow = Shape(button, "Arrow", Vector2.Zero, new Vector2(30, 22), ChartStyle.Accent, ImageShape.TriangleUp);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, arrowDegrees * MathF.PI / 180f);
    }

    private void BuildToolbar(GameObject stage)
    {
        // Slot x = -115 is left for the lessons button.
        var piano = ToolButton(stage, "BtnPiano", -345, Phrase("Piano", "Piano"));
        var keys = Ui.Create(host, "Icon", piano, Ui.MiddleLeft, Ui.MiddleLeft, Ui.Center, new Vector2(46, 0), new Vector2(52, 40));
        for (int i = 0; i < 3; i++)
            Shape(keys, "White", new Vector2(-17 + i * 17, 0), new Vector2(15, 40), ChartStyle.Surface, ImageShape.RoundedRectangle, 3);
        Shape(keys, "Black", new Vector2(-8.5f, 7), new Vector2(9, 24), ChartStyle.Ink, ImageShape.RoundedRectangle, 2);
        Shape(keys, "Black", new Vector2(8.5f, 7), new Vector2(9, 24), ChartStyle.Ink, ImageShape.RoundedRectangle, 2);

        var help = ToolButton(stage, "BtnHelp", 115, Phrase("Help", "Help"));
        var mark = Ui.Create(host, "Icon", help, Ui.MiddleLeft, Ui.MiddleLeft, Ui.Center, new Vector2(46, 0), new Vector2(46, 46));
        mark.AddImage(ChartStyle.AccentSoft, ImageShape.Ellipse, raycastTarget: false);
        Ui.Stretch(host, "Mark", mark).AddText("?", 34, ChartStyle.Accent);

        var video = ToolButton(stage, "BtnYouTube", 345, "YouTube");
        var screen = Ui.Create(host, "Icon", video, Ui.MiddleLeft, Ui.MiddleLeft, Ui.Center, new Vector2(46, 0), new Vector2(50, 36));
        var card = screen.AddImage(ChartStyle.Accent, ImageShape.RoundedRectangle, raycastTarget: false);
        card.CornerRadius = 10;
        var triangle = Shape(screen, "Play", new Vector2(2, 0), new Vector2(18, 16), ChartStyle.OnAccent, ImageShape.TriangleUp);
        triangle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    }

    private GameObject ToolButton(GameObject stage, string name, float x, string caption)
    {
        var button = Ui.Create(host, name, stage, Ui.BottomCenter, Ui.BottomCenter, Ui.Center, new Vector2(x, ToolbarY), new Vector2(210, 96));
        var pill = button.AddImage(ChartStyle.Surface, ImageShape.RoundedRectangle);
        pill.CornerRadius = 48;
        button.AddButton();
        var label = Ui.Create(host, "Label", button, Vector2.Zero, Vector2.One, Ui.Center, new Vector2(38, 0), new Vector2(-100, 0))
            .AddText(caption, 32, ChartStyle.Ink, TextAlignment.MiddleLeft);
        label.ShrinkToFit = true;
        return button;
    }

    private void BuildPianoPanel()
    {
        // Bottom ~30% of the screen; the layout adjuster moves its upper edge per screen shape.
        var piano = Ui.Create(host, "Piano", canvas, Vector2.Zero, new Vector2(1, 0.3f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        piano.RectTransform!.OffsetMax = new Vector2(0, 30);
        piano.AddImage(ChartStyle.SurfaceSunk);
        var edge = Ui.Create(host, "Edge", piano, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 3));
        edge.AddImage(ChartStyle.Line, raycastTarget: false);

        // A tab on the panel's upper edge closes it.
        var tab = Ui.Create(host, "BtnPiano2", piano, Ui.TopCenter, Ui.TopCenter, new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(170, 78));
        var shape = tab.AddImage(ChartStyle.SurfaceSunk, ImageShape.RoundedRectangle);
        shape.CornerRadius = 24;
        tab.AddButton();
        Shape(tab, "Arrow", new Vector2(0, 12), new Vector2(34, 18), ChartStyle.Ink, ImageShape.TriangleDown);
        piano.SetActive(false);
    }

    private GameObject BuildTopBar(string name, string fingeringName, string namingName, string? helpName)
    {
        var bar = Ui.Create(host, name, canvas, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TopBarHeight));
        bar.AddImage(ChartStyle.Surface);
        var line = Ui.Create(host, "Edge", bar, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 3));
        line.AddImage(ChartStyle.Line, raycastTarget: false);

        TopBarTab(bar, fingeringName, new Vector2(1, 1), new Vector2(-10, -14), Phrase("TopBarFingering", "Instrument"));
        TopBarTab(bar, namingName, new Vector2(0, 1), new Vector2(10, -14), Phrase("TopBarNaming", "Note names"));
        if (helpName != null)
        {
            var help = Ui.Create(host, helpName, bar, Ui.TopRight, Ui.TopRight, Ui.Center, new Vector2(-60, -157), new Vector2(72, 72));
            help.AddImage(ChartStyle.AccentSoft, ImageShape.Ellipse);
            help.AddButton();
            Ui.Stretch(host, "Label", help).AddText("?", 40, ChartStyle.Accent);
        }
        else
        {
            var title = Ui.Create(host, "BtnNotesType", bar, Ui.TopCenter, Ui.TopCenter, Ui.Center, new Vector2(0, -157), new Vector2(640, 68));
            var pill = title.AddImage(ChartStyle.SurfaceSunk, ImageShape.RoundedRectangle);
            pill.CornerRadius = 34;
            title.AddButton();
            var text = Ui.Create(host, "TxtNotesType", title, Vector2.Zero, Vector2.One, Ui.Center, new Vector2(-12, 0), new Vector2(-88, 0))
                .AddText("", 50, ChartStyle.Ink);
            text.ShrinkToFit = true;
            Shape(title, "Caret", new Vector2(280, -2), new Vector2(24, 14), ChartStyle.Muted, ImageShape.TriangleDown);
        }
        return bar;
    }

    private void TopBarTab(GameObject bar, string name, Vector2 pivot, Vector2 position, string caption)
    {
        var tab = Ui.Create(host, name, bar, Ui.TopCenter, Ui.TopCenter, pivot, position, new Vector2(500, 100));
        var shape = tab.AddImage(ChartStyle.SurfaceSunk, ImageShape.RoundedRectangle);
        shape.CornerRadius = 30;
        tab.AddButton();
        var indicator = Shape(tab, "Triangle", new Vector2(0, -38), new Vector2(30, 15), ChartStyle.Accent, ImageShape.TriangleDown);
        indicator.GameObject.SetActive(false);
        var label = Ui.Create(host, "Label", tab, Vector2.Zero, Vector2.One, Ui.Center, new Vector2(0, 4), new Vector2(-40, -20))
            .AddText(caption, 40, ChartStyle.Ink);
        label.ShrinkToFit = true;
    }

    private Image Shape(GameObject parent, string name, Vector2 centre, Vector2 size, Color color, ImageShape shape, float radius = 16)
    {
        var image = Ui.Create(host, name, parent, Ui.Center, centre, size).AddImage(color, shape, raycastTarget: false);
        image.CornerRadius = radius;
        return image;
    }

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
}
