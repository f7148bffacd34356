namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;

public class ActivityTests : GameTest
{
    private LevelFixture Level(params int[] levels)
    {
        LevelFixture? f = null;
        Run.Load("level", () => f = LevelFixture.Build(levels));
        return f!;
    }

    [Fact]
    public void Activities_sleep_until_the_registry_activates_the_first_matching_level()
    {
        var f = Level(0, 1, 2, 3, 3);
        Assert.All(f.Activities, a => Assert.False(a.SceneObject.ActiveSelf));
        Assert.Null(f.Registry.CurrentActivity);

        Prefs.SetInt("Activity", 3);
        f.Registry.NextActivity();
        Assert.Same(f.Activities[3], f.Registry.CurrentActivity);
        Assert.Equal([false, false, false, true, false], f.Activities.Select(a => a.SceneObject.ActiveSelf));

        Prefs.SetInt("Activity", 7);
        f.Registry.NextActivity();
        Assert.All(f.Activities, a => Assert.False(a.SceneObject.ActiveSelf));
        Assert.Same(f.Activities[3], f.Registry.CurrentActivity);   // kept from before
    }

    [Fact]
    public void Start_up_places_the_rider_at_once_and_runs_OnInit_and_the_music_one_step_later()
    {
        var f = Level(0, 1);
        Prefs.SetInt("Activity", 1);
        f.Registry.NextActivity();
        Assert.Equal(f.Activities[1].PlayerInitPosition!.Position, f.Hub.Player.Transform.Position);
        Assert.Empty(f.Events);

        Run.Step();
        Assert.Equal(["init 1"], f.Events);
        Assert.Same(f.Music.m_audios[0], f.Music.background_audio.Clip);
        Assert.True(f.Music.background_audio.IsPlaying);
    }

    [Fact]
    public void Start_up_waits_its_delay_and_a_missing_OnInit_list_skips_the_music_too()
    {
        var f = Level(0, 1);
        f.Activities[0].OnInitDelayTimer = 1f;
        f.Activities[1].OnInit = null;
        f.Registry.NextActivity();
        Run.Step(55, 0.0178f);
        Assert.Empty(f.Events);
        Run.Step(5, 0.02f);
        Assert.Equal(["init 0"], f.Events);

        f.Music.background_audio.Clip = null;
        Prefs.SetInt("Activity", 1);
        f.Registry.NextActivity();
        Run.Step(3);
        Assert.Null(f.Music.background_audio.Clip);
    }

    [Theory]
    [InlineData(4, 4, 5, true)]
    [InlineData(2, 4, 4, false)]
    [InlineData(0, 0, 1, true)]
    public void Completion_unlocks_only_from_the_highest_level_and_adds_the_cash(int level, int unlocked, int expectedUnlocked, bool logged)
    {
        var f = Level(0, 1, 2, 3, 4);
        Prefs.SetInt("Activity", level);
        Prefs.SetInt("UnlockedLevel", unlocked);
        Prefs.SetInt("Coin", 40);
        f.Registry.NextActivity();
        Run.Step();
        int voices = LevelFixture.Voices;

        f.Registry.CurrentActivityComplete();
        Assert.Equal(expectedUnlocked, Prefs.GetInt("UnlockedLevel"));
        Assert.Equal(logged, Logs.Contains("Unlocked"));
        Assert.Equal(140, Prefs.GetInt("Coin"));                   // Cash left at its default
        Assert.True(f.Hud.MissionCompletePanel.ActiveSelf);
        Assert.False(f.Activities[level].GetComponent<Timerr>()!.Enabled);
        Assert.Equal(voices + 1, LevelFixture.Voices);             // the completion sound
        Assert.Equal($"complete {level}", f.Events[^1]);
    }

    [Fact]
    public void Delayed_completion_waits_and_repeats_its_effects_and_failure_shows_the_failed_panel()
    {
        var f = Level(0);
        f.Activities[0].Cash = 25;
        f.Registry.NextActivity();
        Run.Step();
        f.Activities[0].ActivityComplete(0.5f);
        Run.Step(20, 0.02f);
        Assert.Equal(0, Prefs.GetInt("Coin"));
        Run.Step(6, 0.02f);
        Assert.Equal(25, Prefs.GetInt("Coin"));
        f.Registry.CurrentActivityComplete();
        Assert.Equal(50, Prefs.GetInt("Coin"));                    // nothing stops a second completion
        Assert.Equal(1, Prefs.GetInt("UnlockedLevel"));            // but level 0 is no longer the highest

        int voices = LevelFixture.Voices;
        f.Registry.CurrentActivityFail();
        Assert.True(f.Hud.MissionFailedPanel.ActiveSelf);
        Assert.Equal(voices + 1, LevelFixture.Voices);
        Assert.Equal("failed 0", f.Events[^1]);
    }

    [Fact]
    public void NexActivityUnlock_raises_only_from_the_highest_level()
    {
        var f = Level(0);
        Prefs.SetInt("Activity", 2);
        Prefs.SetInt("UnlockedLevel", 3);
        f.Registry.NexActivityUnlock();
        Assert.Equal(3, Prefs.GetInt("UnlockedLevel"));
        Prefs.SetInt("Activity", 3);
        f.Registry.NexActivityUnlock();
        Assert.Equal(4, Prefs.GetInt("UnlockedLevel"));
    }
}
