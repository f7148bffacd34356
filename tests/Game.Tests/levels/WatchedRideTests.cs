namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;

/// <summary>A watched ride (a replay, the automated rider) over a read-only store: its complete panel claims no coins and no record.</summary>
public class WatchedRideTests() : LevelSceneTest(persistPreferences: true, readOnlyPreferences: true)
{
    [Fact]
    public void The_complete_panel_shows_the_ride_against_the_players_best_and_adds_nothing()
    {
        Prefs.SetInt("Coin", 40);
        Prefs.SetInt(LevelRecords.BestTimeKey(0), 99_000);        // a best any ride of the automated rider beats
        LoadLevel(0);
        AutoRider.Attach();
        var ui = UIManager.Instance;
        Assert.True(Run.StepUntil(() => ui.HasResult, 60 * 60));
        Assert.Equal(LevelResult.Completed, ui.Result);

        var board = Scenes.FindFirst<ResultBoard>()!;
        Assert.False(board.NewBest);
        Assert.False(board.ribbon.SceneObject.ActiveSelf);
        Assert.StartsWith("BEST 1:39.00   THIS RIDE ", board.best.Value);
        Assert.Equal(99_000, Prefs.GetInt(LevelRecords.BestTimeKey(0)));
        Assert.Equal(40, Prefs.GetInt("Coin"));
        Assert.StartsWith("TIME ", ui.MissionComplete_text!.Value);
        Assert.Equal("Just watching: nothing is saved.", ui.MissionComplete_caption!.Value);
        Assert.False(File.Exists(Path.Combine(DataFolder, Preferences.FileName)));
    }
}
