using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>The piano keyboard: builds one key per note of the current flute, follows the pointer over
/// the keys and resizes them in steps.</summary>
public class KeyboardController : Singleton<KeyboardController>
{
    private const string PianoKeyTag = "PianoKey";

    public Template? whiteKey;
    public Template? blackKey;
    public Transform? keysParent;
    public Button? btnPlus;
    public Button? btnMinus;
    private MainSceneController? sceneController;
    private OutputController? outputController;
    private bool wasGenerated;
    private bool wasResized;
    private readonly List<KeyProperty> whiteKeysList = new();
    private readonly List<KeyProperty> blackKeysList = new();
    private float resizedWhiteKeyWidth;
    private float resizedBlackKeyWidth;
    private float resizedBlackKeyPositionX;

    // Black keys without a white key a semitone above them: kept out of sight and destroyed at the next
    // rebuild, since they are not below keysParent.
    private readonly List<KeyProperty> unplacedBlackKeys = new();

    /// <summary>The white keys in creation order.</summary>
    public IReadOnlyList<KeyProperty> WhiteKeys => whiteKeysList;

    /// <summary>The black keys in creation order.</summary>
    public IReadOnlyList<KeyProperty> BlackKeys => blackKeysList;

    /// <summary>True once the keys have been resized by the user.</summary>
    public bool WasResized => wasResized;

    /// <summary>The remembered white width, black width and black position (0 = none yet).</summary>
    public (float whiteKeyWidth, float blackKeyWidth, float blackKeyPositionX) ResizedValues =>
        (resizedWhiteKeyWidth, resizedBlackKeyWidth, resizedBlackKeyPositionX);

    protected override void Awake()
    {
        sceneController = GetComponent<MainSceneController>();
        outputController = GetComponent<OutputController>();
        btnPlus?.OnClick.AddListener(() => ResizeKeyboard(true));
        btnMinus?.OnClick.AddListener(() => ResizeKeyboard(false));
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.PointerPressed)
        {
            var camera = Camera.Main(Host);
            if (camera == null) return;
            var world = camera.ScreenToWorldPoint(input.PointerPosition);
            var point = new Vector2(world.X, world.Y);
            var hit = Host.Physics.Raycast(point);
            if (hit != null && hit.GameObject.CompareTag(PianoKeyTag) && IsShownAt(hit.GameObject, input.PointerPosition))
                hit.GetComponent<KeyProperty>()?.Down();
        }
        else if (input.PointerReleased)
        {
            ReleaseKeys();
        }
    }

    // The key must be what the user sees under the pointer: a key scrolled out of the row's view keeps its
    // collider, and a page or dialog drawn over the keyboard hides the keys below it.
    private bool IsShownAt(GameObject key, Vector2 screenPosition)
    {
        for (var shown = Host.Events.Raycast(screenPosition); shown != null; shown = shown.Parent)
            if (shown.GetComponent<KeyProperty>() != null) return shown == key;
        return false;
    }

    public void GenerateKeyboard(List<Note> notes)
    {
        if (wasGenerated)
        {
            wasGenerated = false;
            DestroyKeyboard();
        }
        wasGenerated = true;
        var aspect = FindObjectOfType<ObjectsAligner>()?.aspectRatio;
        var controller = sceneController ?? MainSceneController.Instance;
        foreach (var note in notes)
        {
            // The data's one integer parser: int.Parse would also take trailing NUL characters.
            int midi = new[] { note.midiNumber ?? "" }.ToIntArray()[0];
            KeyProperty key;
            if (IsBlackKey(midi))
            {
                key = MakeKey(blackKey, "black");
                blackKeysList.Add(key);
            }
            else
            {
                key = MakeKey(whiteKey, "white");
                key.GameObject.SetParent(keysParent?.GameObject);
                key.Transform.LocalScale = Vector3.One;
                key.Transform.LocalPosition = new Vector3(0, 0, -7);
                if (aspect is AspectRatios.ASPECT_3_4 or AspectRatios.ASPECT_2_3 && key.GameObject.ChildCount > 0)
                {
                    var label = key.GameObject.GetChild(0).RectTransform;
                    if (label != null)
                    {
                        float y = aspect == AspectRatios.ASPECT_3_4 ? Constants.IPAD_KEY_TEXT_YPOS : Constants.KEY_TEXT_YPOS_2_3;
                        label.AnchoredPosition = new Vector2(label.AnchoredPosition.X, y);
                    }
                }
                whiteKeysList.Add(key);
            }
            key.midiKey = midi;
            key.noteName = note.name;
            key.SetNoteNameTxt(controller.GetNoteNameWithCurrentNaming(note.name ?? ""));
        }
        foreach (var key in blackKeysList) SetBlackKeyPosition(key);
        if (wasResized) ReturnResizedKeyboard();
        else FitBlackKeyLabels();
    }

    private KeyProperty MakeKey(Template? template, string colour)
    {
        if (template == null) throw new InvalidOperationException($"The keyboard has no {colour} key template.");
        var go = Instantiate(template);
        return go.GetComponent<KeyProperty>() ?? throw new InvalidOperationException($"The {colour} key template has no KeyProperty.");
    }

    public void DestroyKeyboard()
    {
        whiteKeysList.Clear();
        blackKeysList.Clear();
        foreach (var key in unplacedBlackKeys) Destroy(key.GameObject);
        unplacedBlackKeys.Clear();
        if (keysParent == null) return;
        for (int i = 0; i < keysParent.ChildCount; i++) Destroy(keysParent.GetChild(i).GameObject);
    }

    public void UpdateNaming()
    {
        var controller = sceneController ?? MainSceneController.Instance;
        foreach (var key in whiteKeysList) key.SetNoteNameTxt(controller.GetNoteNameWithCurrentNaming(key.noteName ?? ""));
        foreach (var key in blackKeysList) key.SetNoteNameTxt(controller.GetNoteNameWithCurrentNaming(key.noteName ?? ""));
        FitBlackKeyLabels();
    }

    // One type size for every black key: the largest at which each name fits its key on its own lines, so
    // that no key's name shrinks alone and none breaks differently from its neighbours.
    private void FitBlackKeyLabels()
    {
        if (blackKeysList.Count == 0 || SharedTypeSize.Metrics(Host) is not { } metrics) return;
        float size = float.MaxValue;
        foreach (var key in blackKeysList) size = MathF.Min(size, key.LargestLabelSize(metrics));
        foreach (var key in blackKeysList) key.SetLabelSize(size);
    }

    public void ReleaseKeys()
    {
        foreach (var key in whiteKeysList) key.Up();
        foreach (var key in blackKeysList) key.Up();
    }

    private void SetBlackKeyPosition(KeyProperty item)
    {
        KeyProperty? upper = null;
        foreach (var white in whiteKeysList)
        {
            if (white.midiKey == item.midiKey + 1)
            {
                upper = white;
                break;
            }
        }
        if (upper == null)
        {
            Host.Log.Error("There is no position for black key!");
            // Out of sight and out of reach of the pointer until the next rebuild removes it.
            item.GameObject.SetActive(false);
            unplacedBlackKeys.Add(item);
            return;
        }
        item.GameObject.SetParent(upper.GameObject);
        item.Transform.LocalScale = Vector3.One;
        item.Transform.LocalPosition = new Vector3(0, 0, -1);
        if (item.GameObject.RectTransform is { } rect) rect.AnchoredPosition = Constants.BLACKKEY_SPAWN_POSITION;
    }

    private static bool IsBlackKey(int midiNumber)
    {
        int pitchClass = midiNumber <= 11 ? midiNumber : midiNumber % 12;
        return pitchClass is 1 or 3 or 6 or 8 or 10;
    }

    public void ResizeKeyboard(bool isIncreasing)
    {
        wasResized = true;
        foreach (var key in whiteKeysList) key.Resize(isIncreasing);
        foreach (var key in blackKeysList) key.Resize(isIncreasing);
        FitBlackKeyLabels();
    }

    public void SetResizedValues(float resizedWhiteKeyWidth, float resizedBlackKeyWidth, float resizedBlackKeyPositionX)
    {
        if (resizedWhiteKeyWidth != 0) this.resizedWhiteKeyWidth = resizedWhiteKeyWidth;
        if (resizedBlackKeyWidth != 0) this.resizedBlackKeyWidth = resizedBlackKeyWidth;
        if (resizedBlackKeyPositionX != 0) this.resizedBlackKeyPositionX = resizedBlackKeyPositionX;
    }

    public void ReturnResizedKeyboard()
    {
        // A colour that was never resized has nothing remembered (0): its keys keep their first size.
        if (resizedWhiteKeyWidth != 0)
            foreach (var key in whiteKeysList) key.SetResizedValues(resizedWhiteKeyWidth, 0);
        if (resizedBlackKeyWidth != 0)
            foreach (var key in blackKeysList) key.SetResizedValues(resizedBlackKeyWidth, resizedBlackKeyPositionX);
        FitBlackKeyLabels();
    }
}
