using System.Numerics;

namespace Fipple.Tests.Game.Display;

public class InstrumentViewTests
{
    private const float Eps = 1e-3f;

    private static float Angle(float degrees) => ((degrees % 360) + 360) % 360;

    private static void AssertAngle(float expected, float actual) =>
        Assert.True(MathF.Abs(Angle(expected) - Angle(actual)) < 0.01f || MathF.Abs(MathF.Abs(Angle(expected) - Angle(actual)) - 360) < 0.01f,
            $"expected {expected}°, was {actual}°");

    [Fact]
    public void Six_taps_step_through_every_mode_back_to_Normal_with_one_Flip_click_each()
    {
        using var rig = ChartRig.Start();
        int before = rig.Analytics.RecordedEvents.Count(e => e.name == nameof(AnalyticsEvents.Flip_click));
        var seen = new List<InstrumentDisplayKind>();
        for (int i = 0; i < 6; i++)
        {
            rig.TapInstrumentView();
            seen.Add(rig.Output.DisplayMode);
        }

        Assert.Equal(new[]
        {
            InstrumentDisplayKind.Rotated, InstrumentDisplayKind.CloseUp, InstrumentDisplayKind.CloseUpRotated,
            InstrumentDisplayKind.PhotoCloseUp, InstrumentDisplayKind.PhotoCloseUpRotated, InstrumentDisplayKind.Normal,
        }, seen);
        var flips = rig.Analytics.RecordedEvents.Where(e => e.name == nameof(AnalyticsEvents.Flip_click)).Skip(before).ToArray();
        Assert.Equal(6, flips.Length);
        Assert.All(flips, e => Assert.Null(e.parameterName));
    }

    // The 9:18 and notch tables give the instrument a depth scale of 0.
    [Theory]
    [InlineData(1080, 2160, false)]
    [InlineData(1125, 2436, true)]
    public void A_tap_on_the_instrument_turns_it_also_where_the_layout_flattened_its_depth(int width, int height, bool notch)
    {
        using var rig = ChartRig.Start(width, height, notch);
        Assert.Equal(0f, rig.Rect("Flute").LocalScale.Z);
        rig.Test.Click("Flute");
        Assert.Equal(InstrumentDisplayKind.Rotated, rig.Output.DisplayMode);
    }

    // Mode reached after the taps: photo shown, instrument shown, instrument pivot x, scale, y, angle, photo scale, photo pivot x.
    [Theory]
    [InlineData(1, true, true, 0f, 0.5726905f, 60f, 0f, 1.035f, 0f)]
    [InlineData(2, false, true, 0.5f, 0.9151472f, 50f, 180f, 1.035f, 1f)]
    [InlineData(3, false, true, 0.5f, 0.9151472f, 50f, 0f, 1.035f, 0f)]
    [InlineData(4, true, false, 0.5f, 0.5726905f, 346f, 180f, 1.716691f, 1f)]
    [InlineData(5, true, false, 0.5f, 0.5726905f, 60f, 0f, 1.716691f, 0f)]
    [InlineData(6, true, true, 1f, 0.5726905f, 346f, 180f, 1.035f, 1f)]
    public void Each_mode_sets_the_places_scales_and_turn_of_its_row(int taps, bool photoShown, bool fluteShown, float flutePivotX,
        float fluteScale, float fluteY, float angle, float photoScale, float photoPivotX)
    {
        using var rig = ChartRig.Start();
        var photo = rig.Rect("BtnImgPhoto");
        var flute = rig.Rect("Flute");
        float fluteX = flute.AnchoredPosition.X, photoX = photo.AnchoredPosition.X, pivotY = flute.Pivot.Y;
        for (int i = 0; i < taps; i++) rig.TapInstrumentView();

        Assert.Equal(photoShown, photo.GameObject.ActiveSelf);
        Assert.Equal(fluteShown, flute.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(flutePivotX, pivotY), flute.Pivot);
        Assert.Equal(new Vector3(fluteScale), flute.LocalScale);
        Assert.Equal(new Vector2(fluteX, fluteY), flute.AnchoredPosition);
        Assert.Equal(new Vector3(photoScale), photo.LocalScale);
        Assert.Equal(new Vector2(photoPivotX, pivotY), photo.Pivot);
        Assert.Equal(new Vector2(photoX, Constants.PHOTO_POS_Y), photo.AnchoredPosition);
        AssertAngle(angle, flute.RotationZDegrees);
        AssertAngle(angle, photo.RotationZDegrees);
    }

    [Fact]
    public void The_holes_turn_with_the_instrument_so_a_half_hole_keeps_its_side()
    {
        using var rig = ChartRig.Start();
        rig.Show("C", "C5", 0, "0 1h 2");
        var flute = rig.Rect("Flute");
        for (int tap = 0; tap <= 6; tap++)
        {
            if (tap > 0) rig.TapInstrumentView();
            for (int hole = 0; hole < 8; hole++)
                AssertAngle(flute.RotationZDegrees + 180, rig.Find("Hole" + hole).Transform.RotationZDegrees);
        }
    }

    [Fact]
    public void The_panel_in_Rotated_lifts_the_photo_to_478_and_the_instrument_to_354_and_hiding_it_brings_them_back()
    {
        using var rig = ChartRig.Start();
        var photo = rig.Rect("BtnImgPhoto");
        var flute = rig.Rect("Flute");
        rig.TapInstrumentView();
        Assert.Equal((Constants.PHOTO_POS_Y, 60f), (photo.AnchoredPosition.Y, flute.AnchoredPosition.Y));

        rig.Test.Click("BtnPiano");
        Assert.True(rig.Find("Piano").ActiveSelf);
        Assert.Equal((478f, 354f), (photo.AnchoredPosition.Y, flute.AnchoredPosition.Y));
        Assert.Equal(0f, photo.Pivot.X);

        rig.Test.Click("BtnPiano2");
        Assert.False(rig.Find("Piano").ActiveSelf);
        Assert.Equal((Constants.PHOTO_POS_Y, 60f), (photo.AnchoredPosition.Y, flute.AnchoredPosition.Y));
    }

    [Fact]
    public void The_panel_in_Normal_lifts_the_photo_to_205_hides_the_toolbar_and_leaves_the_instrument_at_346()
    {
        using var rig = ChartRig.Start();
        var photo = rig.Rect("BtnImgPhoto");
        var flute = rig.Rect("Flute");
        rig.Test.Click("BtnPiano");
        Assert.Equal((205f, 346f), (photo.AnchoredPosition.Y, flute.AnchoredPosition.Y));
        Assert.Equal(1f, photo.Pivot.X);
        Assert.All(rig.Output.toDisablePianoObjects, o => Assert.False(o.ActiveSelf, o.Name));
        for (int i = 0; i < rig.Output.toRepositionPianoObjects.Length; i++)
            Assert.Equal(rig.Output.newObjectsPianoPositions[i], rig.Output.toRepositionPianoObjects[i].AnchoredPosition);

        rig.Test.Click("BtnPiano2");
        Assert.All(rig.Output.toDisablePianoObjects, o => Assert.True(o.ActiveSelf, o.Name));
        for (int i = 0; i < rig.Output.toRepositionPianoObjects.Length; i++)
            Assert.Equal(rig.Output.objectsPianoPositions[i], rig.Output.toRepositionPianoObjects[i].AnchoredPosition);
        Assert.Equal((Constants.PHOTO_POS_Y, 346f), (photo.AnchoredPosition.Y, flute.AnchoredPosition.Y));
    }

    [Fact]
    public void The_panel_in_CloseUp_switches_only_the_panel_and_tapping_on_to_Normal_keeps_the_rest_as_it_was()
    {
        // A tablet screen, where showing the panel in Normal or Rotated would also move the note label.
        using var rig = ChartRig.Start(1440, 1920);
        var output = rig.Output;
        var label = rig.Rect("BtnCurrentNote");
        // Entries 0, 2 and 3 have other places with the panel on this screen shape.
        Assert.NotEqual(output.objectsPianoPositions[0], output.newObjectsPianoPositions[0]);

        rig.TapInstrumentView();
        rig.TapInstrumentView();
        Assert.Equal(InstrumentDisplayKind.CloseUp, output.DisplayMode);
        output.ShowHidePiano();

        Assert.True(rig.Find("Piano").ActiveSelf);
        Assert.All(output.toDisablePianoObjects, o => Assert.True(o.ActiveSelf, o.Name));
        for (int i = 0; i < output.toRepositionPianoObjects.Length; i++)
            Assert.Equal(output.objectsPianoPositions[i], output.toRepositionPianoObjects[i].AnchoredPosition);
        Assert.Equal(Constants.CURRENT_NOTE_IPAD_POS, label.AnchoredPosition);
        Assert.Equal(Constants.PHOTO_POS_Y, rig.Rect("BtnImgPhoto").AnchoredPosition.Y);

        for (int i = 0; i < 4; i++) output.ToggleInstrumentDisplaying();
        Assert.Equal(InstrumentDisplayKind.Normal, output.DisplayMode);
        Assert.All(output.toDisablePianoObjects, o => Assert.True(o.ActiveSelf, o.Name));
        for (int i = 0; i < output.toRepositionPianoObjects.Length; i++)
            Assert.Equal(output.objectsPianoPositions[i], output.toRepositionPianoObjects[i].AnchoredPosition);
        Assert.Equal((205f, 346f), (rig.Rect("BtnImgPhoto").AnchoredPosition.Y, rig.Rect("Flute").AnchoredPosition.Y));
        Assert.Equal(Constants.CURRENT_NOTE_IPAD_POS, label.AnchoredPosition);

        // The next toggle of the panel hides it with the full rearrangement.
        output.ShowHidePiano();
        Assert.False(rig.Find("Piano").ActiveSelf);
        Assert.Equal(Constants.CURRENT_NOTE_IPAD_POS, label.AnchoredPosition);
        output.ShowHidePiano();
        Assert.Equal(Constants.CURRENT_NOTE_IPAD_PIANO_POS, label.AnchoredPosition);
        Assert.All(output.toDisablePianoObjects, o => Assert.False(o.ActiveSelf, o.Name));
    }

    [Theory]
    [InlineData(2, 205f)]
    [InlineData(3, 478f)]
    [InlineData(4, 205f)]
    [InlineData(5, 478f)]
    public void Any_mode_switch_with_the_panel_shown_sets_the_photo_height(int taps, float photoY)
    {
        using var rig = ChartRig.Start();
        rig.Output.ShowHidePiano();
        for (int i = 0; i < taps; i++) rig.Output.ToggleInstrumentDisplaying();
        Assert.Equal(photoY, rig.Rect("BtnImgPhoto").AnchoredPosition.Y);
    }

    [Fact]
    public void Sticks_then_fills_then_sticks_leave_exactly_the_first_look_on_in_every_marker()
    {
        using var rig = ChartRig.Start();
        rig.Show("C", "C5", 0, "0 1h 2 3 4 5 6 7");
        rig.Output.SwitchBetweenSticksAndFills(true);
        AssertLooks(rig, stick: false, fill: true);
        rig.Output.SwitchBetweenSticksAndFills(false);
        AssertLooks(rig, stick: true, fill: false);
    }

    private static void AssertLooks(ChartRig rig, bool stick, bool fill)
    {
        for (int hole = 0; hole < 8; hole++)
        {
            var marker = rig.Find("Hole" + hole).GetChild(1);
            Assert.Equal((stick, fill), (marker.GetChild(1).ActiveSelf, marker.GetChild(2).ActiveSelf));
        }
    }
}
