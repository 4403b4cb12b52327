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
    public void The_meshes_take_the_instrument_column_clear_of_every_control_and_one_caption_names_the_position(int width, int height)
    {
        using var rig = ChartRig.Start(width, height, is3D: true);
        rig.Show("C", "C5", 0, "0 1 2 3 4 5 6 7", "0 1 2 3 4 5 6");
        rig.Test.Step();
        var screen3d = rig.Host.Objects.FindObjectOfType<Screen3d>()!;
        var camera = rig.Host.Objects.FindObjectOfType<ControlCamera>()!.GameObject.GetComponent<Camera>()!;
        var area = screen3d.Area;
        Assert.True(area.Width > 100 && area.Height > 400, $"area {area}");
        Assert.Equal(area, CanvasRect(rig, camera.Viewport!.Value), Near);

        // The camera button names the position; the label over the view is not drawn as well.
        Assert.All(rig.Find("TextPositionCamera3D").GetComponentsInChildren<Fipple.Engine.UI.Text>(true), t => Assert.False(t.IsActiveAndEnabled));
        Assert.Equal("I", rig.Find("TextPositionCamera3DAlt").GetComponent<Fipple.Engine.UI.Text>()!.Content);

        foreach (var name in Controls)
        {
            var control = rig.Find(name);
            if (!control.ActiveInHierarchy || control.FindChild("DiagramLegend") is { ActiveSelf: false }) continue;
            var bounds = ChartRig.WorldBounds(control);
            Assert.False(Overlap(bounds, area), $"the 3D view {area} overlaps {name} {bounds}");
        }
    }

    [Theory]
    [InlineData(540, 960, "SopranoBaroque")]
    [InlineData(1280, 800, "SopranoBaroque")]
    [InlineData(540, 960, "SopraninoBaroque")]
    [InlineData(540, 960, "TenorBaroque")]
    [InlineData(1280, 800, "TenorBaroque")]
    [InlineData(1280, 800, "BassBaroque")]
    [InlineData(540, 960, "GreatBassBaroque")]
    public void Every_camera_position_holds_its_subject_and_the_close_views_come_close(int width, int height, string instrument)
    {
        using var rig = ChartRig.Start(width, height, is3D: true);
        rig.Test.Step();
        // Switched to after the first framing, as a user would: the views follow the new body.
        rig.Controller.SetFluteByName(instrument, true);
        rig.Test.Step();
        var control = rig.Host.Objects.FindObjectOfType<ControlCamera>()!;
        var camera = control.GameObject.GetComponent<Camera>()!;
        var model = rig.Host.Objects.FindObjectOfType<Instrument3d>()!;
        for (int position = 0; position < control.panoramaPosiotions.Length; position++)
        {
            var subject = new List<Vector3>();
            model.AddSubjectPoints(subject, position);
            Assert.NotEmpty(subject);
            foreach (var p in subject)
                Assert.True(InView(camera, p, 1.001f), $"position {position + 1}: {p} of its subject is outside the view");
            if (position == 3)
            {
                // IV is the left hand: the foot is not in the picture.
                var body = model.Body!;
                var foot = Vector3.Transform(new Vector3(0, -body.Length / 2, 0), model.model!.Transform.LocalToWorldMatrix);
                Assert.False(InView(camera, foot, 1f), "position IV shows the foot");
            }
            rig.Test.Click(Instrument3d.PanoramaTemplateName);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void Each_body_is_drawn_at_its_true_size_so_the_hands_look_larger_on_a_small_one_and_smaller_on_a_large_one(int width, int height)
    {
        using var rig = ChartRig.Start(width, height, is3D: true);
        rig.Test.Step();
        var shares = new List<(string Instrument, float Length, float PerMillimetre)>();
        foreach (var instrument in new[] { "SopraninoBaroque", "SopranoBaroque", "TenorBaroque", "BassBaroque", "GreatBassBaroque" })
        {
            rig.Controller.SetFluteByName(instrument, true);
            rig.Test.Step();
            var camera = rig.Host.Objects.FindObjectOfType<ControlCamera>()!.GameObject.GetComponent<Camera>()!;
            var model = rig.Host.Objects.FindObjectOfType<Instrument3d>()!;
            Assert.Equal(new Vector3(1, 1, 1), model.model!.Transform.LocalScale);
            var body = model.Body!;
            var toWorld = model.model.Transform.LocalToWorldMatrix;
            float length = MathF.Abs(ScreenY(camera, Vector3.Transform(new Vector3(0, body.Length / 2, 0), toWorld))
                - ScreenY(camera, Vector3.Transform(new Vector3(0, -body.Length / 2, 0), toWorld)));
            // The hands are not scaled within the model: a millimetre of hand is a millimetre of wood.
            var skin = rig.Find("LeftHandSkin").GetComponent<MeshRenderer>()!;
            var handScale = skin.Transform.LocalToWorldMatrix;
            Assert.Equal(1f, MathF.Abs(handScale.M11), 3);
            Assert.Equal(1f, MathF.Abs(handScale.M22), 3);
            shares.Add((instrument, length, length / body.Length));
        }
        // Position I frames every instrument alike; a millimetre, of hand as of wood, takes less of the view the
        // larger the body.
        foreach (var (instrument, length, _) in shares) Assert.True(length > 1.2f, $"{instrument} spans {length / 2:P0} of the view");
        for (int i = 1; i < shares.Count; i++)
            Assert.True(shares[i].PerMillimetre < shares[i - 1].PerMillimetre * 0.95f, $"the {shares[i].Instrument} is drawn as large as the {shares[i - 1].Instrument}");
    }

    [Theory]
    [InlineData(1280, 800, false, "SopranoBaroque")]
    [InlineData(1280, 800, true, "SopranoBaroque")]
    [InlineData(1024, 768, false, "SopranoBaroque")]
    [InlineData(1920, 1080, false, "AltoBaroque")]
    [InlineData(2560, 1080, true, "TenorBaroque")]
    [InlineData(1280, 800, false, "SopraninoBaroque")]
    [InlineData(1280, 800, false, "GarkleinBaroque")]
    public void In_a_wide_window_both_hands_stay_inside_the_view_beside_the_photo_card(int width, int height, bool rightHandOnTop, string instrument)
    {
        using var rig = ChartRig.Start(width, height, is3D: true);
        rig.Controller.SetFluteByName(instrument, true);
        rig.Test.Step();
        if (rightHandOnTop) ThemeController.Of(rig.Host)!.SetLeftHanded(true);
        // The lowest note: every finger down, the hands at their widest.
        rig.Show("C", "C5", 0, "0 1 2 3 4 5 6 7", "0 1 2 3 4 5 6");
        for (int i = 0; i < 120; i++) rig.Test.Step();
        var camera = rig.Host.Objects.FindObjectOfType<ControlCamera>()!.GameObject.GetComponent<Camera>()!;
        foreach (var name in new[] { "LeftHandSkin", "RightHandSkin" })
        {
            var skin = rig.Find(name).GetComponent<MeshRenderer>()!;
            var toWorld = skin.Transform.LocalToWorldMatrix;
            int outside = skin.Mesh!.Positions.Count(p => !InView(camera, Vector3.Transform(p, toWorld), 1f));
            Assert.True(outside == 0, $"{outside} of the {name}'s {skin.Mesh.Positions.Length} points are outside the view");
        }
    }

    [Fact]
    public void In_portrait_the_instrument_fills_the_column_height_as_the_drawn_diagram_does()
    {
        using var rig = ChartRig.Start(540, 960, is3D: true);
        rig.Test.Step();
        var camera = rig.Host.Objects.FindObjectOfType<ControlCamera>()!.GameObject.GetComponent<Camera>()!;
        var model = rig.Host.Objects.FindObjectOfType<Instrument3d>()!;
        var body = model.Body!;
        var toWorld = model.model!.Transform.LocalToWorldMatrix;
        float top = ScreenY(camera, Vector3.Transform(new Vector3(0, body.Length / 2, 0), toWorld));
        float bottom = ScreenY(camera, Vector3.Transform(new Vector3(0, -body.Length / 2, 0), toWorld));
        Assert.True(MathF.Abs(top - bottom) >= 0.8f * 2, $"the instrument spans {MathF.Abs(top - bottom) / 2:P0} of the view's height");
    }

    [Theory]
    [InlineData("SopranoBaroque")]
    [InlineData("SopraninoBaroque")]
    [InlineData("GarkleinBaroque")]
    [InlineData("AltoBaroque")]
    [InlineData("TenorBaroque")]
    [InlineData("BassBaroque")]
    [InlineData("GreatBassBaroque")]
    public void With_the_hands_hidden_the_pins_and_the_half_discs_are_at_least_8_pixels_at_540x960(string instrument)
    {
        using var rig = ChartRig.Start(540, 960, is3D: true);
        rig.Controller.SetFluteByName(instrument, true);
        rig.Test.Step();
        rig.Show("C", "C5", 0, "0h 1 2 3 4 5 6h 7h");
        rig.Test.Click("Btn3Dmode");
        rig.Test.Step();
        var camera = rig.Host.Objects.FindObjectOfType<ControlCamera>()!.GameObject.GetComponent<Camera>()!;
        float tanH = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float pixelsHigh = camera.Viewport!.Value.Height;
        int seen = 0;
        foreach (var renderer in rig.Host.Objects.FindObjectOfType<Instrument3d>()!.GameObject.GetComponentsInChildren<MeshRenderer>(false))
        {
            // The pins' balls and the discs of the half covers, as drawn now.
            bool ball = renderer.GameObject.Name == "Ball";
            bool halfDisc = renderer.GameObject.Name == "Disc" && renderer.GameObject.Parent?.Name == "Half";
            if (!ball && !halfDisc || !renderer.IsActiveAndEnabled) continue;
            var m = renderer.Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in renderer.Mesh!.Positions) { var w = Vector3.Transform(p, m); min = Vector3.Min(min, w); max = Vector3.Max(max, w); }
            var centre = (min + max) / 2;
            float size = MathF.Max(max.X - min.X, max.Y - min.Y);
            var c = Vector3.Transform(centre - camera.Transform.Position, Quaternion.Conjugate(camera.Transform.Rotation));
            float pixels = size / (2 * c.Z * tanH) * pixelsHigh;
            Assert.True(pixels >= 8, $"{renderer.GameObject.Parent?.Parent?.Parent?.Name} {renderer.GameObject.Name} is {pixels:0.0} px");
            seen++;
        }
        Assert.True(seen >= 3, $"only {seen} pins and half discs drawn");
    }

    // Whether a world point lies inside the camera's view (its viewport's rectangle, scaled by the slack).
    private static bool InView(Camera camera, Vector3 p, float slack)
    {
        var viewport = camera.Viewport!.Value;
        float tanH = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float tanW = tanH * viewport.Width / viewport.Height;
        var c = Vector3.Transform(p - camera.Transform.Position, Quaternion.Conjugate(camera.Transform.Rotation));
        return c.Z > camera.NearClipPlane && MathF.Abs(c.X) <= c.Z * tanW * slack && MathF.Abs(c.Y) <= c.Z * tanH * slack;
    }

    // The point's height in the view, from -1 at its bottom to 1 at its top.
    private static float ScreenY(Camera camera, Vector3 p)
    {
        var c = Vector3.Transform(p - camera.Transform.Position, Quaternion.Conjugate(camera.Transform.Rotation));
        return c.Y / (c.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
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
