using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;

namespace Fipple.Tests.Engine.UI;

public class ToggleTests
{
    /// <summary>Three entries of one group, like a picker: each listener writes "name on" or "name off".</summary>
    private sealed class Picker : IDisposable
    {
        public readonly TestHost T = new();
        public readonly ToggleGroup Group;
        public readonly Toggle[] Entries;
        public readonly List<string> Notes = new();

        public Picker(bool allowSwitchOff = false)
        {
            var list = T.Element(T.Canvas(), "list", Vector2.Zero, new Vector2(600, 600), image: false);
            Group = list.AddComponent<ToggleGroup>();
            Group.AllowSwitchOff = allowSwitchOff;
            list.AddComponent<VerticalLayoutGroup>();
            Entries = new Toggle[3];
            for (int i = 0; i < 3; i++)
            {
                var entry = T.Element(list, "entry" + i, Vector2.Zero, new Vector2(600, 100));
                var toggle = entry.AddComponent<Toggle>();
                toggle.Group = Group;
                var name = entry.Name;
                toggle.OnValueChanged.AddListener(on => Notes.Add($"{name} {(on ? "on" : "off")}"));
                Entries[i] = toggle;
            }
        }

        public bool[] States => Entries.Select(e => e.IsOn).ToArray();

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Switching_one_on_switches_the_previous_one_off_first_and_every_listener_runs_before_the_setter_returns()
    {
        using var p = new Picker();
        p.Entries[0].IsOn = true;
        Assert.Equal(new[] { "entry0 on" }, p.Notes);

        p.Notes.Clear();
        bool[]? seenByListener = null;
        p.Entries[2].OnValueChanged.AddListener(_ => seenByListener = p.States);
        p.Entries[2].IsOn = true;

        Assert.Equal(new[] { "entry0 off", "entry2 on" }, p.Notes);
        Assert.Equal(new[] { false, false, true }, seenByListener);
        Assert.Equal(p.Entries[2], p.Group.ActiveToggle);
    }

    [Fact]
    public void Switching_an_entry_that_is_already_on_on_again_notifies_nobody()
    {
        using var p = new Picker();
        p.Entries[1].IsOn = true;
        p.Notes.Clear();

        p.Entries[1].IsOn = true;
        p.T.Click("entry1");

        Assert.Empty(p.Notes);
        Assert.Equal(new[] { false, true, false }, p.States);
    }

    [Theory]
    [InlineData(false, new[] { "entry2 on", "entry2 off", "entry0 on" })]
    [InlineData(true, new[] { "entry2 on", "entry2 off", "entry0 on", "entry0 off" })]
    public void Clicks_go_through_the_event_system_and_only_a_group_that_allows_it_lets_the_on_entry_switch_off(bool allowSwitchOff, string[] notes)
    {
        using var p = new Picker(allowSwitchOff);
        p.T.Click("entry2");
        p.T.Click("entry0");
        p.T.Click("entry0");

        Assert.Equal(notes, p.Notes);
        Assert.Equal(new[] { !allowSwitchOff, false, false }, p.States);
    }

    [Fact]
    public void A_silent_switch_on_still_keeps_the_group_one_of_many_and_a_destroyed_entry_leaves_it()
    {
        using var p = new Picker();
        p.Entries[0].IsOn = true;
        p.Notes.Clear();

        p.Entries[1].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, true, false }, p.States);
        Assert.Empty(p.Notes);

        p.T.Host.Objects.Destroy(p.Entries[1].GameObject);
        p.T.Step();
        Assert.DoesNotContain(p.Entries[1], p.Group.Toggles);
        p.Entries[2].IsOn = true;
        Assert.Equal(new[] { "entry2 on" }, p.Notes);
    }
}
