using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>One instrument: its notes in stepping order, and its entry in the instrument picker.</summary>
public class Flute
{
    public string? name;
    public string? fullName;
    public List<Note>? notes;
    private GameObject? settingsButton;

    /// <summary>Builds this flute's picker entry from <paramref name="template"/> under <paramref name="container"/>.</summary>
    public void Initialize(Template template, Transform container) =>
        settingsButton = PickerEntry.Build(template, container, fullName, OnToggleValueChanged);

    /// <summary>Switches the entry on or off; a change notifies the entry's listener before this returns.</summary>
    public void SetTougleState(bool isOn) =>
        (settingsButton?.GetComponent<Toggle>() ?? throw new InvalidOperationException($"The flute '{name}' has no picker entry yet.")).IsOn = isOn;

    private void OnToggleValueChanged(Toggle toggle)
    {
        if (!toggle.IsOn) return;
        toggle.Host.Objects.FindObjectOfType<MainSceneController>()?.SetFluteByName(name ?? "", true);
    }
}
