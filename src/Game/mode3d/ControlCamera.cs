using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>
/// Moves the 3D camera rig through the panorama positions, one step per press of the camera-position
/// button, and names the position in two labels. The last position hands over to the free camera: a drag
/// orbits the instrument, the wheel zooms, a double click goes back to position I. At every position the
/// camera comes as near as lets the position's subject fill the view.
/// </summary>
public class ControlCamera : Component
{
    public float[] cameraZoom = Array.Empty<float>();
    public Vector3[] panoramaPosiotions = Array.Empty<Vector3>();
    public Vector3[] panoramaAngel = Array.Empty<Vector3>();
    public Transform? main;
    private int currentPosition = -1;
    private Text? textCameraPosiotion;
    private Text? textCameraPosiotionAlt;
    private Camera? myCamera;
    private bool isCameraFree;
    private bool isTouch;
    private double lastRelease = double.NegativeInfinity;
    private Vector2 lastPointer;
    private bool dragging;

    /// <summary>The point the free camera orbits (the instrument's centre, in the rig's parent space).</summary>
    public Vector3 orbitCentre;

    /// <summary>The position the free camera is entered from (the eighth, "Free"); -1: never.</summary>
    public int freePosition = 7;

    internal int CurrentPosition => currentPosition;
    internal bool IsCameraFree => isCameraFree;

    /// <summary>Raised after the rig or the field of view changed (a redraw is due).</summary>
    public event Action? Moved;

    protected override void Start()
    {
        myCamera = GetComponent<Camera>();
        textCameraPosiotion = Host.Objects.FindIncludingInactive("TextPositionCamera3D")?.GetComponentInChildren<Text>(true);
        textCameraPosiotionAlt = Host.Objects.FindIncludingInactive("TextPositionCamera3DAlt")?.GetComponentInChildren<Text>(true);
        currentPosition = -1;
        ClickOnPannelPanorama();
        WriteLabels();
    }

    public void ClickOnPannelPanorama()
    {
        // From the free view the button goes back to position I, as a double click does.
        if (isCameraFree)
        {
            isTouch = true;
            ResumeFreeCamera();
            return;
        }
        isTouch = true;
        currentPosition++;
        if (currentPosition >= panoramaPosiotions.Length)
        {
            currentPosition = -1;
            currentPosition++;
        }
        if (main != null)
        {
            main.LocalPosition = panoramaPosiotions[currentPosition];
            var angles = panoramaAngel[currentPosition];
            main.LocalRotation = Euler(angles.LengthSquared() < 1e-10f ? panoramaAngel[0] : angles);
        }
        if (myCamera != null) myCamera.FieldOfView = cameraZoom[currentPosition];
        FitToView();
        WriteLabels();
        if (currentPosition == freePosition) isCameraFree = true;
        Moved?.Invoke();
    }

    /// <summary>Leaves the free camera and goes back to position I.</summary>
    public void ResumeFreeCamera()
    {
        isCameraFree = false;
        currentPosition = -1;
        ClickOnPannelPanorama();
    }

    protected override void Update()
    {
        if (isCameraFree) FreeCamera();
    }

    private void FreeCamera()
    {
        var input = Host.Input;
        var screen = Host.Screen;
        if (input.PointerReleased)
        {
            double now = Host.Time.Time;
            var p = input.PointerPosition;
            if (now - lastRelease < 0.25f && p.X / screen.Width < 0.5f && p.Y / screen.Height < 0.85f)
            {
                lastRelease = now;
                ResumeFreeCamera();
                return;
            }
            lastRelease = now;
        }
        if (main == null || myCamera == null) return;

        // Desktop: a drag that starts off the buttons orbits, the wheel zooms.
        if (input.PointerPressed)
        {
            dragging = Host.Events.Raycast(input.PointerPosition) == null;
            lastPointer = input.PointerPosition;
        }
        if (dragging && input.PointerHeld && input.Touches.Count == 0)
        {
            var delta = input.PointerPosition - lastPointer;
            lastPointer = input.PointerPosition;
            if (delta != Vector2.Zero) Orbit(delta.X * 0.3f, delta.Y * 0.3f);
        }
        if (!input.PointerHeld) dragging = false;
        if (input.WheelDelta != 0)
        {
            myCamera.FieldOfView = Math.Clamp(myCamera.FieldOfView - input.WheelDelta * 2.5f, 6f, 75f);
            Moved?.Invoke();
        }

        var touches = input.Touches;
        if (touches.Count > 0 && touches[0].Position.X / screen.Width <= 0.5f)
        {
            if (touches.Count == 1 && touches[0].Delta != Vector2.Zero)
            {
                var d = touches[0].Delta;
                main.Rotation = Euler(new Vector3(d.Y * 0.2f, 0, -(0.2f * d.X))) * main.Rotation;
                Moved?.Invoke();
            }
            else if (touches.Count >= 2)
            {
                var d0 = touches[0].Delta;
                var d1 = touches[1].Delta;
                bool sameWay = (d0.X > 0 && d1.X > 0) || (d0.X < 0 && d1.X < 0) || (d0.Y > 0 && d1.Y > 0) || (d0.Y < 0 && d1.Y < 0);
                if (sameWay) main.LocalPosition += new Vector3(d0.X * 0.01f, 0, d0.Y * 0.01f);
                else if (MathF.Sign(d0.Y) * MathF.Sign(d1.Y) < 0)
                {
                    float before = Vector2.Distance(touches[0].Position - d0, touches[1].Position - d1);
                    float now = Vector2.Distance(touches[0].Position, touches[1].Position);
                    myCamera.FieldOfView = Math.Clamp(myCamera.FieldOfView + (before - now) * 0.04f, 6f, 75f);
                }
                Moved?.Invoke();
            }
        }
        else if (touches.Count == 0 && !isTouch)
        {
            main.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f * MathF.PI / 180f);
            Moved?.Invoke();
        }
    }

    /// <summary>Share of the view's half width and half height the whole instrument (or the model) fills.</summary>
    public const float FitMargin = 0.94f;

    /// <summary>Share of the view the subject of a close view (a hand's holes, the foot) fills: the fingers
    /// round it stay in the picture.</summary>
    public const float CloseFitMargin = 0.8f;

    private readonly List<Vector3> viewPoints = new();

    /// <summary>Where the camera stands in the rig so that the subject fills its view: along the view (negative:
    /// further back than the position's place) and across it.</summary>
    internal Vector3 Offset { get; private set; }

    /// <summary>
    /// Moves the camera along its view and across it until the position's subject (the left hand's holes for
    /// IV, the right hand's for V, the foot for VI, the instrument for I and VII, the whole model with the hands
    /// otherwise) fills the view's rectangle (the camera's viewport, else the screen), centred. The position
    /// gives the direction of the view; how near the camera comes follows the body, so a large body is seen
    /// from further away and the hands, which keep a player's size, look small against it.
    /// </summary>
    public void FitToView()
    {
        var model = FindObjectOfType<Instrument3d>();
        if (main == null || myCamera == null || model == null) return;
        int position = Math.Max(0, currentPosition);
        viewPoints.Clear();
        model.AddSubjectPoints(viewPoints, position, withHands: FindObjectOfType<DesktopLayout>()?.IsWide ?? false);
        var inverse = Quaternion.Conjugate(main.Rotation);
        var eye = main.Position;
        for (int i = 0; i < viewPoints.Count; i++) viewPoints[i] = Vector3.Transform(viewPoints[i] - eye, inverse);

        var screen = Host.Screen;
        float aspect = myCamera.Viewport is { Width: > 0, Height: > 0 } v ? v.Width / v.Height
            : screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        float tanH = MathF.Tan(myCamera.FieldOfView * MathF.PI / 360f) * (position is 3 or 4 or 5 ? CloseFitMargin : FitMargin);
        float tanW = tanH * aspect;
        float near = myCamera.NearClipPlane * 2;

        var offset = Vector3.Zero;
        if (viewPoints.Count > 0)
        {
            // Seen from d further back, a point at depth z fits while |x - shift| <= (z + d) tan: every
            // point allows a range of shifts, which widens as d grows; the least d where the ranges of all
            // points meet is the closest fit, and the middle of what they share centres the subject. d may be
            // negative: the camera comes closer, but never past the nearest point.
            float lo = float.MaxValue;
            foreach (var c in viewPoints) lo = MathF.Min(lo, c.Z - near * 2);
            lo = -MathF.Max(0, lo);
            float hi = MathF.Max(1, lo + 1);
            while (!Shift(hi, tanW, tanH, near, out _) && hi < 1e6f) hi *= 2;
            for (int i = 0; i < 30; i++)
            {
                float mid = (lo + hi) / 2;
                if (Shift(mid, tanW, tanH, near, out _)) hi = mid; else lo = mid;
            }
            Shift(hi, tanW, tanH, near, out var across);
            offset = new Vector3(across, -hi);
        }
        Offset = offset;
        Transform.LocalPosition = offset;
        Moved?.Invoke();
    }

    private bool Shift(float back, float tanW, float tanH, float near, out Vector2 across)
    {
        float x0 = float.MinValue, x1 = float.MaxValue, y0 = float.MinValue, y1 = float.MaxValue;
        foreach (var c in viewPoints)
        {
            float z = c.Z + back;
            if (z < near) { across = default; return false; }
            x0 = MathF.Max(x0, c.X - z * tanW); x1 = MathF.Min(x1, c.X + z * tanW);
            y0 = MathF.Max(y0, c.Y - z * tanH); y1 = MathF.Min(y1, c.Y + z * tanH);
        }
        across = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        return x0 <= x1 && y0 <= y1;
    }

    // Turns the rig round the orbit centre: across the screen about the vertical, up and down about the
    // rig's own x axis, keeping the camera upright.
    private void Orbit(float yawDegrees, float pitchDegrees)
    {
        var rig = main!;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var right = Vector3.Transform(Vector3.UnitX, rig.LocalRotation);
        var pitch = Quaternion.CreateFromAxisAngle(right, pitchDegrees * MathF.PI / 180f);
        var turn = Quaternion.Normalize(yaw * pitch);
        var offset = Vector3.Transform(rig.LocalPosition - orbitCentre, turn);
        var rotation = Quaternion.Normalize(turn * rig.LocalRotation);
        // Stay off the poles, where the camera would roll over.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (MathF.Abs(forward.Y) > 0.97f) return;
        rig.LocalPosition = orbitCentre + offset;
        rig.LocalRotation = rotation;
        Moved?.Invoke();
    }

    private void WriteLabels()
    {
        string text = currentPosition switch
        {
            0 => "I", 1 => "II", 2 => "III", 3 => "IV", 4 => "V", 5 => "VI", 6 => "VII",
            7 => Host.Localization.GetPhrase("Free") ?? "Free",
            _ => "",
        };
        if (textCameraPosiotion != null) textCameraPosiotion.Content = text;
        if (textCameraPosiotionAlt != null) textCameraPosiotionAlt.Content = text;
    }

    /// <summary>The rotation of Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }
}
