namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>The complete panel against a real preferences file: it says "Coins added" only when they reached the disk.</summary>
public class HudSavingTests() : GameTest(persistPreferences: true)
{
    private LevelFixture Level()
    {
        LevelFixture? f = null;
        Run.Load("level", () => f = LevelFixture.Build([0, 1]));
        Run.Step();
        f!.Hud.MissionComplete_text = f.Hud.MissionCompletePanel.AddComponent<Text>();
        f.Hud.MissionComplete_caption = f.Hud.MissionCompletePanel.AddComponent<Text>();
        f.Registry.NextActivity();
        Run.Step(150);                                            // 2.5 s on the track
        return f;
    }

    private string StoreFile => Path.Combine(DataFolder, Preferences.FileName);

    [Fact]
    public void A_finish_writes_the_unlock_and_the_coins_at_once_and_says_so()
    {
        var f = Level();
        f.Registry.CurrentActivityComplete();
        string onDisk = File.ReadAllText(StoreFile);               // before the frame ends
        Assert.Contains("\"Coin\": 100", onDisk);
        Assert.Contains("\"UnlockedLevel\": 1", onDisk);
        Assert.Equal("Nice riding! Coins added: 100 in all.", f.Hud.MissionComplete_caption!.Value);
        Assert.Equal("+100 COINS    TIME 0:02.50", f.Hud.MissionComplete_text!.Value);
    }

    [Theory]
    [InlineData(0, false, 1_250, "Nice riding! Coins added: 1,350 in all.")]
    [InlineData(0, true, 1_250, "Level skipped. Coins added: 1,350 in all.")]
    // After the last level NEXT rides a random one: the panel says so.
    [InlineData(1, false, 0, "All levels done! 100 coins. NEXT rides a random level.")]
    [InlineData(0, false, 2_099_950, "Nice riding! Coins added: 2.1M in all.")]
    public void The_complete_panel_says_how_it_ended_and_the_coin_total(int level, bool skipped, int coins, string caption)
    {
        Prefs.SetInt("Coin", coins);
        Prefs.SetInt("Activity", level);
        var f = Level();
        if (skipped)
        {
            f.Registry.CurrentActivityFail();
            f.Hud.SkipLevel();
        }
        else f.Registry.CurrentActivityComplete();
        Assert.Equal(caption, f.Hud.MissionComplete_caption!.Value);
    }

    [Fact]
    public void A_finish_whose_coins_cannot_be_written_does_not_claim_them_added()
    {
        var f = Level();
        Directory.CreateDirectory(StoreFile + ".tmp");             // the disk refuses the write
        f.Registry.CurrentActivityComplete();
        Assert.Equal("Your coins could not be saved.", f.Hud.MissionComplete_caption!.Value);
        Assert.Equal(100, Prefs.GetInt("Coin"));                   // kept, and tried again with the next change
        Assert.True(Logs.Contains("could not be saved"));
    }
}
