/*
 * Checks that the component starts the main-loop watchdog with the first frame, that its object
 * moves to the scene that survives loads, and that a stall caused by its test button is reported
 * in the log.
 */
namespace HazardRide.Game.Tests.Services;

using HazardRide.Game.Services;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

public class PreemptANRsTests : GameTest
{
    [Fact]
    public void The_watchdog_runs_from_the_first_frame_and_its_object_lives_through_scene_loads()
    {
        // Set before the scene loads, so that a stall of a little over 0.1 s is already long
        // enough to be reported.
        Engine.Settings = Settings.FromJson("""{ "watchdog": { "ThresholdSeconds": 0.1 } }""", Engine.Log);
        Run.Load("Menu", () => new SceneObject("Watchdog").AddComponent<PreemptANRs>());
        var component = Engine.Scenes.FindFirst<PreemptANRs>()!;
        Assert.False(MainLoopWatchdog.Of(Engine).Running);
        Run.Step();
        Assert.True(MainLoopWatchdog.Of(Engine).Running);

        Run.Load("Level", () => { });
        Assert.True(component);
        Assert.Equal(SceneManager.SurvivorsSceneName, component.SceneObject.Scene!.Name);

        component.OnTestButtonClicked();
        // The report can arrive after the call above has returned, so the test polls the log for
        // up to 10 s.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Logs.Contains("Main loop stalled") && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Main loop stalled", StringComparison.Ordinal) && l.Message.EndsWith(", generateANROnMainThreadTEST.", StringComparison.Ordinal));
    }
}
