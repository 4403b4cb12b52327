using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>One type size per list of labels: the toolbar, the top-bar tabs, the picker entries, the lessons,
/// and the legend. (The diagram's hand names follow the legend's size: see <see cref="LegibleLabel"/>.)</summary>
public sealed partial class MainSceneBuilder
{
    private void BuildTypeSizes()
    {
        var sizes = Ui.Create(host, "TypeSizes", canvas, Ui.Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        List(sizes, "Toolbar", 34, 2, LabelsOf("BtnPiano", "BtnLessons", "BtnHelp", "BtnYouTube"));
        List(sizes, "TopBarTabs", 40, 2, LabelsOf("BtnFingering", "BtnNaming", "BtnFingering3D", "BtnNaming3D"));
        List(sizes, "Lessons", 44, 2, LabelsOf("BtnCourse1", "BtnCourse2", "BtnCourse3", "BtnCourse4", "BtnCourse5", "BtnCourse6"));
        List(sizes, "Legend", LegendTextSize, 2, LabelsOf(Find("LegendRows"), "Row0", "Row1", "Row2", "Row3"));
        foreach (var (list, content) in new[] { ("FlutesList", "FlutesListContent"), ("NamingList", "NamingListContent") })
            if (TryFind(content) is { } container)
            {
                var fit = List(sizes, list, 42, 2, new List<Text>());
                fit.container = container.Transform;
            }
    }

    private SharedTypeSize List(GameObject parent, string name, float size, int lines, List<Text> labels)
    {
        var fit = Ui.Create(host, name, parent, Ui.Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero).AddComponent<SharedTypeSize>();
        fit.size = size;
        fit.maxLines = lines;
        fit.labels = labels;
        return fit;
    }

    private List<Text> LabelsOf(params string[] names) => LabelsOf(canvas, names);

    // The first label below each named element (the buttons' captions are their "Label" children).
    private List<Text> LabelsOf(GameObject root, params string[] names)
    {
        var list = new List<Text>();
        foreach (var name in names)
        {
            var element = root.FindDescendant(name);
            if (element?.GetComponentInChildren<Text>(includeInactive: true) is { } text) list.Add(text);
        }
        return list;
    }
}
