namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Content;
using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;

/// <summary>A ride recorded to a file plays back as it was ridden, whatever the frame rates and the holds of the two runs.</summary>
public class ReplayTests : LevelSceneTest
{
    [Fact]
    public void A_ride_recorded_at_40_fps_with_a_pause_is_ridden_the_same_at_60_fps_held_at_other_moments()
    {
        string file = Path.Combine(Path.GetTempPath(), "hr-replay-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The automated rider presses the on-screen buttons through level 2's hurdle and gaps, at 40 fps, pausing on the way.
            RideRecordingOptions.RecordPath = file;
            LoadLevel(1);
            AutoRider.Attach();
            var ui = UIManager.Instance;
            Run.Step(40 * 8, 1f / 40f);
            ui.Pause();
            Run.Step(60, 1f / 40f);
            ui.Resume();
            Assert.True(Run.StepUntil(() => ui.HasResult, 40 * 120, 1f / 40f));
            Assert.Equal(LevelResult.Completed, ui.Result);
            Run.Step(2, 1f / 40f);
            Assert.True(File.Exists(file));

            // Played back at 60 fps, held for a while before the ride and again half-way, as a dialog or an ad would.
            RideRecordingOptions.RecordPath = null;
            RideRecordingOptions.LoadReplay(file);
            Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(1));
            Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
            ui = UIManager.Instance;
            Assert.False(ui.HasResult);
            Time.TimeScale = 0f;
            Run.Step(90);
            Time.TimeScale = 1f;
            Run.Step(60 * 5);
            Time.TimeScale = 0f;
            Run.Step(45);
            Time.TimeScale = 1f;
            Assert.True(Run.StepUntil(() => ui.HasResult, 60 * 120));
            Assert.Equal(LevelResult.Completed, ui.Result);
        }
        finally
        {
            RideRecordingOptions.RecordPath = null;
            RideRecordingOptions.ClearReplay();
            File.Delete(file);
        }
    }
}
