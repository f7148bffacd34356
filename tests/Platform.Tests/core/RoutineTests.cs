/*
 * Checks how routines, written as C# iterators, are started, made to wait, stopped and ended. Make
 * gives a loaded runner and a host component; a test starts iterators on the host, steps frames
 * and looks at a log or a counter that the iterators write to. StartRoutine runs the code up to
 * the first yield at once, and each later part runs in a step once the yielded wait is over. The
 * expected counts depend on that first part having run before any Step.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// The caller has to dispose the returned runner; the tests do so with a using on a variable
    /// they do not otherwise need.
    /// </summary>
    private static (HeadlessRunner run, Host host) Make()
    {
        var run = new HeadlessRunner();
        Host? h = null;
        run.Load("t", () => h = new SceneObject("host").AddComponent<Host>());
        return (run, h!);
    }

    /// <summary>
    /// The two entries tell where the routine stands: "begin" is logged inside StartRoutine, "end"
    /// only once the wait is over and the routine is resumed.
    /// </summary>
    private static IEnumerator<object?> Record(List<string> log, object? wait, string tag)
    {
        log.Add(tag + ":begin");
        yield return wait;
        log.Add(tag + ":end");
    }

    [Fact]
    public void Game_waits_hold_at_time_scale_zero_while_real_waits_run()
    {
        var (run, host) = Make();
        using var _ = run;
        var log = new List<string>();
        Time.TimeScale = 0f;
        host.StartRoutine(Record(log, new WaitSeconds(0.1f), "game"));
        host.StartRoutine(Record(log, new WaitRealSeconds(0.1f), "real"));
        // 30 steps of 0.02 make 0.6 seconds, well past both waits of 0.1, so only the time scale
        // can be holding the game wait back.
        run.Step(30, 0.02f);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);
        Time.TimeScale = 1f;
        run.Step(10, 0.02f);
        Assert.Contains("game:end", log);
    }

    /// <summary>
    /// A negative time behaves like zero: the routine is resumed in the next frame, not inside
    /// StartRoutine.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_zero_second_wait_resumes_one_frame_later_never_at_once(float seconds)
    {
        var (run, host) = Make();
        using var _ = run;
        var log = new List<string>();
        host.StartRoutine(Record(log, new WaitSeconds(seconds), "z"));
        Assert.Equal(new[] { "z:begin" }, log);
        run.Step(1);
        Assert.Equal(new[] { "z:begin", "z:end" }, log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_a_throwing_one_ends_alone()
    {
        var (run, host) = Make();
        using var _ = run;
        int ticks = 0, others = 0;
        IEnumerator<object?> Tick() { while (true) { ticks++; yield return null; } }
        IEnumerator<object?> Bad() { yield return null; throw new InvalidOperationException("x"); }
        IEnumerator<object?> Other() { while (true) { others++; yield return null; } }
        host.StartRoutine(Tick());
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Other());
        run.Step(3);
        Assert.True(bad.IsDone);
        // One run inside StartRoutine plus one in each of the three steps makes 4, so the routine
        // that threw in the first step cost this one nothing.
        Assert.Equal(4, others);
        Assert.Equal(1, run.Logs.Count("failed in routine"));
        host.SceneObject.SetActive(false);
        int frozen = ticks;
        run.Step(3);
        Assert.Equal(frozen, ticks);
        // Hiding the object ends its routines rather than pausing them, so none are left to go on
        // if it is shown again.
        Assert.Equal(0, run.Engine.RoutineCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_hides_or_destroys_its_own_object_in_its_last_step_ends_cleanly(bool nested)
    {
        var (run, host) = Make();
        using var _ = run;
        int after = 0;
        IEnumerator<object?> Hide() { yield return new WaitSeconds(0.1f); host.SceneObject.SetActive(false); }
        // Yielding an iterator runs it as a nested routine. The count would go up once Hide
        // returns, but by then the object is hidden and the outer routine has ended with it.
        IEnumerator<object?> Outer() { yield return Hide(); after++; }
        var routine = host.StartRoutine(nested ? Outer() : Hide());
        run.Step(10, 0.02f);
        Assert.False(host.SceneObject.ActiveSelf);
        Assert.True(routine.IsDone);
        Assert.Equal(0, after);                      // nothing of it runs once its object is gone
        Assert.Equal(0, run.Engine.RoutineCount);

        host.SceneObject.SetActive(true);
        // The object had to be made active again first, since this second part needs a routine
        // that runs.
        var again = host.StartRoutine(Destroying());
        run.Step(10, 0.02f);
        Assert.True(again.IsDone);
        Assert.False(host.SceneObject);
        Assert.DoesNotContain(run.Logs.Lines, l => l.Level == LogLevel.Error);

        IEnumerator<object?> Destroying() { yield return null; run.Engine.DestroyImmediate(host.SceneObject); }
    }

    [Fact]
    public void Waiting_for_a_routine_an_operation_a_condition_and_a_physics_step()
    {
        var (run, host) = Make();
        using var _ = run;
        var log = new List<string>();
        var op = new AsyncOp();
        bool flag = false;
        IEnumerator<object?> Child() { yield return new WaitSeconds(0.05f); log.Add("child"); }
        IEnumerator<object?> Parent()
        {
            yield return host.StartRoutine(Child());
            log.Add("after-child");
            yield return op;
            log.Add("after-op");
            yield return new WaitUntil(() => flag);
            log.Add("after-flag");
            yield return WaitPhysicsStep.Instance;
            // Shows that the routine was resumed inside the physics step and not merely in the
            // frame that followed it.
            log.Add(Time.InPhysicsStep ? "in-step" : "not-in-step");
        }
        host.StartRoutine(Parent());
        // 0.1 seconds cover the child's wait of 0.05. The parent then stops at the operation,
        // which is not finished yet.
        run.Step(5, 0.02f);
        Assert.Equal(new[] { "child", "after-child" }, log);
        op.Finish();
        run.Step(1);
        flag = true;
        run.Step(2, 0.02f);
        Assert.Equal(new[] { "child", "after-child", "after-op", "after-flag", "in-step" }, log);
    }

    [Fact]
    public void A_routine_may_stop_itself_or_all_of_its_owners_routines_from_inside_a_step()
    {
        var (run, host) = Make();
        using var _ = run;
        Routine? self = null;
        int after = 0;
        IEnumerator<object?> StopsItself()
        {
            // This yield is needed: the code before it runs inside StartRoutine, before the result
            // has been assigned to self.
            yield return null;
            // Stopping does not cut the current step short. The code runs on to the next yield, so
            // the first increment counts and the second is never reached.
            host.StopRoutine(self);
            after++;
            yield return null;
            after++;
        }
        IEnumerator<object?> StopsAll()
        {
            yield return null;
            host.StopAllRoutines();
            yield return null;
            after += 10;
        }
        self = host.StartRoutine(StopsItself());
        var other = host.StartRoutine(StopsAll());
        run.Step(4);
        Assert.True(self.IsDone);
        Assert.True(other.IsDone);
        // A 2 would mean that the stopped routine was resumed, and 10 or more that StopAllRoutines
        // had spared the routine calling it.
        Assert.Equal(1, after);
        Assert.Empty(run.Logs.Lines);
    }
}
