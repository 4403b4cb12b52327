namespace Fipple.Engine.Hosting;

/// <summary>A screen size in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    /// <summary>Width divided by height, as a 32-bit float (0 for an empty screen).</summary>
    public float Aspect => Height == 0 ? 0f : (float)Width / Height;

    /// <summary>Parses "WIDTHxHEIGHT" (both positive); null when malformed.</summary>
    public static ScreenSize? Parse(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)) return null;
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) return null;
        return new ScreenSize(w, h);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Width}x{Height}";
}
