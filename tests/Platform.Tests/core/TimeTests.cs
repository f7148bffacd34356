namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;

/// <summary>How a frame's time turns into physics steps (steps of 0.02 s, frames capped at 1/3 s).</summary>
public class TimeTests
{
    private sealed class StepLog : Behaviour
    {
        public readonly List<float> GameTimes = new();
        protected internal override void OnPhysicsStep() => GameTimes.Add(Time.GameTime);
    }

    private static (HeadlessRunner Run, StepLog Log) Start()
    {
        var run = new HeadlessRunner();
        StepLog? log = null;
        run.Load("t", () => log = new SceneObject("steps").AddComponent<StepLog>());
        run.Step(1, 0.02f);     // one step, at a game time of 0.02 s
        log!.GameTimes.Clear();
        return (run, log);
    }

    [Fact]
    public void A_frame_after_a_stall_counts_as_a_third_of_a_second_so_the_physics_catches_up_by_16_steps_not_150()
    {
        var (run, log) = Start();
        using var _ = run;
        run.Step(1, 3f);
        // 1/3 s holds 16 whole steps of 0.02 s; the 0.013 s left over waits for the next frame.
        Assert.Equal(16, log.GameTimes.Count);
        Assert.Equal(0.3333f, Time.DeltaTime, 4);
        run.Step(1, 0.01f);
        Assert.Equal(17, log.GameTimes.Count);
    }

    [Fact]
    public void Game_time_moves_on_by_one_step_between_the_physics_steps_of_a_frame()
    {
        var (run, log) = Start();
        using var _ = run;
        run.Step(1, 0.1f);
        Assert.Equal(new[] { 0.04f, 0.06f, 0.08f, 0.10f, 0.12f }, log.GameTimes.Select(t => MathF.Round(t, 4)));
        Assert.Equal(0.12f, Time.GameTime, 4);
    }
}
