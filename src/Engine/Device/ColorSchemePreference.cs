namespace Fipple.Engine.Device;

/// <summary>The desktop's preferred colour scheme, as the settings portal reports it.</summary>
public enum ColorSchemePreference
{
    /// <summary>The user chose none; apps pick their own (light here).</summary>
    NoPreference = 0,
    /// <summary>Dark.</summary>
    Dark = 1,
    /// <summary>Light.</summary>
    Light = 2,
}
