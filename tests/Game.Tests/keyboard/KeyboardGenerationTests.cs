using System.Numerics;
using Fipple.Engine.Physics2D;

namespace Fipple.Tests.Game.Keyboard;

public class KeyboardGenerationTests
{
    [Fact]
    public void Sixty_to_62_give_white_keys_in_the_row_and_the_black_key_on_62()
    {
        using var rig = new KeyboardRig();
        rig.Build(60, 61, 62);

        Assert.Equal(new[] { 60, 62 }, rig.Keyboard.WhiteKeys.Select(k => k.midiKey));
        Assert.Equal(new[] { 61 }, rig.Keyboard.BlackKeys.Select(k => k.midiKey));
        Assert.Equal(new[] { 60, 62 }, Enumerable.Range(0, rig.KeysParent.ChildCount)
            .Select(i => rig.KeysParent.GetChild(i).GameObject.GetComponent<KeyProperty>()!.midiKey));

        var black = rig.Key(61);
        var upper = rig.Key(62).GameObject;
        Assert.Same(upper, black.GameObject.Parent);
        Assert.Same(black.GameObject, upper.GetChild(upper.ChildCount - 1));
        Assert.Equal(new Vector2(13f, 100.3f), KeyboardRig.Rect(black).AnchoredPosition);
        Assert.Equal(-1f, black.Transform.LocalPosition.Z);
        Assert.Equal(Vector3.One, black.Transform.LocalScale);
        Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(KeyType.White, k.type));
        Assert.Equal(KeyType.Black, black.type);
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(10, KeyType.Black)]
    [InlineData(11, KeyType.White)]
    [InlineData(12, KeyType.White)]
    [InlineData(22, KeyType.Black)]
    [InlineData(1, KeyType.Black)]
    [InlineData(0, KeyType.White)]
    [InlineData(-2, KeyType.White)]
    [InlineData(66, KeyType.Black)]
    [InlineData(127, KeyType.White)]
    public void The_pitch_class_decides_the_colour(int midi, KeyType expected)
    {
        using var rig = new KeyboardRig();
        rig.Build(midi, midi + 1);

        var key = rig.Key(midi);
        Assert.Equal(expected, key.type);
        Assert.Contains(key, expected == KeyType.Black ? rig.Keyboard.BlackKeys : rig.Keyboard.WhiteKeys);
    }

    [Fact]
    public void Every_key_is_tagged_and_has_a_collider_the_size_of_the_key_and_a_label_first()
    {
        using var rig = new KeyboardRig();
        rig.Build(60, 61, 62, 63, 64);

        Assert.All(rig.AllKeys, k =>
        {
            Assert.Equal("PianoKey", k.GameObject.Tag);
            Assert.Equal(KeyboardRig.Rect(k).Size, KeyboardRig.Collider(k).Size);
            Assert.Equal(Vector2.Zero, KeyboardRig.Collider(k).Offset);
            Assert.NotNull(KeyboardRig.Label(k));
        });
        Assert.Equal(Constants.NORMAL_WHITEKEY_WIDTH, KeyboardRig.Rect(rig.Key(60)).Width);
        Assert.Equal(Constants.NORMAL_BLACKKEY_WIDTH, KeyboardRig.Rect(rig.Key(61)).Width);
    }

    [Fact]
    public void A_rebuild_replaces_every_key_at_the_end_of_the_frame()
    {
        using var rig = new KeyboardRig();
        rig.Build(60, 61, 62, 63, 64);
        var old = rig.AllKeys.ToList();

        rig.Build(72, 73, 74);

        Assert.All(old, k => Assert.True(k.GameObject.IsDestroyed));
        Assert.Equal(2, rig.KeysParent.ChildCount);
        Assert.Equal(new[] { 72, 74 }, rig.Keyboard.WhiteKeys.Select(k => k.midiKey));
        Assert.Equal(3, LiveKeys(rig));
    }

    [Fact]
    public void A_black_key_without_a_white_key_above_is_logged_kept_out_of_reach_and_removed_at_the_next_rebuild()
    {
        using var rig = new KeyboardRig().ShowPiano();
        rig.Build(60, 61, 63, 64);

        Assert.Equal(new[] { "There is no position for black key!" }, rig.Errors);
        var lost = rig.Key(61);
        Assert.Contains(lost, rig.Keyboard.BlackKeys);
        Assert.Null(lost.GameObject.Parent);
        Assert.False(lost.GameObject.ActiveInHierarchy);
        Assert.Same(rig.Key(64).GameObject, rig.Key(63).GameObject.Parent);

        // Nothing under the point where the lost key was made can be pressed through it.
        Assert.NotEqual(lost.GetComponent<BoxCollider2D>(), rig.Host.Physics.Raycast(KeyboardRig.WorldPoint(lost)));

        for (int i = 0; i < 3; i++) rig.Build(60, 61, 63, 64);

        Assert.True(lost.GameObject.IsDestroyed);
        Assert.Equal(4, LiveKeys(rig));
        Assert.Equal(4, rig.Errors.Count);
    }

    // The MIDI numbers follow the same integer rule as the hole numbers: a trailing NUL is no digit either.
    [Theory]
    [InlineData("6x")]
    [InlineData("63\0")]
    [InlineData("")]
    [InlineData(null)]
    public void A_bad_midi_number_ends_the_build_at_that_note(string? bad)
    {
        using var rig = new KeyboardRig();
        Assert.Throws<FormatException>(() => rig.Keyboard.GenerateKeyboard(new List<Note>
        {
            new() { name = "A", midiNumber = "60" },
            new() { name = "B", midiNumber = "61" },
            new() { name = "C", midiNumber = " 62 " },
            new() { name = "D", midiNumber = bad },
            new() { name = "E", midiNumber = "64" },
        }));

        Assert.Equal(new[] { "A", "C" }, rig.Keyboard.WhiteKeys.Select(k => k.noteName));
        Assert.Equal(new[] { "B" }, rig.Keyboard.BlackKeys.Select(k => k.noteName));
        Assert.Null(rig.Key("B").GameObject.Parent);
    }

    [Theory]
    [InlineData(AspectRatios.ASPECT_3_4, -495f)]
    [InlineData(AspectRatios.ASPECT_2_3, -510f)]
    [InlineData(AspectRatios.ASPECT_9_16, MainSceneBuilder.WhiteKeyLabelY)]
    [InlineData(AspectRatios.ASPECT_9_18, MainSceneBuilder.WhiteKeyLabelY)]
    public void White_key_labels_take_the_height_of_the_aspect_class(AspectRatios aspect, float expectedY)
    {
        using var rig = new KeyboardRig();
        var aligner = rig.Host.Objects.FindObjectOfType<ObjectsAligner>()
            ?? new Fipple.Engine.Objects.GameObject(rig.Host, "ObjectsAligner").AddComponent<ObjectsAligner>();
        aligner.aspectRatio = aspect;
        var blackLabelY = BlackLabelTemplateY(rig);

        rig.Build(60, 61, 62);

        Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(expectedY, KeyboardRig.Label(k).RectTransform.AnchoredPosition.Y));
        Assert.Equal(blackLabelY, KeyboardRig.Label(rig.Key(61)).RectTransform.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(1536, 2048, -495f)]
    [InlineData(1280, 1920, -510f)]
    [InlineData(1080, 1920, MainSceneBuilder.WhiteKeyLabelY)]
    public void The_screen_shape_sets_the_white_key_label_height(int width, int height, float expectedY)
    {
        using var rig = new KeyboardRig(width, height);
        Assert.All(rig.Keyboard.WhiteKeys, k => Assert.Equal(expectedY, KeyboardRig.Label(k).RectTransform.AnchoredPosition.Y));
    }

    private static float BlackLabelTemplateY(KeyboardRig rig)
    {
        var key = rig.Host.Objects.Instantiate(rig.Host.Templates.Get("BlackKey")!);
        float y = key.GetChild(0).RectTransform!.AnchoredPosition.Y;
        rig.Host.Objects.Destroy(key);
        return y;
    }

    private static int LiveKeys(KeyboardRig rig) =>
        rig.Host.Objects.AllComponents.OfType<KeyProperty>().Count(k => !k.IsDestroyed && !k.IsDestroyRequested);

    [Fact]
    public void Keys_follow_the_flute_note_list_and_show_the_whole_display_name()
    {
        using var rig = new KeyboardRig();
        var flute = rig.Controller.CurrentFlute!;
        Assert.Equal(flute.notes!.Select(n => n.name), rig.AllKeys.OrderBy(k => k.midiKey).Select(k => k.noteName));
        Assert.Equal(flute.notes!.Where(n => !IsBlack(n)).Select(n => n.name), rig.Keyboard.WhiteKeys.Select(k => k.noteName));

        Assert.All(rig.AllKeys, k => Assert.Equal(DisplayLabel(rig, k), KeyboardRig.Label(k).Content));
        Assert.Equal("C\u266F /\nD\u266D", KeyboardRig.Label(rig.Key("C#5")).Content);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_new_naming_convention_relabels_every_key_without_rebuilding()
    {
        using var rig = new KeyboardRig();
        var keys = rig.AllKeys.ToList();

        rig.Controller.SetNamingByName("NamingSolfege");
        rig.Test.Step();

        Assert.Equal(keys, rig.AllKeys.ToList());
        Assert.All(keys, k => Assert.False(k.GameObject.IsDestroyed));
        Assert.Equal("Re", KeyboardRig.Label(rig.Key("D5")).Content);
        Assert.Equal("Fa\u266F /\nSol\u266D", KeyboardRig.Label(rig.Key("F#5")).Content);
        Assert.All(keys, k => Assert.Equal(DisplayLabel(rig, k), KeyboardRig.Label(k).Content));
    }

    // The whole display name; a black key's two names come on two lines.
    private static string DisplayLabel(KeyboardRig rig, KeyProperty key)
    {
        var name = rig.Controller.GetNoteNameWithCurrentNaming(key.noteName!);
        return key.type == KeyType.Black ? name.Replace(" / ", " /\n") : name;
    }

    private static bool IsBlack(Note note) => note.name!.Contains('#');
}
