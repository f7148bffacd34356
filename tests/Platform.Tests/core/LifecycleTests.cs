using HazardRide.Platform;

namespace HazardRide.Platform.Tests.core;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        public string Label = "";
        public bool ThrowInFrame;
        private void Add(string s) => Calls.Add(Label + s);
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnabled() => Add("enable");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnPhysicsStep() => Add("physics");
        protected internal override void OnFrame() { Add("frame"); if (ThrowInFrame) throw new InvalidOperationException("boom"); }
        protected internal override void OnAfterFrame() => Add("after");
        protected internal override void OnDisabled() => Add("disable");
        protected internal override void OnDestroyed() => Add("destroy");
    }

    [Fact]
    public void Steps_run_in_engine_order_and_inactive_objects_wait()
    {
        using var run = new HeadlessRunner();
        Probe? active = null, hidden = null;
        run.Load("t", () =>
        {
            var a = new SceneObject("a");
            active = a.AddComponent<Probe>();
            var h = new SceneObject("h");
            hidden = h.AddComponent<Probe>();
            h.SetActive(false);
        });
        Assert.Equal(new[] { "create", "enable" }, active!.Calls);
        Assert.Empty(hidden!.Calls);

        run.Step(1, 0.02f);
        Assert.Equal(new[] { "create", "enable", "start", "physics", "frame", "after" }, active.Calls);

        hidden.SceneObject.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, hidden.Calls);

        EngineObject.Destroy(active.SceneObject);
        Assert.True(active.SceneObject);           // still alive until the end of the frame
        run.Step(1, 0.02f);
        Assert.False(active.SceneObject);
        Assert.True(active == null);
        Assert.Equal(new[] { "disable", "destroy" }, active!.Calls.TakeLast(2));
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        using var run = new HeadlessRunner();
        Probe? bad = null, good = null;
        run.Load("t", () =>
        {
            bad = new SceneObject("bad").AddComponent<Probe>();
            bad.ThrowInFrame = true;
            good = new SceneObject("good").AddComponent<Probe>();
        });
        run.Step(2, 0.01f);
        Assert.Equal(2, good!.Calls.Count(c => c == "frame"));
        Assert.Equal(2, good!.Calls.Count(c => c == "after"));
        Assert.Equal(2, run.Logs.Count("failed in OnFrame"));
        Assert.Contains(run.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'bad'"));
    }
}
