using Fipple.Engine.UI;

/// <summary>The theme and hand-order switches of the naming page: they show the run's choices and pass a
/// click on to the <see cref="ThemeController"/>, which stores it.</summary>
public sealed class ThemeOptions : Fipple.Engine.Objects.Component
{
    /// <summary>The system, light and dark switches, in <see cref="ThemeChoice"/> order.</summary>
    public Toggle[] themeToggles = Array.Empty<Toggle>();
    public Toggle? leftHandedToggle;

    private ThemeController? theme;

    protected override void Start()
    {
        theme = ThemeController.Of(Host);
        if (theme == null)
        {
            // Without the start-up screen's controller the switches have nothing to steer.
            GameObject.SetActive(false);
            return;
        }
        for (int i = 0; i < themeToggles.Length; i++)
        {
            var choice = (ThemeChoice)i;
            themeToggles[i].OnValueChanged.AddListener(on => { if (on && theme.Choice != choice) theme.SetChoice(choice); });
        }
        leftHandedToggle?.OnValueChanged.AddListener(on => { if (theme.LeftHanded != on) theme.SetLeftHanded(on); });
        theme.Changed += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (theme != null) theme.Changed -= Show;
    }

    private void Show()
    {
        if (theme == null) return;
        // Setting the switches notifies their looks; the listeners above see the choice already made.
        themeToggles[(int)theme.Choice].IsOn = true;
        if (leftHandedToggle != null) leftHandedToggle.IsOn = theme.LeftHanded;
    }
}
