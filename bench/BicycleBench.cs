namespace HazardRide.Bench;

using System.Reflection;
using BenchmarkDotNet.Attributes;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The bicycle: one controller physics step (its three ground rays included), one steady frame of
/// the riding scene, a minute of riding simulated headless, and loading the level it rides.
/// </summary>
[MemoryDiagnoser]
public class BicycleBench
{
    private const float Frame = 1f / 60f;

    private HeadlessRunner riding = null!;
    private ScriptedInput keys = null!;
    private Action physicsStep = null!;
    private HeadlessRunner? minute;

    private static HeadlessRunner Ride(out ScriptedInput keys)
    {
        var run = new HeadlessRunner();
        keys = new ScriptedInput();
        InputState.For(run.Engine).Backend = keys;
        run.Load("bench", () =>
        {
            // Ground wide enough for a minute of riding in any direction.
            BikeTestTrack.Ground(3000f).Transform.Position = new Vector3(0f, -0.5f, 0f);
            BikeTestTrack.Block("HopBlock", new Vector3(0f, 0.175f, 40f), new Vector3(4f, 0.35f, 0.3f));
            BikeTestTrack.Bicycle(Vector3.zero);
            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            RidingControls.Build(hud.Transform);
        });
        keys.Hold(KeyCode.W);
        return run;
    }

    [GlobalSetup]
    public void Setup()
    {
        riding = Ride(out keys);
        riding.Step(240, Frame);
        var controller = riding.Engine.Scenes.FindFirst<BicycleController>()!;
        // The step is the engine's to call; the benchmark reaches it the way the engine does.
        var method = typeof(BicycleController).GetMethod("OnPhysicsStep", BindingFlags.Instance | BindingFlags.NonPublic)!;
        physicsStep = method.CreateDelegate<Action>(controller);
    }

    [GlobalCleanup]
    public void Cleanup() => riding.Dispose();

    [Benchmark]
    public void ControllerPhysicsStep()
    {
        riding.Engine.MakeCurrent();
        physicsStep();
    }

    [Benchmark]
    public void SteadyRidingFrame() => riding.Step(1, Frame);

    private HeadlessRunner? level;
    /// <summary>The last level: the longest and busiest, so a minute of riding stays on its track.</summary>
    private const int Busiest = 11;

    [IterationSetup(Target = nameof(RideTheLevelForAMinute))]
    public void LoadLevel()
    {
        StartLevel();
        LoadTheLevel();
    }

    private void StartLevel()
    {
        level = new HeadlessRunner();
        InputState.For(level.Engine).Backend = new ScriptedInput();
        GameScenes.Register(level.Engine);
        level.Engine.Prefs.SetInt("Activity", Busiest);
    }

    [IterationSetup(Target = nameof(LoadTheLevel))]
    public void PrepareLevelLoad() => StartLevel();

    [IterationCleanup(Target = nameof(LoadTheLevel))]
    public void DisposeLoadedLevel() => level?.Dispose();

    /// <summary>
    /// Loading the level as the player meets it: the level scene, then its environment, until the
    /// activity has started, and the first quarter second after that (the physics world's first
    /// steps take in all of the new scenery).
    /// </summary>
    [Benchmark]
    public void LoadTheLevel()
    {
        level!.Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(Busiest));
        while (ActivityManager.Instance.CurrentActivity is null) level.Step(1, Frame);
        level.Step(15, Frame);
    }

    [IterationCleanup(Target = nameof(RideTheLevelForAMinute))]
    public void DisposeLevel() => level?.Dispose();

    /// <summary>
    /// 60 s of game time in the busiest level, ridden by the automated rider from its start: over
    /// the gap and the jumps, through the checkpoints, past the hazards it times and steers round.
    /// </summary>
    [Benchmark]
    public void RideTheLevelForAMinute()
    {
        var run = level!;
        run.Engine.MakeCurrent();
        AutoRider.Attach();
        run.Step(3600, Frame);
    }

    /// <summary>Frames of riding before the measured minute of <see cref="RideTheLevelForAMinuteAfterWarmUp"/>.</summary>
    private const int WarmUpFrames = 300;

    [IterationSetup(Target = nameof(RideTheLevelForAMinuteAfterWarmUp))]
    public void LoadLevelAndRide()
    {
        LoadLevel();
        level!.Engine.MakeCurrent();
        AutoRider.Attach();
        level.Step(WarmUpFrames, Frame);
    }

    [IterationCleanup(Target = nameof(RideTheLevelForAMinuteAfterWarmUp))]
    public void DisposeRiddenLevel() => level?.Dispose();

    /// <summary>
    /// The minute that follows the first five seconds of the same ride: what riding costs without
    /// the level's first seconds (the new scenery settling, the first contacts, code reaching its
    /// final tier).
    /// </summary>
    [Benchmark]
    public void RideTheLevelForAMinuteAfterWarmUp()
    {
        var run = level!;
        run.Engine.MakeCurrent();
        run.Step(3600, Frame);
    }

    [IterationSetup(Target = nameof(RideOneMinute))]
    public void LoadMinute() => minute = Ride(out _);

    [IterationCleanup(Target = nameof(RideOneMinute))]
    public void DisposeMinute() => minute?.Dispose();

    /// <summary>60 s of game time: pedal, sprint, steer and hop along the track.</summary>
    [Benchmark]
    public void RideOneMinute()
    {
        var run = minute!;
        var input = (ScriptedInput)InputState.For(run.Engine).Backend!;
        for (int second = 0; second < 60; second++)
        {
            if (second % 10 == 3) input.Hold(KeyCode.LeftShift);
            if (second % 10 == 6) input.Release(KeyCode.LeftShift);
            if (second % 7 == 2) input.Hold(KeyCode.D);
            if (second % 7 == 3) input.Release(KeyCode.D);
            if (second % 9 == 5) input.Hold(KeyCode.Space);
            run.Step(30, Frame);
            input.Release(KeyCode.Space);
            run.Step(30, Frame);
        }
    }
}
