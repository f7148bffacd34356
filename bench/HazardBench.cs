namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

/// <summary>
/// A headless frame of the game's busiest level with every hazard in motion (blockers tweening up and
/// down, hammers swinging, rollers rolling, lamps blinking), against the same level with the
/// hazards taken out after loading: the same frame doing the same work but for the hazards.
/// The bicycle waits at the start.
/// </summary>
[MemoryDiagnoser]
public class HazardBench
{
    private const float Frame = 1f / 60f;
    /// <summary>The level with the most hazards.</summary>
    private const int Busiest = 11;

    // One level a process: the game's class-wide instances (hub, registry, loader) belong to the
    // level loaded first, so a second one in the same process would never start.
    private HeadlessRunner run = null!;

    private void Level(bool hazards)
    {
        run = new HeadlessRunner();
        InputState.For(run.Engine).Backend = new ScriptedInput();
        GameScenes.Register(run.Engine);
        run.Engine.Prefs.SetInt("Activity", Busiest);
        run.Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(Busiest));
        if (!run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 60))
            throw new InvalidOperationException("the level did not start");
        if (!hazards)
        {
            var group = ActivityManager.Instance.CurrentActivity.Transform.Find("Hazards")!;
            var placed = group.Children.ToArray();
            if (placed.Length == 0) throw new InvalidOperationException("the level has no hazards to take out");
            foreach (var h in placed) EngineObject.Destroy(h.SceneObject);
        }
        // Past the start countdown and every hazard's first cycle, so all of them are moving.
        run.Step(60 * 8, Frame);
    }

    [GlobalSetup(Target = nameof(LevelFrameWithHazards))]
    public void SetUpWithHazards() => Level(hazards: true);

    [GlobalSetup(Target = nameof(LevelFrameWithoutHazards))]
    public void SetUpWithoutHazards() => Level(hazards: false);

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(Baseline = true)]
    public void LevelFrameWithoutHazards() => run.Step(1, Frame);

    [Benchmark]
    public void LevelFrameWithHazards() => run.Step(1, Frame);
}
