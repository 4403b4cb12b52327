using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Physics2D;
using Fipple.Engine.Rendering;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;

namespace Fipple.Tests.Engine.Rendering;

public sealed class CameraTests
{
    private static Camera MainCamera(TestHost t)
    {
        var go = new GameObject(t.Host, "Main Camera") { Tag = "MainCamera" };
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1536, 2048)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    [InlineData(333, 777)]
    public void A_screen_pixel_maps_to_the_canvas_point_drawn_there(int width, int height)
    {
        using var t = new TestHost(width, height);
        var canvasObject = new GameObject(t.Host, "Canvas", ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        var key = new GameObject(t.Host, "key", ui: true);
        key.SetParent(canvasObject);
        var rect = key.RectTransform!.Set(new Vector2(0.25f, 0), new Vector2(0.25f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(30, 50));
        key.AddComponent<BoxCollider2D>().FitToRect();
        MainCamera(t);
        var camera = Camera.Main(t.Host)!;

        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(width * 0.3f, height * 0.8f) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var expected = canvas.ScreenToCanvas(screen);
            Assert.Equal(expected.X, world.X, 0.01f);
            Assert.Equal(expected.Y, world.Y, 0.01f);
        }

        // The collider of a key is hit through the camera at the pixel where the key's centre is drawn.
        var centre = camera.ScreenToWorldPoint(t.ScreenCenterOf(key));
        Assert.Same(key, t.Host.Physics.Raycast(new Vector2(centre.X, centre.Y))?.GameObject);
        Assert.Equal((float)width / height, camera.Aspect);
    }

    [Fact]
    public void An_orthographic_camera_sees_the_canvas_height_until_its_size_is_set()
    {
        using var t = new TestHost(1080, 2400);
        var camera = MainCamera(t);
        Assert.Equal(1200f, camera.OrthographicSize);
        t.Backend.ScreenSize = new(1536, 2048);
        Assert.Equal(960f, camera.OrthographicSize, 0.01f);
        camera.OrthographicSize = 5;
        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal(new Vector3(5 * 1536f / 2048, 5, -10), camera.ScreenToWorldPoint(new Vector2(1536, 0)));
    }

    [Fact]
    public void A_perspective_camera_looks_at_its_target_and_maps_the_screen_centre_onto_its_view_line()
    {
        using var t = new TestHost(1000, 1000);
        var camera = MainCamera(t);
        camera.Orthographic = false;
        camera.FieldOfView = 90;
        camera.Transform.LocalPosition = new Vector3(0, 0, 0);
        camera.LookAt(new Vector3(10, 0, 0));

        Assert.Equal(1f, camera.Forward.X, 1e-5f);
        Assert.Equal(1f, camera.Up.Y, 1e-5f);
        var centre = camera.ScreenToWorldPoint(new Vector3(500, 500, 4));
        Assert.Equal(new Vector3(4, 0, 0), centre, new ToleranceComparer(1e-4f));
        // With a 90 degree view the top edge at distance 4 is 4 units up.
        var top = camera.ScreenToWorldPoint(new Vector3(500, 0, 4));
        Assert.Equal(new Vector3(4, 4, 0), top, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void The_main_camera_is_the_first_active_one_tagged_main()
    {
        using var t = new TestHost();
        new GameObject(t.Host, "other").AddComponent<Camera>();
        var first = MainCamera(t);
        var second = MainCamera(t);
        Assert.Same(first, Camera.Main(t.Host));
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main(t.Host));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
