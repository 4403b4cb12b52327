using Fipple.Engine.Rendering;

/// <summary>The main screen's palette: warm paper, dark ink, one teal accent, and the instrument's wood.</summary>
internal static class ChartStyle
{
    public static readonly Color Paper = Color.FromHex("#F6F1E7");
    public static readonly Color Surface = Color.FromHex("#FFFCF6");
    public static readonly Color SurfaceSunk = Color.FromHex("#EFE7DA");
    public static readonly Color Line = Color.FromHex("#E2D7C6");
    public static readonly Color Ink = Color.FromHex("#2E2A26");
    public static readonly Color Muted = Color.FromHex("#857A6F");
    public static readonly Color Faint = Color.FromHex("#D9CFC0");
    public static readonly Color Accent = Color.FromHex("#2F7D74");
    public static readonly Color AccentSoft = Color.FromHex("#DCEBE7");
    public static readonly Color OnAccent = Color.FromHex("#FFFFFF");
    /// <summary>Holes shaken in a trill.</summary>
    public static readonly Color Shaken = Color.FromHex("#C8553D");

    public static readonly Color Wood = Color.FromHex("#EAD6B3");
    public static readonly Color WoodShade = Color.FromHex("#D9BF94");
    public static readonly Color WoodEdge = Color.FromHex("#B8956A");
    public static readonly Color WoodDark = Color.FromHex("#6E5238");
    public static readonly Color HoleOpen = Color.FromHex("#FFFDF8");
    public static readonly Color HoleRim = Color.FromHex("#5A4330");
}
