using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>Builds one picker entry from its template: placed under the container at scale 1, labelled at
/// child 1 with the key's phrase (or the key itself), its switch joined to the container's group.</summary>
internal static class PickerEntry
{
    public static GameObject Build(Template template, Transform container, string? labelKey, Action<Toggle> onToggleValueChanged)
    {
        var host = container.GameObject.Host;
        var entry = host.Objects.Instantiate(template);
        entry.Transform.SetParent(container);
        entry.Transform.LocalScale = Vector3.One;

        var label = entry.GetChild(1).GetComponent<Text>()
            ?? throw new InvalidOperationException($"The picker entry '{entry.Name}' has no label at child 1.");
        var phrase = labelKey == null ? null : host.Localization.GetPhrase(labelKey);
        label.Content = string.IsNullOrEmpty(phrase) ? labelKey ?? "" : phrase;

        var toggle = entry.GetComponent<Toggle>()
            ?? throw new InvalidOperationException($"The picker entry '{entry.Name}' has no switch.");
        toggle.Group = container.GameObject.GetComponent<ToggleGroup>();
        toggle.OnValueChanged.AddListener(_ => onToggleValueChanged(toggle));
        return entry;
    }
}
