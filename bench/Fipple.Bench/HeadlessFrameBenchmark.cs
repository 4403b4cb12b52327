using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.Physics2D;
using Fipple.Engine.Rendering;
using Fipple.Engine.UI;

namespace Fipple.Bench;

/// <summary>
/// The cost of one frame of the headless host on a screen shaped like the main one: a canvas with a
/// few hundred UI objects (labels, pictures, a keyboard of colliders) and components stepping every
/// frame. An idle frame should allocate nothing; a press adds one point cast.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private GameHost _host = null!;
    private HeadlessBackend _backend = null!;
    private Camera _camera = null!;
    private Vector2 _keyPixel;

    [Params(1, 10)]
    public int ContentScale { get; set; }

    private sealed class Ticker : Component
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _backend = new HeadlessBackend(1080, 1920);
        _host = new GameHost(_backend, new HostOptions
        {
            ResourceRoot = Path.Combine(Path.GetTempPath(), "fipple-bench-no-resources"),
            SettingsDirectory = Path.Combine(Path.GetTempPath(), "fipple-bench-settings-" + Environment.ProcessId),
            PicturesDirectory = Path.GetTempPath(),
            Language = "English",
        });

        var cameraObject = new GameObject(_host, "Main Camera") { Tag = "MainCamera" };
        _camera = cameraObject.AddComponent<Camera>();
        var canvas = new GameObject(_host, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();

        for (int i = 0; i < 40 * ContentScale; i++)
        {
            var row = new GameObject(_host, "Row" + i, ui: true);
            row.SetParent(canvas);
            row.RectTransform!.AnchoredPosition = new Vector2(0, 900 - i * 40);
            row.AddComponent<Image>().Color = Color.FromHex("#F6F1E7");
            var label = new GameObject(_host, "Label" + i, ui: true);
            label.SetParent(row);
            label.AddComponent<Text>().Content = "Note " + i;
            row.AddComponent<Ticker>();
        }

        var keys = new GameObject(_host, "keysParent", ui: true);
        keys.SetParent(canvas);
        for (int i = 0; i < 36; i++)
        {
            var key = new GameObject(_host, "Key" + i, ui: true) { Tag = "PianoKey" };
            key.SetParent(keys);
            key.Transform.LocalPosition = new Vector3(-500 + i * 28, -700, -7);
            key.RectTransform!.SizeDelta = new Vector2(28, 300);
            key.AddComponent<Image>();
            key.AddComponent<BoxCollider2D>().FitToRect();
        }
        _keyPixel = new Vector2(540 + 2, 960 + 700);
        _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "idle frame")]
    public void IdleFrame() => _host.Step(1f / 60f);

    [Benchmark(Description = "frame with a key press")]
    public BoxCollider2D? FrameWithPress()
    {
        _host.Step(1f / 60f);
        var world = _camera.ScreenToWorldPoint(_keyPixel);
        return _host.Physics.Raycast(new Vector2(world.X, world.Y));
    }
}
