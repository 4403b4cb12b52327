using Fipple.Engine.Hosting;
using Fipple.Engine.Rendering;

/// <summary>Puts a palette on a host, and measures how far two colours stand apart.</summary>
internal static class Theme
{
    /// <summary>Draws the host's screens with the dark palette (true) or as built, in the light one (false).</summary>
    public static void Apply(GameHost host, bool dark)
    {
        if (dark) host.Colors.Set(ChartStyle.DarkPalette.Select(e => (e.Light, e.Dark)));
        else host.Colors.Clear();
    }

    /// <summary>The colour as drawn on this host.</summary>
    public static Color Shown(GameHost host, Color color) => host.Colors.Resolve(color);

    /// <summary>The contrast ratio of two opaque colours (1 to 21).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
