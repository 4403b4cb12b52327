using System.Numerics;
using Fipple.Engine.Objects;

namespace Fipple.Engine.Rendering;

/// <summary>A camera: perspective (field of view) or orthographic (half height), looking along its forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 960f;

    /// <summary>True for an orthographic camera.</summary>
    public bool Orthographic { get; set; } = true;

    /// <summary>Width divided by height of the screen, a 32-bit float.</summary>
    public float Aspect => Host.Screen.Aspect;

    /// <summary>The camera tagged "MainCamera" (the first one found), or null.</summary>
    public static Camera? Main(Hosting.GameHost host)
    {
        foreach (var c in host.Objects.FindObjectsOfType<Camera>())
            if (c.GameObject.CompareTag("MainCamera")) return c;
        return null;
    }

    /// <summary>Converts a screen pixel position (origin top-left) to a world point on the camera's focal plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var size = Host.Screen;
        float nx = size.Width == 0 ? 0 : screen.X / size.Width * 2f - 1f;
        float ny = size.Height == 0 ? 0 : 1f - screen.Y / size.Height * 2f;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        return Transform.TransformPoint(new Vector3(nx * halfW, ny * halfH, 0));
    }
}
