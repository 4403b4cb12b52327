using Fipple.Engine.Objects;

public class NamingConventionProperty
{
    public string? name;
    public NamingItem[]? notes;
    private GameObject? settingsButton = null;

    public string GetNoteName(string noteName) => "";

    public void Initialize(Template template, Transform container) { }

    public void SetTougleState(bool isOn) { _ = settingsButton; }
}
