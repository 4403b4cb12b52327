using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Tests.Game.Display;
using Xunit;

namespace Fipple.Tests.Game.Mode3d;

public class View3dAreaTests
{
    // What the 3D view and its caption must keep clear of.
    private static readonly string[] Controls =
    {
        "TopBar 3D", Instrument3d.PanoramaTemplateName, "BtnImgPhoto", "BtnCurrentNote", "Logo", "BtnPlayStaff",
        "VariantsPanel", "PlayControls", "BtnPiano", "BtnLessons", "BtnHelp", "BtnYouTube", "LegendSlot",
    };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_caption_and_the_meshes_share_the_instrument_column_and_overlap_no_control(int width, int height)
    {
        using var rig = ChartRig.Start(width, height, is3D: true);
        rig.Show("C", "C5", 0, "0 1 2 3 4 5 6 7", "0 1 2 3 4 5 6");
        rig.Test.Step();
        var screen3d = rig.Host.Objects.FindObjectOfType<Screen3d>()!;
        var camera = rig.Host.Objects.FindObjectOfType<ControlCamera>()!.GameObject.GetComponent<Camera>()!;
        var area = screen3d.Area;
        Assert.True(area.Width > 100 && area.Height > 400, $"area {area}");

        var caption = rig.Find("TextPositionCamera3D");
        Assert.True(caption.ActiveInHierarchy);
        var captionRect = ChartRig.WorldBounds(caption);
        var meshes = CanvasRect(rig, camera.Viewport!.Value);
        // The caption is the area's top strip at its left; the meshes are clipped to the rest of the area.
        Assert.Equal(area.XMin, captionRect.XMin, 0.5f);
        Assert.Equal(area.YMax, captionRect.YMax, 0.5f);
        Assert.Equal(new RectF(area.X, area.Y, area.Width, area.Height - Screen3d.CaptionHeight), meshes, Near);

        foreach (var name in Controls)
        {
            var control = rig.Find(name);
            if (!control.ActiveInHierarchy || control.FindChild("DiagramLegend") is { ActiveSelf: false }) continue;
            var bounds = ChartRig.WorldBounds(control);
            Assert.False(Overlap(bounds, captionRect), $"the caption {captionRect} overlaps {name} {bounds}");
            Assert.False(Overlap(bounds, meshes), $"the 3D view {meshes} overlaps {name} {bounds}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void At_every_camera_position_the_model_and_both_hands_in_any_pose_fit_the_view(int width, int height)
    {
        using var rig = ChartRig.Start(width, height, is3D: true);
        rig.Test.Step();
        var control = rig.Host.Objects.FindObjectOfType<ControlCamera>()!;
        var camera = control.GameObject.GetComponent<Camera>()!;
        var model = rig.Host.Objects.FindObjectOfType<Instrument3d>()!;
        var points = new List<Vector3>();
        model.AddViewBounds(points);
        Assert.NotEmpty(points);
        for (int position = 0; position < control.panoramaPosiotions.Length; position++)
        {
            var viewport = camera.Viewport!.Value;
            float tanH = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float tanW = tanH * viewport.Width / viewport.Height;
            var inverse = Quaternion.Conjugate(camera.Transform.Rotation);
            foreach (var p in points)
            {
                var c = Vector3.Transform(p - camera.Transform.Position, inverse);
                Assert.True(c.Z > camera.NearClipPlane, $"position {position + 1}: a point behind the near plane");
                Assert.True(MathF.Abs(c.X) <= c.Z * tanW * 1.001f && MathF.Abs(c.Y) <= c.Z * tanH * 1.001f,
                    $"position {position + 1}: {c} is outside the view");
            }
            rig.Test.Click(Instrument3d.PanoramaTemplateName);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_diagram_key_is_shown_in_2D_only(bool is3D, bool shown)
    {
        using var rig = ChartRig.Start(is3D: is3D);
        rig.Show("C", "C5", 0, "0 1 2 3 4 5 6 7");
        rig.Test.StepSeconds(0.2);
        Assert.Equal(shown, rig.Find("DiagramLegend").ActiveInHierarchy);
    }

    private static bool Overlap(RectF a, RectF b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    private static readonly IEqualityComparer<RectF> Near = EqualityComparer<RectF>.Create((a, b) =>
        MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f && MathF.Abs(a.Width - b.Width) < 0.5f && MathF.Abs(a.Height - b.Height) < 0.5f);

    // Screen units from the lower-left corner back to canvas units.
    private static RectF CanvasRect(ChartRig rig, RectF screen)
    {
        float s = rig.Find("Canvas").GetComponent<Fipple.Engine.UI.Canvas>()!.ScaleFactor;
        var size = rig.Host.Screen;
        return new RectF((screen.X - size.Width / 2f) / s, (screen.Y - size.Height / 2f) / s, screen.Width / s, screen.Height / s);
    }
}
