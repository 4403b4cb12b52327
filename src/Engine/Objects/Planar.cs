using System.Numerics;

namespace Fipple.Engine.Objects;

/// <summary>Matrix help for the screen plane, where a zero depth scale must not make a transform singular.</summary>
public static class Planar
{
    /// <summary>Inverts the x/y part of a transform (depth left out), so that a UI element flattened in z
    /// (scale z = 0) can still be hit and scrolled. False only when the element is flat in x or y.</summary>
    public static bool Invert(in Matrix4x4 matrix, out Matrix4x4 inverse)
    {
        var flat = Matrix4x4.Identity;
        flat.M11 = matrix.M11; flat.M12 = matrix.M12;
        flat.M21 = matrix.M21; flat.M22 = matrix.M22;
        flat.M41 = matrix.M41; flat.M42 = matrix.M42;
        return Matrix4x4.Invert(flat, out inverse);
    }
}
