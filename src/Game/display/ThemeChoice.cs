/// <summary>Which palette the app is drawn with.</summary>
public enum ThemeChoice
{
    /// <summary>Follow the desktop's colour-scheme preference (light when it states none).</summary>
    System,
    /// <summary>Always light.</summary>
    Light,
    /// <summary>Always dark.</summary>
    Dark,
}
