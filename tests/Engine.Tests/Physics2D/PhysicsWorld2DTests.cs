using System.Numerics;
using Fipple.Engine.Objects;
using Fipple.Engine.Physics2D;
using Fipple.Engine.Testing;
using Fipple.Engine.UI;

namespace Fipple.Tests.Engine.Physics2D;

public sealed class PhysicsWorld2DTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly GameObject _canvas;

    public PhysicsWorld2DTests()
    {
        _canvas = new GameObject(_t.Host, "Canvas", ui: true);
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _t.Dispose();

    private BoxCollider2D Box(string name, GameObject? parent, Vector3 localPosition, Vector2 size, bool ui = true)
    {
        var go = new GameObject(_t.Host, name, ui);
        if (parent != null) go.SetParent(parent);
        go.Transform.LocalPosition = localPosition;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    private string? HitAt(float x, float y) => _t.Host.Physics.Raycast(new Vector2(x, y))?.Name;

    [Fact]
    public void A_black_key_inside_its_white_key_is_hit_where_they_overlap_and_the_white_key_elsewhere()
    {
        var white = Box("C4", _canvas, new Vector3(0, 0, -7), new Vector2(172.65f, 600));
        white.GameObject.Tag = "PianoKey";
        var black = Box("Cs4", white.GameObject, new Vector3(0, 0, -1), new Vector2(120, 400));
        black.GameObject.RectTransform!.AnchoredPosition = new Vector2(13, 100.3f);

        Assert.Equal("Cs4", HitAt(13, 100.3f));
        Assert.Equal("Cs4", HitAt(13 + 59, 100.3f + 199));
        Assert.Equal("C4", HitAt(13 + 61, 100.3f));
        Assert.Equal("C4", HitAt(0, -250));
        Assert.Null(HitAt(0, 301));
    }

    [Fact]
    public void Depth_decides_before_tree_order()
    {
        Box("front, made first", _canvas, new Vector3(0, 0, -8), new Vector2(100, 100));
        Box("back, made later", _canvas, new Vector3(10, 0, -7), new Vector2(100, 100));

        Assert.Equal("front, made first", HitAt(5, 0));
    }

    [Fact]
    public void At_equal_depth_the_one_later_in_tree_order_is_in_front()
    {
        var a = Box("a", _canvas, new Vector3(0, 0, -7), new Vector2(100, 100));
        var b = Box("b", _canvas, new Vector3(20, 0, -7), new Vector2(100, 100));
        Assert.Equal("b", HitAt(10, 0));

        // Tree order, not creation order: moving b in front of a in the list puts a on top.
        b.Transform.SetSiblingIndex(0);
        Assert.Equal("a", HitAt(10, 0));

        // A child is drawn over its parent.
        var child = Box("child of a", a.GameObject, new Vector3(0, 0, 0), new Vector2(10, 10));
        Assert.Equal("child of a", HitAt(0, 0));
        Assert.Equal("a", HitAt(30, 0));
    }

    [Fact]
    public void Rotation_scale_and_offset_of_the_object_and_its_parents_place_the_box()
    {
        var parent = new GameObject(_t.Host, "rig");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var bar = Box("bar", parent, new Vector3(50, 0, 0), new Vector2(40, 10), ui: false);
        // In the world: centre (100, 0), 80 wide and 10 high.
        Assert.Equal("bar", HitAt(139, 4));
        Assert.Null(HitAt(141, 0));
        Assert.Null(HitAt(100, 6));

        bar.Transform.LocalPosition = Vector3.Zero;
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Turned upright, then stretched along world x by the parent: 20 wide and 40 high.
        Assert.Equal("bar", HitAt(9, 19));
        Assert.Null(HitAt(11, 0));
        Assert.Null(HitAt(0, 21));

        bar.Offset = new Vector2(100, 0);
        // The offset turns with the box: its centre moves up, not sideways.
        Assert.Equal("bar", HitAt(0, 100));
        Assert.Null(HitAt(0, 0));

        bar.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.Null(HitAt(0, 100));
    }

    [Fact]
    public void Switched_off_colliders_inactive_objects_and_objects_being_destroyed_are_not_hit()
    {
        var back = Box("back", _canvas, new Vector3(0, 0, -7), new Vector2(100, 100));
        var front = Box("front", _canvas, new Vector3(0, 0, -9), new Vector2(100, 100));
        var panel = new GameObject(_t.Host, "piano panel", ui: true);
        panel.SetParent(_canvas);
        var hidden = Box("hidden", panel, new Vector3(0, 0, -20), new Vector2(100, 100));
        panel.SetActive(false);
        Assert.Equal("front", HitAt(0, 0));

        front.Enabled = false;
        Assert.Equal("back", HitAt(0, 0));
        front.Enabled = true;
        front.GameObject.SetActive(false);
        Assert.Equal("back", HitAt(0, 0));

        panel.SetActive(true);
        Assert.Equal("hidden", HitAt(0, 0));

        _t.Host.Objects.Destroy(panel);
        Assert.Equal("back", HitAt(0, 0));
        _t.Step();
        Assert.Equal("back", HitAt(0, 0));
        Assert.False(hidden.OverlapPoint(new Vector2(500, 0)));
    }
}
