using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

namespace Fipple.Tests.Engine.Objects;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public List<string> Log { get; } = new();
        protected internal override void Awake() => Log.Add("Awake");
        protected internal override void OnEnable() => Log.Add("OnEnable");
        protected internal override void Start() => Log.Add("Start");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void OnDisable() => Log.Add("OnDisable");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void Steps_run_in_order_and_a_disabled_component_gets_no_frame_step()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions());
        var go = new GameObject(host, "a");
        var r = go.AddComponent<Recorder>();
        host.Step(0.016f);
        r.Enabled = false;
        host.Step(0.016f);
        host.Objects.Destroy(go);
        host.Step(0.016f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy" }, r.Log);
    }
}
