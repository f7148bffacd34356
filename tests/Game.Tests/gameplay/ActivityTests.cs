/*
 * Checks how the registry picks a level's activity, starts it and ends it. Level builds a fixture
 * with one activity per level number, the tests set the stored "Activity" and "UnlockedLevel", and
 * NextActivity then chooses from them. Start-up places the rider at once and runs the rest in
 * later steps, so tests step the game before they read the events, music or sounds. The first
 * ending, complete or failed, is final.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;

public class ActivityTests : GameTest
{
    /// <summary>
    /// The numbers are the levels of the activities in list order, so an index into Activities
    /// equals the level only for lists such as 0, 1, 2. The load runs its callback before it
    /// returns, which is why f is set by then.
    /// </summary>
    private LevelFixture Level(params int[] levels)
    {
        LevelFixture? f = null;
        Run.Load("level", () => f = LevelFixture.Build(levels));
        return f!;
    }

    [Fact]
    public void Activities_sleep_until_the_registry_activates_the_first_matching_level()
    {
        // Level 3 appears twice, so that the test can tell the first match, entry 3, from the
        // later one.
        var f = Level(0, 1, 2, 3, 3);
        Assert.All(f.Activities, a => Assert.False(a.SceneObject.ActiveSelf));
        Assert.Null(f.Registry.CurrentActivity);

        Prefs.SetInt("Activity", 3);
        f.Registry.NextActivity();
        Assert.Same(f.Activities[3], f.Registry.CurrentActivity);
        Assert.Equal([false, false, false, true, false], f.Activities.Select(a => a.SceneObject.ActiveSelf));

    }

    /// <summary>
    /// The columns are the scene's levels, the stored level, the highest unlocked level, and the
    /// expected entry with its level. For "0,2,5" with 9 stored and 2 unlocked, the nearest level
    /// below 9 is 5, but it is locked, so entry 1 with level 2 plays.
    /// </summary>
    [Theory]
    [InlineData("0,2,5", 3, 11, 1, 2)]     // an index between levels plays the one below
    [InlineData("0,2,5", 9, 11, 2, 5)]     // beyond the last (an older build had more levels): the last
    [InlineData("0,2,5", -4, 11, 0, 0)]    // below the first (an edited file): the first
    [InlineData("0,2,5", 9, 2, 1, 2)]      // never a locked level: the nearest open one below
    [InlineData("0,2,5", 9, -5, 0, 0)]
    [InlineData("4,5,7", 6, 4, 0, 4)]      // none open below it: the lowest open one
    [InlineData("4,5,7", 9, 1, 0, 4)]      // none of the scene's levels open (a scene started directly): its lowest
    public void A_stored_level_that_names_no_activity_plays_the_nearest_open_one_and_is_corrected(string levels, int stored, int unlocked, int expectedEntry, int expectedLevel)
    {
        var f = Level(levels.Split(',').Select(int.Parse).ToArray());
        Prefs.SetInt("UnlockedLevel", unlocked);
        Prefs.SetInt("Activity", stored);
        f.Registry.NextActivity();
        Assert.Same(f.Activities[expectedEntry], f.Registry.CurrentActivity);
        Assert.True(f.Activities[expectedEntry].SceneObject.ActiveSelf);
        // The stored number is overwritten with the level really played, so later reads, such as
        // the unlock at completion, work from a level that exists.
        Assert.Equal(expectedLevel, Prefs.GetInt("Activity"));
        Assert.Equal(expectedLevel, f.Registry.CurrentLevel);
        Assert.True(Logs.Contains($"\"Activity\" {stored} names no level"));
        Assert.Equal(f.Activities[expectedEntry].PlayerInitPosition!.Position, f.Hub.Player.Transform.Position);
    }

    [Fact]
    public void Start_up_places_the_rider_at_once_and_runs_OnInit_and_the_music_one_step_later()
    {
        var f = Level(0, 1);
        Prefs.SetInt("Activity", 1);
        f.Registry.NextActivity();
        // Read without a step in between: the position is set inside NextActivity itself, while
        // the OnInit list waits for the next step.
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
        // 55 steps of 0.0178 s make 0.979 s, just under the 1 s delay; the five steps of 0.02 s
        // after it bring the total to 1.079 s.
        Run.Step(55, 0.0178f);
        Assert.Empty(f.Events);
        Run.Step(5, 0.02f);
        Assert.Equal(["init 0"], f.Events);

        // The first activity has already set the clip. Clearing it lets the null check below show
        // that the second one started no music.
        f.Music.background_audio.Clip = null;
        Prefs.SetInt("Activity", 1);
        f.Registry.NextActivity();
        Run.Step(3);
        Assert.Null(f.Music.background_audio.Clip);
    }

    /// <summary>
    /// Finishing level 4 with 4 unlocked opens 5. Finishing level 2 with 4 unlocked leaves 4 and
    /// logs nothing, so replaying an old level never moves the mark.
    /// </summary>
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
        // Counted after start-up, so that the difference below is the completion sound alone.
        int voices = LevelFixture.Voices;

        f.Registry.CurrentActivityComplete();
        Assert.Equal(expectedUnlocked, Prefs.GetInt("UnlockedLevel"));
        Assert.Equal(logged, Logs.Contains("Unlocked"));
        // 40 stored coins plus 100 for the level.
        Assert.Equal(140, Prefs.GetInt("Coin"));                   // Cash left at its default
        Assert.True(f.Hud.MissionCompletePanel.ActiveSelf);
        Assert.False(f.Activities[level].GetComponent<Timerr>()!.Enabled);
        Assert.Equal(voices + 1, LevelFixture.Voices);             // the completion sound
        Assert.Equal($"complete {level}", f.Events[^1]);
    }

    [Fact]
    public void Delayed_completion_waits_and_a_level_pays_once_whatever_else_ends_it_later()
    {
        var f = Level(0);
        f.Activities[0].Cash = 25;
        f.Registry.NextActivity();
        Run.Step();
        f.Activities[0].ActivityComplete(0.5f);
        // 20 steps of 0.02 s reach 0.4 s, short of the 0.5 s delay, so nothing is paid; six more
        // reach 0.52 s and the coins arrive.
        Run.Step(20, 0.02f);
        Assert.Equal(0, Prefs.GetInt("Coin"));
        Run.Step(6, 0.02f);
        Assert.Equal(25, Prefs.GetInt("Coin"));
        Assert.Equal(LevelResult.Completed, f.Hud.Result);

        // Taken after the payout, so any sound or event caused by the second finish or the late
        // failure would show as a difference.
        int voices = LevelFixture.Voices, events = f.Events.Count;
        f.Registry.CurrentActivityComplete();                     // a second finish pays nothing
        f.Registry.CurrentActivityFail();                         // and a failure after it changes nothing
        Assert.Equal(25, Prefs.GetInt("Coin"));
        Assert.Equal(1, Prefs.GetInt("UnlockedLevel"));
        Assert.True(f.Hud.MissionCompletePanel.ActiveSelf);
        Assert.False(f.Hud.MissionFailedPanel.ActiveSelf);
        Assert.Equal(voices, LevelFixture.Voices);
        Assert.Equal(events, f.Events.Count);
    }

    [Fact]
    public void Failure_shows_the_failed_panel_once_and_a_finish_after_it_does_not_pay()
    {
        var f = Level(0);
        f.Registry.NextActivity();
        Run.Step();
        int voices = LevelFixture.Voices;
        f.Registry.CurrentActivityFail();
        f.Registry.CurrentActivityFail();                         // the timer runs out after a crash
        Assert.True(f.Hud.MissionFailedPanel.ActiveSelf);
        Assert.Equal(voices + 1, LevelFixture.Voices);
        // One "failed 0" for two calls: the second failure neither raises the event nor plays the
        // sound again.
        Assert.Equal(["init 0", "failed 0"], f.Events);

        f.Registry.CurrentActivityComplete();                     // the bike rolls on through the finish
        Assert.Equal(0, Prefs.GetInt("Coin"));
        Assert.Equal(0, Prefs.GetInt("UnlockedLevel"));
        Assert.False(f.Hud.MissionCompletePanel.ActiveSelf);
        Assert.Equal(LevelResult.Failed, f.Hud.Result);
    }

    [Fact]
    public void NexActivityUnlock_raises_only_from_the_highest_level()
    {
        // No activity is started here: the unlock works from the two stored numbers alone. Level 2
        // is below the mark of 3 and changes nothing, while level 3 equals it and raises it to 4.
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
