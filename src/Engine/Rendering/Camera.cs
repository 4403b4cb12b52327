using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

namespace Fipple.Engine.Rendering;

/// <summary>
/// A camera at its object's position looking along its object's forward axis (+z, away from the viewer,
/// y up): perspective with a vertical field of view, or orthographic with a half height. An orthographic
/// camera whose size was never set sees exactly the canvas, so screen points map to the UI's world points.
/// </summary>
public sealed class Camera : Component
{
    private float? _orthographicSize;

    /// <summary>Vertical field of view in degrees (perspective), kept between 0.01 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => SetVisual(ref _fieldOfView, float.IsNaN(value) ? 60f : Math.Clamp(value, 0.01f, 179f));
    }
    private float _fieldOfView = 60f;

    /// <summary>True for an orthographic camera.</summary>
    public bool Orthographic
    {
        get => _orthographic;
        set => SetVisual(ref _orthographic, value);
    }
    private bool _orthographic = true;

    /// <summary>Half the visible height in world units (orthographic). Until set, the canvas half height
    /// on the current screen (960 on a 9:16 screen, more on taller ones).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize ?? CanvasHalfHeight(Host.Screen);
        set => SetVisual(ref _orthographicSize, value);
    }

    /// <summary>Distance of the near clipping plane (perspective drawing).</summary>
    public float NearClipPlane
    {
        get => _near;
        set => SetVisual(ref _near, value);
    }
    private float _near = 0.1f;

    /// <summary>Distance of the far clipping plane (perspective drawing).</summary>
    public float FarClipPlane
    {
        get => _far;
        set => SetVisual(ref _far, value);
    }
    private float _far = 1000f;

    /// <summary>True for the camera the 3D meshes are drawn through (instead of the main camera).</summary>
    public bool DrawsMeshes
    {
        get => _drawsMeshes;
        set => SetVisual(ref _drawsMeshes, value);
    }
    private bool _drawsMeshes;

    /// <summary>When set, the screen is cleared to this colour before the meshes are drawn.</summary>
    public Color? Background
    {
        get => _background;
        set => SetVisual(ref _background, value);
    }
    private Color? _background;

    /// <summary>The part of the screen the meshes are drawn into and clipped to, in screen units from the
    /// screen's lower-left corner (y up); null: the whole screen, an empty rectangle: nowhere. The
    /// projection takes this rectangle's shape, so the field of view spans its height.</summary>
    public RectF? Viewport
    {
        get => _viewport;
        set => SetVisual(ref _viewport, value);
    }
    private RectF? _viewport;

    /// <summary>Width divided by height of the screen, a 32-bit float.</summary>
    public float Aspect => Host.Screen.Aspect;

    /// <summary>Width of the screen in pixels.</summary>
    public int PixelWidth => Host.Screen.Width;

    /// <summary>Height of the screen in pixels.</summary>
    public int PixelHeight => Host.Screen.Height;

    /// <summary>The camera's position in world space.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The direction the camera looks in, in world space (unit length).</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));

    /// <summary>The camera's up direction in world space (unit length).</summary>
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Transform.Rotation));

    /// <summary>The active camera tagged "MainCamera" (the first one created), or null.</summary>
    public static Camera? Main(GameHost host)
    {
        var all = host.Objects.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Camera c && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.CompareTag("MainCamera")) return c;
        return null;
    }

    /// <summary>The active camera that draws the meshes, else the main camera, else null.</summary>
    public static Camera? ForMeshes(GameHost host)
    {
        var all = host.Objects.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Camera c && c.DrawsMeshes && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return c;
        return Main(host);
    }

    /// <summary>Turns the camera to look at a world point, keeping world y up (no change when the point is the camera's position).</summary>
    public void LookAt(Vector3 target) => LookAlong(target - Position, Vector3.UnitY);

    /// <summary>Turns the camera to look along a world direction with the given up direction.</summary>
    public void LookAlong(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        var f = Vector3.Normalize(direction);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the local axes x, y, z (System.Numerics multiplies row vectors).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Converts a screen pixel position (origin top-left, y down) to the world point on the
    /// camera's plane (orthographic) or at distance 1 along the ray through it (perspective).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, Orthographic ? 0f : 1f));

    /// <summary>Converts a screen pixel position plus a distance in front of the camera (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = Host.Screen;
        if (size.Width <= 0 || size.Height <= 0) return Transform.TransformPoint(new Vector3(0, 0, screen.Z));
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            // Width from the pixels themselves, so the x mapping matches the canvas's without rounding drift.
            halfW = halfH * size.Width / size.Height;
        }
        else
        {
            halfH = MathF.Tan(FieldOfView * MathF.PI / 360f) * screen.Z;
            halfW = halfH * size.Width / size.Height;
        }
        float nx = screen.X / size.Width * 2f - 1f;
        float ny = 1f - screen.Y / size.Height * 2f;
        var local = new Vector3(nx * halfW, ny * halfH, screen.Z);
        // Rotation and position only: the camera's scale does not stretch what it sees.
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    /// <summary>The canvas half height in canvas units for a screen (the canvas fits the 1080x1920 reference
    /// into the screen and extends to its shape).</summary>
    public static float CanvasHalfHeight(ScreenSize screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return Canvas.ReferenceResolution.Y / 2;
        float scale = MathF.Min(screen.Width / Canvas.ReferenceResolution.X, screen.Height / Canvas.ReferenceResolution.Y);
        return screen.Height / scale / 2f;
    }
}
