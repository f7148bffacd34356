/*
 * Checks which lifecycle methods the engine calls on a component, in what order and in which
 * frame. The private components write each call into a list as a string, so a test compares whole
 * call histories rather than single flags. A test builds objects inside HeadlessRunner.Load,
 * advances frames with Step and then reads those lists, which stay readable after the component
 * has been destroyed.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        public string Label = "";
        /// <summary>
        /// Read only when OnFrame runs, so a test may set it after AddComponent.
        /// </summary>
        public bool ThrowInFrame;
        private void Add(string s) => Calls.Add(Label + s);
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnabled() => Add("enable");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnPhysicsStep() => Add("physics");
        /// <summary>
        /// The call is recorded before the throw, so a failing frame still appears in Calls.
        /// </summary>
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
            // Still inside the build callback, where creation has not run yet; that is why this
            // component ends up with no calls at all, not even "create".
            h.SetActive(false);
        });
        Assert.Equal(new[] { "create", "enable" }, active!.Calls);
        Assert.Empty(hidden!.Calls);

        // A step of 0.02 is long enough for one physics step. The 0.01 step used further down
        // gives none, which is why "physics" is missing from the lists there.
        run.Step(1, 0.02f);
        Assert.Equal(new[] { "create", "enable", "start", "physics", "frame", "after" }, active.Calls);

        // Activation runs the delayed create and enable at once, inside the call; "start" is left
        // for the next frame.
        hidden.SceneObject.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, hidden.Calls);

        EngineObject.Destroy(active.SceneObject);
        Assert.True(active.SceneObject);           // still alive until the end of the frame
        run.Step(1, 0.02f);
        Assert.False(active.SceneObject);
        // The comparison with null is overloaded: it reports a destroyed component as null
        // although the C# object still exists, so Calls can be read on the next line.
        Assert.True(active == null);
        // Only the last two entries are compared, so the check does not depend on what the final
        // frame added before them.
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
        // Two frames give two entries: a component that throws is called again in the next frame,
        // not switched off after its first failure.
        Assert.Equal(2, run.Logs.Count("failed in OnFrame"));
        Assert.Contains(run.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'bad'"));
    }

    private sealed class Killer : Behaviour
    {
        public Probe? Victim;
        /// <summary>
        /// The test on Victim is false when it is unset or already destroyed, so later frames do
        /// not ask for the destruction again.
        /// </summary>
        protected internal override void OnFrame() { if (Victim) EngineObject.Destroy(Victim); }
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// A bool turns into "True" or "False" with a capital, and the expected strings must match
        /// that.
        /// </summary>
        protected internal override void OnApplicationFocus(bool f) => Seen.Add("focus:" + f);
        protected internal override void OnApplicationPause(bool p) => Seen.Add("pause:" + p);
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Components_added_at_run_time_start_next_frame_and_mid_frame_destruction_waits_for_the_end()
    {
        using var run = new HeadlessRunner();
        Probe? victim = null;
        run.Load("t", () =>
        {
            var k = new SceneObject("killer").AddComponent<Killer>();
            victim = new SceneObject("victim").AddComponent<Probe>();
            k.Victim = victim;
        });
        var late = new SceneObject("late").AddComponent<Probe>();
        Assert.Equal(new[] { "create", "enable" }, late.Calls);   // created at once outside a build
        run.Step(1, 0.01f);
        // The victim still got its after-frame step in the frame it was destroyed in.
        Assert.Equal(new[] { "create", "enable", "start", "frame", "after", "disable", "destroy" }, victim!.Calls);
        Assert.Equal(new[] { "create", "enable", "start", "frame", "after" }, late.Calls);
        late.Enabled = false;
        run.Step(1, 0.01f);
        // "disable" is still the last entry after a whole step, so a disabled component gets no
        // frame calls.
        Assert.Equal("disable", late.Calls[^1]);
        EngineObject.Destroy(late);
        run.Step(1, 0.01f);
        Assert.Equal("destroy", late.Calls[^1]);
        Assert.True(late.SceneObject);                            // a destroyed component leaves its object alive
        Assert.Null(late.SceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void Application_notifications_reach_active_components_once_per_change()
    {
        using var run = new HeadlessRunner();
        Listener? on = null, off = null;
        run.Load("t", () =>
        {
            on = new SceneObject("on").AddComponent<Listener>();
            off = new SceneObject("off").AddComponent<Listener>();
            off.SceneObject.SetActive(false);
        });
        run.Engine.NotifyFocus(false);
        // Repeats the current state and must add nothing: the five focus and pause calls give four
        // entries, and Shutdown adds "quit" as the fifth.
        run.Engine.NotifyFocus(false);
        run.Engine.NotifyPause(true);
        run.Engine.NotifyPause(false);
        run.Engine.NotifyFocus(true);
        // Called by hand so that "quit" is recorded before the check. The runner is still disposed
        // at the end of the test, so disposal has to accept an engine that is already shut down.
        run.Engine.Shutdown();
        Assert.Equal(new[] { "focus:False", "pause:True", "pause:False", "focus:True", "quit" }, on!.Seen);
        Assert.Empty(off!.Seen);
    }
}
