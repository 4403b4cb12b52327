namespace Fipple.Engine.Device;

/// <summary>Where the desktop's appearance preferences come from (the settings portal on Linux desktops).</summary>
public interface IDesktopAppearance : IDisposable
{
    /// <summary>The current colour-scheme preference, or null when the desktop offers none (no portal).</summary>
    ColorSchemePreference? ReadColorScheme();

    /// <summary>Raised when the preference changes; may be raised on any thread.</summary>
    event Action<ColorSchemePreference>? ColorSchemeChanged;
}
