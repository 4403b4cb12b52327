using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>Shows a picker entry's state: its selection mark is visible and its label light while the
/// entry's switch is on.</summary>
public class PickerEntryMark : Component
{
    public GameObject? selection;
    public Text? label;
    public Color labelColor = Color.Black;
    public Color selectedLabelColor = Color.White;

    protected override void Awake()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        Show(toggle.IsOn);
        toggle.OnValueChanged.AddListener(Show);
    }

    private void Show(bool isOn)
    {
        selection?.SetActive(isOn);
        if (label != null) label.Color = isOn ? selectedLabelColor : labelColor;
    }
}
