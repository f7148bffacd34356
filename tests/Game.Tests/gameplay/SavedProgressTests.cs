namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;

public class SavedProgressTests : GameTest
{
    public SavedProgressTests() : base(persistPreferences: true) { }

    [Theory]
    // coin, unlocked, activity → what the game goes on with
    [InlineData(250, 3, 2, 250, 3, 2)]        // sound values stay as they are
    [InlineData(-5, -5, 999, 0, 0, 0)]        // an edited file: nothing below 0, the first level
    [InlineData(10, 4, 999, 10, 4, 4)]        // a build with fewer levels: the highest open one
    [InlineData(10, 40, -1, 10, 40, 11)]      // an unlock past the last level stays (every level open)
    [InlineData(10, 4, 6, 10, 4, 6)]          // a level this game has is left to the level scene
    public void Stored_progress_the_game_could_not_have_written_is_corrected_logged_and_written_back(
        int coin, int unlocked, int activity, int expectedCoin, int expectedUnlocked, int expectedActivity)
    {
        Prefs.SetInt("Coin", coin);
        Prefs.SetInt("UnlockedLevel", unlocked);
        Prefs.SetInt("Activity", activity);
        Assert.True(Prefs.Save());
        Logs.Clear();

        SavedProgress.Check(Engine, GameScenes.LevelCount);
        Run.Step();
        bool corrected = (coin, unlocked, activity) != (expectedCoin, expectedUnlocked, expectedActivity);
        Assert.Equal(corrected, Logs.Lines.Any(l => l.Level == LogLevel.Warning));

        using var again = new HeadlessRunner(DataFolder, persistPreferences: true);
        Assert.Equal([expectedCoin, expectedUnlocked, expectedActivity],
            new[] { "Coin", "UnlockedLevel", "Activity" }.Select(k => again.Engine.Prefs.GetInt(k)));
    }
}
