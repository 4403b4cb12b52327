using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// The trill control of the main screen: shown while the current note has trills, a click steps through
/// them (and back to none). The chosen trill's fingering shows on the hole diagram with the shaken holes in
/// their own look, until the note, its variant or the flute changes.
/// </summary>
public class TrillView : Component
{
    public GameObject? trillPanel;
    public Button? btnTrill;
    public Text? txtTrill;

    /// <summary>Name of the marker each hole of the main diagram gets for a shaken hole.</summary>
    public const string ShakenMarkerName = "TrillShaken";

    private MainSceneController controller = null!;
    private OutputController output = null!;
    private List<FluteTrills>? trills;
    private Note? shownNote;
    private int shownVariant = -1;
    private IReadOnlyList<Trill> current = Array.Empty<Trill>();
    private int chosen = -1;
    private readonly List<GameObject?> markers = new();

    /// <summary>The trill shown on the diagram, or null.</summary>
    internal Trill? Chosen => chosen >= 0 && chosen < current.Count ? current[chosen] : null;

    /// <summary>The current note's trills.</summary>
    internal IReadOnlyList<Trill> Current => current;

    protected override void Awake()
    {
        controller = GetComponent<MainSceneController>()!;
        output = GetComponent<OutputController>()!;
        btnTrill?.OnClick.AddListener(NextTrill);
    }

    protected override void Update()
    {
        // The piano panel takes the lower part of the screen, where the control sits.
        bool wanted = current.Count > 0 && !output.IsPianoShown;
        if (trillPanel != null && trillPanel.ActiveSelf != wanted) trillPanel.SetActive(wanted);

        var note = controller.CurrentNote;
        if (ReferenceEquals(note, shownNote) && controller.CurrentVariantIndex == shownVariant) return;
        // The display has already drawn the new note; the trill of the old one is gone with it.
        shownNote = note;
        shownVariant = controller.CurrentVariantIndex;
        chosen = -1;
        HideMarkers();
        trills ??= TrillsLoader.LoadTrills(Host);
        current = note == null || !DiagramIsFlat() ? Array.Empty<Trill>() : NoteTrills(note);
        trillPanel?.SetActive(current.Count > 0 && !output.IsPianoShown);
        UpdateLabel();
    }

    /// <summary>Shows the next trill of the note; after the last, the note's own fingering again.</summary>
    public void NextTrill()
    {
        if (current.Count == 0) return;
        chosen = chosen + 1 >= current.Count ? -1 : chosen + 1;
        HideMarkers();
        if (Chosen is { } trill) ShowOnDiagram(trill);
        else output.ResetHoles();
        UpdateLabel();
    }

    private IReadOnlyList<Trill> NoteTrills(Note note)
    {
        var all = TrillsLoader.For(trills!, controller.CurrentFlute?.name);
        int count = 0;
        foreach (var t in all) if (t.note == note.name) count++;
        if (count == 0) return Array.Empty<Trill>();
        var list = new List<Trill>(count);
        foreach (var t in all) if (t.note == note.name) list.Add(t);
        return list;
    }

    // The 3D instrument's holes are not UI elements; the trill control belongs to the flat diagram.
    private bool DiagramIsFlat() => output.holes.Count > 0 && output.holes[0].RectTransform != null;

    private void UpdateLabel()
    {
        if (txtTrill == null) return;
        var trill = Chosen;
        txtTrill.Content = trill == null
            ? Ui.Phrase(Host, "Trill", "Trill")
            : "tr " + FirstName(trill.note) + " - " + FirstName(trill.upperNote);
    }

    private string FirstName(string? note)
    {
        var name = controller.GetNoteNameWithCurrentNaming(note ?? "");
        int split = name.IndexOf(" / ", StringComparison.Ordinal);
        return split < 0 ? name : name[..split];
    }

    // The held fingering with the same markers the display uses (child 1 of a hole, its looks' full and
    // half drawings), then the shaken marker over each shaken hole.
    private void ShowOnDiagram(Trill trill)
    {
        var held = FingeringDiagram.Tokens(trill.holesIndexes ?? "");
        for (int n = 0; n < output.holes.Count; n++)
        {
            var marker = output.holes[n].GetChild(1);
            bool covered = held.TryGetValue(n, out bool half);
            marker.SetActive(covered);
            if (!covered) continue;
            for (int look = 1; look < marker.ChildCount && look <= 2; look++)
            {
                var shape = marker.GetChild(look);
                if (shape.ChildCount < 2) continue;
                shape.GetChild(0).SetActive(!half);
                shape.GetChild(1).SetActive(half);
            }
        }
        foreach (var (hole, shakenHalf) in FingeringDiagram.Tokens(trill.shakenHoles ?? ""))
        {
            if (hole < 0 || hole >= output.holes.Count) continue;
            var marker = Marker(hole);
            marker.SetActive(true);
            if (marker.ChildCount < 2) continue;
            // A pair's marker has one child per small hole: shaken is what the finger moves.
            var (left, right) = FingeringDiagram.SmallHoles(held.ContainsKey(hole), held.GetValueOrDefault(hole), true, shakenHalf);
            marker.GetChild(0).SetActive(left == FingeringDiagram.HoleShown.Shaken);
            marker.GetChild(1).SetActive(right == FingeringDiagram.HoleShown.Shaken);
        }
    }

    private void HideMarkers()
    {
        foreach (var marker in markers) marker?.SetActive(false);
    }

    // Made on first use, as the hole's last child so that the display's marker stays child 1 and the
    // shaken look draws over it.
    private GameObject Marker(int hole)
    {
        while (markers.Count < output.holes.Count) markers.Add(null);
        if (markers[hole] is { } made) return made;
        var holeObject = output.holes[hole];
        var marker = Ui.Stretch(Host, ShakenMarkerName, holeObject);
        bool isDouble = hole >= DiagramLook.FirstDoubleHole;
        float d = isDouble ? DiagramLook.SmallHoleSize : DiagramLook.HoleSize;
        foreach (float x in isDouble ? new[] { -DiagramLook.SmallHoleOffset, DiagramLook.SmallHoleOffset } : new[] { 0f })
        {
            var part = Ui.Create(Host, "Part", marker, Ui.Center, Ui.Center, Ui.Center, new Vector2(x, 0), new Vector2(d, d));
            FingeringDiagram.ShakenDisc(Host, part, Vector2.Zero, d);
        }
        markers[hole] = marker;
        return marker;
    }
}
