using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.Testing;

namespace Fipple.Tests.Engine.Objects;

public class LifecycleTests
{
    /// <summary>Writes "name:Step" for each step into a log shared by the fixture's components.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = new();
        public Action<Recorder>? OnAwake { get; set; }
        public Action<Recorder>? OnUpdate { get; set; }
        private void Add(string step) => Log.Add($"{Name}:{step}");
        protected internal override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    private static Recorder Make(GameHost host, string name, List<string> log, GameObject? parent = null)
    {
        var go = new GameObject(host, name);
        if (parent != null) go.SetParent(parent);
        return (Recorder)go.AddComponent(new Recorder { Log = log });
    }

    [Fact]
    public void Steps_run_in_order_and_a_disabled_component_gets_no_frame_step()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions());
        var log = new List<string>();
        var r = Make(host, "a", log);
        host.Step(0.016f);
        r.Enabled = false;
        host.Step(0.016f);
        host.Step(0.016f);
        host.Objects.Destroy(r.GameObject);
        host.Step(0.016f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:OnDisable", "a:OnDestroy" }, log);
    }

    [Fact]
    public void A_batch_defers_creation_steps_until_it_ends_and_every_creation_step_comes_before_any_start()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Recorder a, b;
        using (t.Host.Objects.CreationBatch())
        {
            a = Make(t.Host, "a", log);
            b = Make(t.Host, "b", log, parent: a.GameObject);
            using (t.Host.Objects.CreationBatch()) Make(t.Host, "c", log);
            Assert.Empty(log);
        }
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "c:Awake", "c:OnEnable" }, log);

        log.Clear();
        t.Step();
        Assert.Equal(new[] { "a:Start", "b:Start", "c:Start", "a:Update", "b:Update", "c:Update" }, log);
    }

    [Fact]
    public void A_component_made_during_a_frame_starts_at_the_next_frame_before_its_first_update()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var maker = Make(t.Host, "maker", log);
        maker.OnUpdate = m => { if (t.Host.Time.FrameCount == 2) Make(t.Host, "late", log); };
        t.Step(3);
        Assert.Equal(new[]
        {
            "maker:Awake", "maker:OnEnable", "maker:Start", "maker:Update",
            "maker:Update", "late:Awake", "late:OnEnable",
            "late:Start", "maker:Update", "late:Update",
        }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_an_object_off_and_on_disables_and_enables_its_tree_without_a_second_start(bool switchParent)
    {
        using var t = new TestHost();
        var log = new List<string>();
        var parent = Make(t.Host, "p", log);
        var child = Make(t.Host, "c", log, parent: parent.GameObject);
        t.Step();
        log.Clear();

        var target = switchParent ? parent.GameObject : child.GameObject;
        target.SetActive(false);
        t.Step();
        target.SetActive(true);
        t.Step();

        var expected = switchParent
            ? new[] { "p:OnDisable", "c:OnDisable", "p:OnEnable", "c:OnEnable", "p:Update", "c:Update" }
            : new[] { "c:OnDisable", "p:Update", "c:OnEnable", "p:Update", "c:Update" };
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_gets_its_creation_steps_when_the_object_is_switched_on_even_inside_a_batch()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var holder = new GameObject(t.Host, "holder");
        holder.SetActive(false);
        holder.AddComponent(new Recorder { Log = log });
        t.Step();
        Assert.Empty(log);

        using (t.Host.Objects.CreationBatch())
        {
            holder.SetActive(true);
            Assert.Empty(log);
        }
        t.Step();
        Assert.Equal(new[] { "holder:Awake", "holder:OnEnable", "holder:Start", "holder:Update" }, log);
    }

    [Fact]
    public void A_creation_step_that_builds_a_template_gets_the_new_tree_at_once_and_the_rest_of_its_batch_after_it()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var template = new Template("made", host => Make(host, "made", log).GameObject);
        using (t.Host.Objects.CreationBatch())
        {
            var first = Make(t.Host, "first", log);
            first.OnAwake = self => { log.Add("instantiate"); self.Instantiate(template); log.Add("instantiated"); };
            Make(t.Host, "second", log);
        }
        Assert.Equal(new[]
        {
            "first:Awake", "instantiate", "made:Awake", "made:OnEnable", "instantiated", "first:OnEnable",
            "second:Awake", "second:OnEnable",
        }, log);
    }

    [Fact]
    public void A_destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var victim = Make(t.Host, "victim", log);
        var killer = Make(t.Host, "killer", log);
        t.Step();
        log.Clear();
        killer.OnUpdate = k => { k.Destroy(victim.GameObject); log.Add("found:" + (t.Host.Objects.Find("victim") != null)); };
        t.Step();
        Assert.Equal(new[] { "victim:Update", "killer:Update", "found:True", "victim:OnDisable", "victim:OnDestroy" }, log);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(t.Host.Objects.Find("victim"));
    }
}
