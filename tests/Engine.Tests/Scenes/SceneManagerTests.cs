using System.Collections;
using Fipple.Engine.Hosting;
using Fipple.Engine.Logging;
using Fipple.Engine.Objects;
using Fipple.Engine.Scenes;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Engine.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly TestHost _t = new();

    public SceneManagerTests()
    {
        Host.Scenes.Register("InitScene", h => new GameObject(h, "Initializer").AddComponent<Counter>());
        Host.Scenes.Register("MainScene", h => new GameObject(h, "MainSceneController").AddComponent<Counter>());
        Host.Scenes.LoadScene("InitScene");
    }

    private GameHost Host => _t.Host;

    public void Dispose() => _t.Dispose();

    private sealed class Counter : Component
    {
        public int Updates;
        public int StartedAtFrame = -1;
        protected internal override void Start() => StartedAtFrame = Host.Time.FrameCount;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_asynchronous_load_stays_at_exactly_0_9_until_activation_is_allowed()
    {
        var survivor = new GameObject(Host, "AudioController");
        var survivorCounter = survivor.AddComponent<Counter>();
        Host.Objects.DontDestroyOnLoad(survivor);
        var initializer = _t.Find("Initializer");

        var op = Host.Scenes.LoadSceneAsync("MainScene");
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        for (int frame = 0; frame < 300; frame++)
        {
            _t.Step();
            Assert.Equal(0.9f, op.Progress);
            Assert.False(op.IsDone);
        }
        Assert.Equal("InitScene", Host.Scenes.ActiveScene.Name);
        Assert.False(initializer.IsDestroyed);
        Assert.Null(Host.Objects.Find("MainSceneController"));

        op.AllowSceneActivation = true;
        int updatesBefore = survivorCounter.Updates;
        _t.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("MainScene", Host.Scenes.ActiveScene.Name);
        Assert.True(initializer.IsDestroyed);
        Assert.NotNull(Host.Objects.Find("MainSceneController"));
        Assert.False(survivor.IsDestroyed);
        Assert.Same(survivor, Host.Objects.Find("AudioController"));
        _t.Step();
        Assert.True(survivorCounter.Updates > updatesBefore);
    }

    /// <summary>A scene switch as a loader does it: allow activation at the first check that sees 0.9.</summary>
    private sealed class Switcher : Component
    {
        public readonly List<string> Events = new();
        public int StartFrame;

        protected internal override void Start() => StartRoutine(Switch());

        private IEnumerator Switch()
        {
            StartFrame = Host.Time.FrameCount;
            var op = Host.Scenes.LoadSceneAsync("MainScene");
            op.AllowSceneActivation = false;
            while (true)
            {
                if (op.IsDone) break;
                if (op.Progress == 0.9f && !op.AllowSceneActivation)
                {
                    op.AllowSceneActivation = true;
                    Events.Add($"allowed at {Host.Time.FrameCount}");
                }
                yield return null;
            }
            Events.Add($"done seen at {Host.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_load_allowed_at_its_first_0_9_replaces_the_scene_in_that_frame_and_reports_done_at_the_next_check()
    {
        var loader = new GameObject(Host, "SceneLoader");
        var switcher = loader.AddComponent<Switcher>();
        Host.Objects.DontDestroyOnLoad(loader);

        _t.Step(4);

        int start = switcher.StartFrame;

        Assert.Equal(new[] { $"allowed at {start + 1}", $"done seen at {start + 2}" }, switcher.Events);
        var controller = _t.Find("MainSceneController").GetComponent<Counter>()!;
        // Built at the end of the frame that allowed it; started in the frame after.
        Assert.Equal(start + 2, controller.StartedAtFrame);
    }

    [Fact]
    public void A_scene_builder_that_throws_during_activation_is_logged_and_the_frame_goes_on()
    {
        Host.Scenes.Register("Broken", _ => throw new InvalidOperationException("broken builder"));
        var op = Host.Scenes.LoadSceneAsync("Broken");

        _t.Step(3);

        Assert.True(op.IsDone);
        Assert.Contains(_t.LogLines(LogLevel.Error), l => l.Contains("broken builder"));
    }

    [Fact]
    public void An_unregistered_scene_name_is_refused_at_once()
    {
        Assert.Throws<ArgumentException>(() => Host.Scenes.LoadSceneAsync("mainscene"));
        Assert.Throws<ArgumentException>(() => Host.Scenes.LoadScene("Nowhere"));
        Assert.Equal("InitScene", Host.Scenes.ActiveScene.Name);
    }
}
