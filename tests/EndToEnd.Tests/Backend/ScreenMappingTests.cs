using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Input;
using Fipple.Engine.Objects;
using Fipple.Engine.Raylib;

namespace Fipple.Tests.EndToEnd.Backend;

/// <summary>Canvas units to screen pixels, picture fitting and the key table.</summary>
public sealed class ScreenMappingTests
{
    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]        // the canvas centre is the screen centre
    [InlineData(540f, 960f, 540f, 0f)]      // y up on the canvas, down on the screen
    [InlineData(-540f, -960f, 0f, 960f)]
    public void Canvas_points_map_to_the_screen_through_the_scale_factor(float x, float y, float sx, float sy)
    {
        var m = UiRenderer.ToScreen(Matrix4x4.Identity, 0.5f, new ScreenSize(540, 960));
        Assert.Equal(new Vector2(sx, sy), Vector2.Transform(new Vector2(x, y), m));
    }

    [Fact]
    public void A_rotated_rectangle_keeps_its_rotation_on_the_screen()
    {
        // A quarter turn counter-clockwise on the canvas is a quarter turn counter-clockwise on the screen.
        var m = UiRenderer.ToScreen(Matrix4x4.CreateRotationZ(MathF.PI / 2), 1f, new ScreenSize(100, 100));
        var right = Vector2.Transform(new Vector2(10, 0), m);
        Assert.Equal(50f, right.X, 3);
        Assert.Equal(40f, right.Y, 3);
    }

    [Theory]
    [InlineData(2f, 0f, 25f, 100f, 50f)]   // wide picture in a square: full width, centred vertically
    [InlineData(0.5f, 25f, 0f, 50f, 100f)] // tall picture: full height, centred across
    public void Preserved_aspect_fits_the_picture_inside_and_centres_it(float aspect, float x, float y, float w, float h)
    {
        Assert.Equal(new RectF(x, y, w, h), UiRenderer.FitAspect(new RectF(0, 0, 100, 100), aspect));
    }

    [Fact]
    public void Every_key_of_the_engine_is_produced_by_some_keyboard_key()
    {
        var unmapped = Enum.GetValues<Key>().Where(k => k != Key.None && KeyMap.RaylibKeys(k).Length == 0).ToArray();
        Assert.Empty(unmapped);
        Assert.True(KeyMap.TryGetKey(Raylib_cs.KeyboardKey.KpEnter, out var enter) && enter == Key.Enter);
        Assert.True(KeyMap.TryGetKey(Raylib_cs.KeyboardKey.Q, out var q) && q == Key.Q);
    }
}
