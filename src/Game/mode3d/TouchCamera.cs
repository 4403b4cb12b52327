using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;

/// <summary>Touch control of an orthographic camera: one finger pans; two fingers pan, turn about the view
/// axis and zoom, keeping the scene point under their midpoint under it.</summary>
public class TouchCamera : Component
{
    private readonly Vector2?[] oldTouchPositions = new Vector2?[2];
    private Vector2 oldTouchVector;
    private float oldTouchDistance;
    private Camera? myCamera;

    protected override void Start() => myCamera = GetComponent<Camera>();

    protected override void Update()
    {
        var camera = myCamera;
        if (camera == null) return;
        var touches = Host.Input.Touches;
        if (touches.Count == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
        }
        else if (touches.Count == 1)
        {
            if (oldTouchPositions[0] == null || oldTouchPositions[1] != null)
            {
                oldTouchPositions[0] = Up(touches[0].Position, camera);
                oldTouchPositions[1] = null;
            }
            else
            {
                var p = Up(touches[0].Position, camera);
                var local = (oldTouchPositions[0]!.Value - p) * camera.OrthographicSize / camera.PixelHeight * 2f;
                Transform.Position += Vector3.Transform(new Vector3(local, 0), Transform.Rotation);
                oldTouchPositions[0] = p;
            }
        }
        else
        {
            if (oldTouchPositions[1] == null)
            {
                oldTouchPositions[0] = Up(touches[0].Position, camera);
                oldTouchPositions[1] = Up(touches[1].Position, camera);
                oldTouchVector = oldTouchPositions[0]!.Value - oldTouchPositions[1]!.Value;
                oldTouchDistance = oldTouchVector.Length();
            }
            else
            {
                var screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
                var p = Up(touches[0].Position, camera);
                var q = Up(touches[1].Position, camera);
                var v = p - q;
                float d = v.Length();
                Transform.Position += ToWorld((oldTouchPositions[0]!.Value + oldTouchPositions[1]!.Value - screen) * camera.OrthographicSize / screen.Y);
                float sin = Math.Clamp((oldTouchVector.Y * v.X - oldTouchVector.X * v.Y) / oldTouchDistance / d, -1f, 1f);
                float degrees = MathF.Asin(sin) / (MathF.PI / 180f);
                Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
                camera.OrthographicSize *= oldTouchDistance / d;
                Transform.Position -= ToWorld((p + q - screen) * camera.OrthographicSize / screen.Y);
                oldTouchPositions[0] = p;
                oldTouchPositions[1] = q;
                oldTouchVector = v;
                oldTouchDistance = d;
            }
        }
    }

    // Touches arrive with y down the screen; the gestures are worked out with y up it.
    private static Vector2 Up(Vector2 screen, Camera camera) => new(screen.X, camera.PixelHeight - screen.Y);

    private Vector3 ToWorld(Vector2 local) => Vector3.Transform(new Vector3(local, 0), Transform.Rotation);
}
