using Fipple.Engine.Device;
using Fipple.Engine.Hosting;
using Fipple.Engine.Input;
using Fipple.Engine.Objects;

/// <summary>
/// The app's theme and hand order for the whole run: the stored (or given) choices, the desktop's
/// colour-scheme preference when the choice is "system", and the key T, which switches to the other
/// palette and stores it. Lives on an object that survives scene loads.
/// </summary>
public sealed class ThemeController : Component
{
    public const string THEME = "THEME";
    public const string LEFT_HANDED = "LEFT_HANDED";

    /// <summary>The choice given on the command line for this run, or null to use the stored one.</summary>
    public ThemeChoice? themeOverride;

    /// <summary>Left-handed given on the command line for this run, or null to use the stored choice.</summary>
    public bool? leftHandedOverride;

    private IDesktopAppearance? appearance;
    private ColorSchemePreference? desktop;

    /// <summary>Raised after the palette or the hand order changed.</summary>
    public event Action? Changed;

    /// <summary>The current choice.</summary>
    public ThemeChoice Choice { get; private set; }

    /// <summary>True while the dark palette is shown.</summary>
    public bool IsDark { get; private set; }

    /// <summary>True when the chart is drawn for a player who holds the right hand above the left.</summary>
    public bool LeftHanded { get; private set; }

    /// <summary>The controller of this host, or null before the start-up screen made it.</summary>
    public static ThemeController? Of(GameHost host) => host.Objects.FindObjectOfType<ThemeController>();

    protected override void Awake()
    {
        Choice = themeOverride ?? Parse(Host.Settings.GetString(THEME)) ?? ThemeChoice.System;
        LeftHanded = leftHandedOverride ?? Host.Settings.GetInt(LEFT_HANDED, 0) == 1;
        appearance = Host.Options.Appearance;
        if (appearance != null)
        {
            desktop = appearance.ReadColorScheme();
            appearance.ColorSchemeChanged += OnDesktopChanged;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (appearance != null) appearance.ColorSchemeChanged -= OnDesktopChanged;
    }

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.T)) SetChoice(IsDark ? ThemeChoice.Light : ThemeChoice.Dark);
    }

    /// <summary>Chooses the theme and stores the choice at once.</summary>
    public void SetChoice(ThemeChoice choice)
    {
        Choice = choice;
        Host.Settings.SetString(THEME, StoredName(choice));
        Host.Settings.Save();
        Refresh();
    }

    /// <summary>Chooses the hand order and stores it at once.</summary>
    public void SetLeftHanded(bool leftHanded)
    {
        LeftHanded = leftHanded;
        Host.Settings.SetInt(LEFT_HANDED, leftHanded ? 1 : 0);
        Host.Settings.Save();
        Refresh();
    }

    /// <summary>The choice named "light", "dark" or "system" (any case), or null.</summary>
    public static ThemeChoice? Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "light" => ThemeChoice.Light,
        "dark" => ThemeChoice.Dark,
        "system" => ThemeChoice.System,
        _ => null,
    };

    /// <summary>The stored name of a choice.</summary>
    public static string StoredName(ThemeChoice choice) => choice.ToString().ToLowerInvariant();

    // The portal may speak from its own thread; the palette changes on the main thread.
    private void OnDesktopChanged(ColorSchemePreference preference) => Host.Post(() =>
    {
        if (IsDestroyed) return;
        desktop = preference;
        Refresh();
    });

    private void Refresh()
    {
        bool dark = Choice switch
        {
            ThemeChoice.Dark => true,
            ThemeChoice.Light => false,
            _ => desktop == ColorSchemePreference.Dark,
        };
        IsDark = dark;
        Theme.Apply(Host, dark);
        Changed?.Invoke();
    }
}
