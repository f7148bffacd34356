/*
 * Tests the records kept for each level, first by calling LevelRecords directly on the preferences
 * and then through the scenes that display them. Rides are given in seconds but stored as whole
 * milliseconds, and a stored value of zero or less counts as no time. The scene tests register the
 * scenes, load one and, where a finish is needed, let an AutoRider reach it before reading the
 * ResultBoard. Preferences that a scene should show have to be written before it is loaded.
 */
namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Content;
using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

/// <summary>A level's records: attempts, best time and medals, kept in the preferences and shown on the complete panel and in level selection.</summary>
public class RecordsTests : GameTest
{
    /// <summary>
    /// The count saturates: one more attempt at int.MaxValue leaves it there instead of wrapping to
    /// a negative number. A negative stored count is treated as zero, so -3 becomes 1.
    /// </summary>
    [Fact]
    public void Attempts_count_up_and_stop_at_the_largest_count_the_store_holds()
    {
        LevelRecords.CountAttempt(4);
        LevelRecords.CountAttempt(4);
        Assert.Equal(2, LevelRecords.Attempts(4));
        Prefs.SetInt(LevelRecords.AttemptsKey(4), int.MaxValue);
        LevelRecords.CountAttempt(4);
        Assert.Equal(int.MaxValue, LevelRecords.Attempts(4));
        Prefs.SetInt(LevelRecords.AttemptsKey(5), -3);           // an edited store
        LevelRecords.CountAttempt(5);
        Assert.Equal(1, LevelRecords.Attempts(5));
    }

    /// <summary>
    /// The ride is converted to milliseconds before it is compared. 45.1994 s becomes 45,199 and
    /// beats 45,200, while 0.0001 s is raised to 1. 3e7 s would be 3e10 ms, more than an int can
    /// hold, so the largest int is stored.
    /// </summary>
    [Theory]
    [InlineData(0, 45.2f, true, 45_200)]                     // the first ride is the best
    [InlineData(45_200, 45.3f, false, 45_200)]               // slower
    [InlineData(45_200, 45.2f, false, 45_200)]               // as fast: the first to get there keeps it
    [InlineData(45_200, 45.1994f, true, 45_199)]             // faster by a millisecond
    [InlineData(-5, 60f, true, 60_000)]                      // an edited store's nonsense counts as none
    [InlineData(45_200, 0.0001f, true, 1)]                   // never stored as 0, which means none
    [InlineData(0, 3e7f, true, int.MaxValue)]                // longer than the store counts: the longest it holds
    public void A_ride_becomes_the_best_time_only_when_it_beats_it(int stored, float ride, bool kept, int after)
    {
        // Rows with 0 leave the key unwritten, which tests a level that has no record at all.
        if (stored != 0) Prefs.SetInt(LevelRecords.BestTimeKey(2), stored);
        Assert.Equal(kept, LevelRecords.RecordFinish(2, ride));
        Assert.Equal(after, Prefs.GetInt(LevelRecords.BestTimeKey(2)));
    }

    /// <summary>
    /// NaN needs a row of its own because every ordered comparison with it is false, so a plain
    /// test for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_that_is_no_ride_is_refused_and_changes_nothing(float ride)
    {
        // A valid best time is stored first, so the last check can show that the refused call left
        // it alone.
        Prefs.SetInt(LevelRecords.BestTimeKey(2), 45_200);
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelRecords.RecordFinish(2, ride));
        Assert.Equal(45_200, Prefs.GetInt(LevelRecords.BestTimeKey(2)));
    }

    /// <summary>
    /// Sets up input and scenes, loads level 0 and rides it to a completed finish. The wait for a
    /// current activity comes before AutoRider.Attach, which needs a level that is ready to ride.
    /// </summary>
    private (UIManager Ui, ResultBoard Board) RideLevel0()
    {
        InputState.For(Engine).Backend = new ScriptedInput();
        GameScenes.Register(Engine);
        Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(0));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        AutoRider.Attach();
        var ui = UIManager.Instance;
        Assert.True(Run.StepUntil(() => ui.HasResult, 60 * 60));
        Assert.Equal(LevelResult.Completed, ui.Result);
        return (ui, Scenes.FindFirst<ResultBoard>()!);
    }

    [Fact]
    public void The_complete_panel_shows_the_medals_the_time_earns_and_a_new_best_once()
    {
        var (_, board) = RideLevel0();
        var plan = Levels.All[0];
        float best = LevelRecords.BestTime(0)!.Value;
        // The ride has to earn at least bronze without beating gold, so the medal checks below
        // have something to show.
        Assert.InRange(best, plan.Medals.Gold, plan.Medals.Bronze);
        Assert.True(board.NewBest);
        Assert.True(board.ribbon.SceneObject.ActiveSelf);
        Assert.Equal(plan.Medals.For(best), board.Medal);
        Assert.Equal("NEW BEST " + LevelRecords.FormatTime(best), board.best.Value);
        // One way of writing a time on the panel: the ride's line, the best and the medals alike.
        Assert.EndsWith("TIME " + board.best.Value["NEW BEST ".Length..], UIManager.Instance.MissionComplete_text!.Value);
        // The discs of the medals earned are lit, the others dim.
        for (int i = 0; i < 3; i++) Assert.Equal(board.Medal > i ? 1f : 0.25f, board.discs[i].Color.a);
        // Index 2 is gold: a disc is lit when the medal value exceeds its index, so silver, with
        // value 2, lights discs 0 and 1 and leaves disc 2 dim.
        Assert.Equal(LevelRecords.FormatTime(plan.Medals.Gold), board.times[2].Value);
        Assert.Equal(1, LevelRecords.Attempts(0));

        // The same ride again is no new best.
        UIManager.Instance.Restart();
        // The finished level also has a current activity, so the wait adds a result of None, which
        // holds once the restarted level has replaced it.
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null && UIManager.Instance.Result == LevelResult.None, 60 * 5));
        var (_, again) = RideLevel0Again();
        Assert.False(again.NewBest);
        Assert.False(again.ribbon.SceneObject.ActiveSelf);
        // The best time from the first ride must still stand: a ride that merely equals it does
        // not replace it.
        Assert.StartsWith("BEST " + LevelRecords.FormatTime(best), again.best.Value);
        Assert.Equal(2, LevelRecords.Attempts(0));
    }

    /// <summary>
    /// Rides the level that Restart has already loaded. Calling RideLevel0 here would load the
    /// scene again and bypass the restart under test.
    /// </summary>
    private (UIManager Ui, ResultBoard Board) RideLevel0Again()
    {
        AutoRider.Attach();
        var ui = UIManager.Instance;
        Assert.True(Run.StepUntil(() => ui.HasResult, 60 * 60));
        return (ui, Scenes.FindFirst<ResultBoard>()!);
    }

    [Fact]
    public void A_skipped_level_keeps_no_time_and_earns_no_medal()
    {
        InputState.For(Engine).Backend = new ScriptedInput();
        GameScenes.Register(Engine);
        Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(0));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        // Lets a second of play pass, so the skip happens with time on the clock and still must
        // not record it.
        Run.Step(60);
        UIManager.Instance.SkipLevel();
        // No frame is stepped after the skip, so the board has to be filled in by the time
        // SkipLevel returns.
        var board = Scenes.FindFirst<ResultBoard>()!;
        Assert.Null(LevelRecords.BestTime(0));
        Assert.Equal("NO BEST TIME YET", board.best.Value);
        Assert.All(board.discs, d => Assert.Equal(0.25f, d.Color.a));
        Assert.False(board.ribbon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Level_selection_shows_the_medal_of_each_best_time_on_its_card()
    {
        GameScenes.Register(Engine);
        Prefs.SetInt("UnlockedLevel", 3);
        var m = Levels.All[1].Medals;
        // The cast drops fractions of a millisecond, so the stored time cannot land above the
        // medal's limit through rounding up.
        Prefs.SetInt(LevelRecords.BestTimeKey(1), (int)(m.Gold * 1000f));                             // gold
        Prefs.SetInt(LevelRecords.BestTimeKey(2), (int)(Levels.All[2].Medals.Bronze * 1000f));       // bronze
        // One full second over bronze, which must leave the card without a medal even though a
        // best time exists.
        Prefs.SetInt(LevelRecords.BestTimeKey(3), (int)(Levels.All[3].Medals.Bronze * 1000f + 1000f));   // too slow for any
        Engine.Scenes.LoadNow(LevelSelectionScene.Name);
        Run.Step(2);
        // Cards are named from 1, so level 1 is found as "Level 2". A card without a Medal child
        // yields null, which is how the checks below recognise that no medal is shown.
        string? Medal(int level) => Scenes.FindObject($"Level {level + 1}")!.Transform.Find("Medal")?.GetComponentInChildren<Text>()!.Value;
        Assert.Null(Medal(0));
        Assert.Equal("G", Medal(1));
        Assert.Equal("B", Medal(2));
        Assert.Null(Medal(3));
    }
}
