using Fipple.Engine.Objects;

public class Flute
{
    public string? name;
    public string? fullName;
    public List<Note>? notes;
    private GameObject? settingsButton = null;

    public void Initialize(Template template, Transform container) { }

    public void SetTougleState(bool isOn) { _ = settingsButton; }
}
