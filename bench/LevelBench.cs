namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

/// <summary>
/// The twelve levels headless: building and loading each world's level scene with its
/// environment, as the player meets it (level selection loads it, the environment follows, the
/// level begins), and whole engine frames of the busiest level, the last one: ridden by the
/// automated rider through its moving hazards, and after a crash with the ragdoll down.
/// Run: dotnet run -c Release --project bench -- --filter '*LevelBench*'
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    private const float Frame = 1f / 60f;

    private HeadlessRunner? loading;

    /// <summary>The last level of each world: its level scene builds all four of its levels, the last one chosen.</summary>
    [Params(3, 7, 11)]
    public int Level { get; set; }

    internal static HeadlessRunner FreshRun(int level)
    {
        var run = new HeadlessRunner();
        InputState.For(run.Engine).Backend = new ScriptedInput();
        GameScenes.Register(run.Engine);
        run.Engine.Prefs.SetInt("Activity", level);
        return run;
    }

    [IterationSetup(Target = nameof(BuildAndLoad))]
    public void PrepareLoad() => loading = FreshRun(Level);

    [IterationCleanup(Target = nameof(BuildAndLoad))]
    public void DisposeLoad() => loading?.Dispose();

    /// <summary>The level scene built and loaded, its environment built and added, up to the frame in which the level begins.</summary>
    [Benchmark]
    public void BuildAndLoad()
    {
        var run = loading!;
        run.Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(Level));
        while (ActivityManager.Instance.CurrentActivity is null) run.Step(1, Frame);
    }

}

/// <summary>Whole engine frames of the busiest level (see <see cref="LevelBench"/>).</summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private const float Frame = 1f / 60f;
    private const int Busiest = 11;

    private static HeadlessRunner Fresh(int level) => LevelBench.FreshRun(level);

    // One engine a process: the game's class-wide instances belong to the level loaded last.
    private HeadlessRunner run = null!;
    private BicycleStatus status = null!;
    private AutoRider rider = null!;

    private void Level()
    {
        run = Fresh(Busiest);
        run.Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(Busiest));
        while (ActivityManager.Instance.CurrentActivity is null) run.Step(1, Frame);
        rider = AutoRider.Attach();
        status = GameManager.Instance.Player.GetComponent<BicycleStatus>()!;
    }

    [GlobalSetup(Target = nameof(RidingFrame))]
    public void SetUpRide()
    {
        Level();
        // Well into the level, past its second checkpoint, every hazard in motion and watched.
        while (rider.S < 450f) run.Step(1, Frame);
    }

    [GlobalSetup(Target = nameof(CrashedFrame))]
    public void SetUpCrash()
    {
        Level();
        run.Step(60 * 10, Frame);
        status.dislodged = true;
        // The ragdoll is out, has tumbled, and the failed panel is up; the hazards go on.
        run.Step(60 * 6, Frame);
    }

    [GlobalCleanup]
    public void CleanUp() => run.Dispose();

    /// <summary>A frame of the ride: bicycle, rider figure and child, hazards, HUD, the automated rider's thinking.</summary>
    [Benchmark]
    public void RidingFrame()
    {
        // Past the hurdle and the hammer after the second checkpoint the rider is sent back to that
        // checkpoint, so the ride goes on through them for as long as the measurement.
        if (rider.S > 590f)
        {
            status.Set_camera();
            // And the clock given back, so the countdown never runs out on the measurement.
            var clock = ActivityManager.Instance.CurrentActivity.GetComponent<Timerr>()!;
            clock.timeRemaining = clock.TotalTime;
        }
        run.Step(1, Frame);
        if (status.dislodged) throw new InvalidOperationException($"the automated rider crashed at {rider.S:0} m: this is no riding frame");
    }

    /// <summary>A frame after a crash: the ragdoll on the ground, the hazards moving, the failed panel up.</summary>
    [Benchmark]
    public void CrashedFrame() => run.Step(1, Frame);
}
