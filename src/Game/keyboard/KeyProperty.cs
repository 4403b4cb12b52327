using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Physics2D;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

/// <summary>One piano key: its note, its pressed state and its size steps.</summary>
public class KeyProperty : Component, IDragHandler
{
    private static readonly Color PressedBlackColor = Color.FromBytes(50, 50, 50);
    private static readonly Color PressedWhiteColor = Color.FromBytes(200, 200, 200);
    private const float SmallestLabelShare = 0.4f;

    // The black key's steps follow the white key's, worked out in 32-bit floats like the sizes themselves.
    private static readonly float BlackKeySizeStep = Constants.KEYSIZE_CHANGING_STEP * Constants.KEYSIZE_RELATION;
    private static readonly float WhiteKeySteps = MathF.Round((Constants.MAX_WHITEKEY_WIDTH - Constants.MIN_WHITEKEY_WIDTH) / Constants.KEYSIZE_CHANGING_STEP);
    private static readonly float BlackKeyPositionStep = (Constants.MAX_BLACKKEY_POSITION_X - Constants.MIN_BLACKKEY_POSITION_X) / WhiteKeySteps;

    public KeyType type;
    public int midiKey;
    public string? noteName;
    private Text? txtNoteName;
    private float labelSize;
    private bool isPressed;
    private MainSceneController? sceneController;
    private OutputController? outputController;
    private RectTransform? keyRect;
    private KeyboardController? keyboardController;
    private BoxCollider2D? boxCollider;
    private float newWidthX;
    private float newPositionX;
    private Image? image;

    /// <summary>True while the key is held down.</summary>
    public bool IsPressed => isPressed;

    /// <summary>The key's label.</summary>
    public Text? NoteNameText => txtNoteName;

    protected override void OnEnable() => SetUp();

    private void SetUp()
    {
        txtNoteName = GameObject.GetComponentInChildren<Text>(includeInactive: true);
        // The size the label was made with: the most a shared size may give it.
        if (labelSize == 0 && txtNoteName != null) labelSize = txtNoteName.FontSize;
        keyRect = GameObject.RectTransform;
        image = GetComponent<Image>();
        boxCollider = GetComponent<BoxCollider2D>();
        sceneController = MainSceneController.Instance;
        outputController = OutputController.Instance;
        keyboardController = KeyboardController.Instance;
    }

    private void EnsureSetUp()
    {
        if (keyRect == null) SetUp();
    }

    public void Down()
    {
        if (isPressed) return;
        EnsureSetUp();
        isPressed = true;
        if (image != null) image.Color = type == KeyType.Black ? PressedBlackColor : PressedWhiteColor;
        sceneController!.SetNoteByName(noteName ?? "");
        sceneController.PlayCurrentNote();
    }

    public void Up()
    {
        if (!isPressed) return;
        EnsureSetUp();
        isPressed = false;
        if (image != null) image.Color = type == KeyType.Black ? Color.Black : Color.White;
        var audio = AudioController.Instance;
        if (audio.IsPlaying())
        {
            sceneController!.StopTempCoroutine();
            outputController!.SetPlayButtonState(false);
            audio.Stop();
        }
    }

    public void SetNoteNameTxt(string text)
    {
        EnsureSetUp();
        if (txtNoteName != null) txtNoteName.Content = type == KeyType.Black ? BlackKeyLabel(text) : text;
    }

    /// <summary>A black key's two names on two lines, "C♯ /" over "D♭", on every key and at every width; a
    /// single name stays as it is.</summary>
    public static string BlackKeyLabel(string name)
    {
        int slash = name.IndexOf(" / ", StringComparison.Ordinal);
        return slash < 0 ? name : string.Concat(name.AsSpan(0, slash + 2), "\n", name.AsSpan(slash + 3));
    }

    /// <summary>The largest type size, up to the one the label was made with, at which its text fits the
    /// label's rectangle in as many lines as it has. It goes down to two fifths: the longest names (the
    /// Cyrillic "Соль♯ /") fit the narrowest black keys no larger.</summary>
    public float LargestLabelSize(FontMetrics metrics)
    {
        EnsureSetUp();
        if (txtNoteName?.GameObject.RectTransform is not { } rect) return labelSize;
        var content = txtNoteName.Content;
        int lines = 1;
        foreach (char c in content) if (c == '\n') lines++;
        return SharedTypeSize.LargestFitting(metrics, content, rect.Width, rect.Height, txtNoteName.LineSpacing, labelSize, labelSize * SmallestLabelShare, lines);
    }

    /// <summary>Gives the label a type size (the keyboard gives all black keys one).</summary>
    public void SetLabelSize(float size)
    {
        EnsureSetUp();
        if (txtNoteName != null) txtNoteName.FontSize = size;
    }

    public void Resize(bool isIncreasing)
    {
        EnsureSetUp();
        var rect = keyRect!;
        float w = rect.Width;
        if (type == KeyType.White)
        {
            if (isIncreasing)
            {
                newWidthX = w + Constants.KEYSIZE_CHANGING_STEP;
                if (newWidthX > Constants.MAX_WHITEKEY_WIDTH) newWidthX = Constants.MAX_WHITEKEY_WIDTH;
            }
            else
            {
                newWidthX = w - Constants.KEYSIZE_CHANGING_STEP;
                if (newWidthX < Constants.MIN_WHITEKEY_WIDTH) newWidthX = Constants.MIN_WHITEKEY_WIDTH;
            }
            rect.Width = newWidthX;
            keyboardController!.SetResizedValues(newWidthX, 0, 0);
        }
        else
        {
            float x = rect.AnchoredPosition.X;
            if (isIncreasing)
            {
                newWidthX = w + BlackKeySizeStep;
                newPositionX = x + BlackKeyPositionStep;
                if (newWidthX > Constants.MAX_BLACKKEY_WIDTH) newWidthX = Constants.MAX_BLACKKEY_WIDTH;
                if (newPositionX > Constants.MAX_BLACKKEY_POSITION_X) newPositionX = Constants.MAX_BLACKKEY_POSITION_X;
            }
            else
            {
                newWidthX = w - BlackKeySizeStep;
                newPositionX = x - BlackKeyPositionStep;
                if (newWidthX < Constants.MIN_BLACKKEY_WIDTH) newWidthX = Constants.MIN_BLACKKEY_WIDTH;
                if (newPositionX < Constants.MIN_BLACKKEY_POSITION_X) newPositionX = Constants.MIN_BLACKKEY_POSITION_X;
            }
            rect.Width = newWidthX;
            rect.AnchoredPosition = new Vector2(newPositionX, rect.AnchoredPosition.Y);
            keyboardController!.SetResizedValues(0, newWidthX, newPositionX);
        }
        SetColliderWidth(newWidthX);
    }

    public void SetResizedValues(float newWidthX, float newPositionX)
    {
        EnsureSetUp();
        var rect = keyRect!;
        if (type == KeyType.Black) rect.AnchoredPosition = new Vector2(newPositionX, rect.AnchoredPosition.Y);
        rect.Width = newWidthX;
        SetColliderWidth(newWidthX);
    }

    private void SetColliderWidth(float width)
    {
        if (boxCollider != null) boxCollider.Size = new Vector2(width, boxCollider.Size.Y);
    }

    /// <summary>A drag that starts on a key stays with the key: the row does not scroll under a held note.</summary>
    public void OnDrag(PointerEventData eventData) { }
}
