using Fipple.Engine.Objects;

/// <summary>Keeps a label inside a turning drawing readable: its absolute angle stays at <see cref="angle"/>
/// whichever way the drawing is turned.</summary>
public class UprightLabel : Component
{
    /// <summary>The absolute angle in degrees the label keeps (90: reads upwards).</summary>
    public float angle;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var transform = GameObject.Transform;
        if (MathF.Abs(Delta(transform.RotationZDegrees, angle)) > 0.01f) transform.RotationZDegrees = angle;
    }

    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
