/*
 * Plays through whole levels in a running engine and checks the scenes, panels, preferences and
 * music that result. A test starts with the inherited LoadLevel, which takes a zero-based level
 * index, then advances the game with Run.Step or waits with Run.StepUntil under a frame limit.
 * Input comes from held and released keys, from direct calls on UIManager, or from an AutoRider
 * where the ride itself has to reach a result. A level load replaces the managers behind the
 * static Instance properties, so code that runs across a load must read Instance again instead of
 * keeping the old object.
 */
namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Content;
using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Ui;

/// <summary>The twelve levels as the player moves through them: the scene list, Next and Restart, the ferry and the river, the first level's tips.</summary>
public class LevelFlowTests : LevelSceneTest
{
    /// <summary>
    /// The list is compared index by index, so its order has to follow Levels.All, and levels of
    /// one world repeat the same scene name. Index 5 lies in the second block of four levels, which
    /// is why Canyon is expected.
    /// </summary>
    [Fact]
    public void The_scene_list_names_each_levels_world_scene_and_loads_it_with_its_environment()
    {
        LoadLevel(5);
        var list = SceneDataHandler.Instance.scenesData;
        Assert.Equal(Levels.Count, list.Length);
        for (int i = 0; i < list.Length; i++) Assert.Equal(Levels.All[i].World.LevelScene, list[i].SceneName);
        Assert.Equal(Levels.Count, UIManager.Instance.Total_activites);
        Assert.Equal(Worlds.Canyon.LevelScene, Scenes.ActiveSceneName);
        Assert.Contains(Engine.Scenes.LoadedScenes(), s => s.Name == Worlds.Canyon.EnvironmentScene);
        Assert.Equal(5, ActivityManager.Instance.CurrentLevel);
        // Only the chosen level's track is there to ride on.
        var active = Scenes.FindObject("Activities")!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToArray();
        Assert.Single(active);
        Assert.StartsWith("Activity 5:", active[0].SceneObject.Name);
    }

    /// <summary>
    /// Levels 0 to 3 belong to Valley and 4 to 7 to Canyon, so Next from index 3 has to change both
    /// the level scene and the environment.
    /// </summary>
    [Fact]
    public void Next_after_the_last_level_of_a_world_takes_the_rider_into_the_next_world()
    {
        LoadLevel(3);
        // Skipping brings up the complete panel within the call, with no ride and no frame step
        // before the check.
        UIManager.Instance.SkipLevel();
        Assert.True(UIManager.Instance.MissionCompletePanel.ActiveSelf);
        UIManager.Instance.Next();
        // The scene name alone would not show that the level is set up, so the wait also asks for
        // a current activity before the player's position is read.
        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == Worlds.Canyon.LevelScene && ActivityManager.Instance.CurrentActivity is not null, 60 * 5));
        Assert.Equal(4, Prefs.GetInt("Activity"));
        Assert.Equal(4, ActivityManager.Instance.CurrentLevel);
        var start = Levels.All[4].Track.At(0f).Position;
        Assert.True((GameManager.Instance.Player.Transform.Position - start).magnitude < 0.2f);
        // The old world's environment has to be unloaded as well; otherwise two landscapes would
        // be loaded together.
        Assert.DoesNotContain(Engine.Scenes.LoadedScenes(), s => s.Name == Worlds.Valley.EnvironmentScene);
    }

    [Fact]
    public void A_finished_level_restarted_from_the_keyboard_starts_over_at_its_start_gate()
    {
        LoadLevel(0);
        var hub = GameManager.Instance;
        var ui = UIManager.Instance;
        AutoRider.Attach();
        Assert.True(Run.StepUntil(() => ui.MissionCompletePanel.ActiveSelf, 60 * 60), $"rider at {hub.Player.Transform.Position}");
        // Exact equality holds because the balance starts at zero and the reward is paid once; a
        // second payment would fail here.
        Assert.Equal(Levels.All[0].Cash, Prefs.GetInt("Coin"));
        // The unlocked level is a zero-based index: finishing level 0 opens level 1.
        Assert.Equal(1, Prefs.GetInt("UnlockedLevel"));
        Assert.True(hub.Player.GetComponent<Rigidbody>()!.IsKinematic);
        // Makes the later null check meaningful: this ride did set a checkpoint, so its absence
        // after the restart shows that it was not carried over.
        Assert.NotNull(hub.last_check_point);

        keys.Hold(KeyCode.R);                             // the complete panel's Restart, from the keyboard
        Run.Step();
        keys.Release(KeyCode.R);
        // The old level already has a current activity, so that condition alone would pass at
        // once. Comparing with the saved hub makes the wait last until the reloaded scene has
        // brought its own GameManager.
        Assert.True(Run.StepUntil(() => GameManager.Instance != hub && ActivityManager.Instance.CurrentActivity is not null, 60));
        Assert.Null(GameManager.Instance.last_check_point);
        Assert.True((GameManager.Instance.Player.Transform.Position - Levels.All[0].Track.At(0f).Position).magnitude < 0.2f);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_levels_panels_answer_the_arrows_and_Enter_and_going_back_from_the_pause_panel_resumes()
    {
        LoadLevel(0);
        var ui = UIManager.Instance;
        var keysOf = ui.GetComponent<MenuNavigator>()!;
        string? Selected() => keysOf.Current?.Name;
        // One frame down and one frame up make every tap a fresh press. Without the second step,
        // two taps of the same key would look like one long hold.
        void Tap(KeyCode key) { keys.Hold(key); Run.Step(); keys.Release(key); Run.Step(); }

        Assert.Null(Selected());                          // riding: the keys ride
        Tap(KeyCode.Escape);
        Assert.True(ui.pausePanel.ActiveSelf);
        Assert.Equal("Resume", Selected());
        Tap(KeyCode.RightArrow);
        Assert.Equal("Restart", Selected());
        Tap(KeyCode.Escape);                              // back: the ride goes on, nothing pauses again
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Pausing again checks that the selection is reset: it was left on Restart, and Return
        // resumes the ride only if it is back on Resume.
        Tap(KeyCode.Escape);
        Tap(KeyCode.Return);                              // GO ON, the selection starting there again
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        ui.MissionFailed();
        // The selection is read after a frame has passed, which gives the navigator time to pick
        // up the newly opened panel.
        Run.Step();
        Assert.Equal("Restart", Selected());
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.Space);                               // SKIP
        Assert.True(ui.MissionCompletePanel.ActiveSelf);
        Run.Step();
        Assert.Equal("Next", Selected());
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal("Main menu", Selected());
        // The gamepad's south button confirms a selection just as Return and Space do above. The
        // loading panel shows at once, while the scene change may take up to 120 frames.
        Tap(KeyCode.GamepadSouth);
        Assert.True(ui.Loading.ActiveSelf);
        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == "Mainmenu", 120));
    }

    /// <summary>
    /// Covers keys that were already down, or go down in the very frame the panel opens. They must
    /// neither move the selection nor press the button, and a key counts again once it has been
    /// released and pressed anew.
    /// </summary>
    [Fact]
    public void Riding_keys_held_across_the_finish_act_on_nothing_and_the_store_pages_button_is_the_rows_labelled_far_end()
    {
        LoadLevel(0);
        var ui = UIManager.Instance;
        var keysOf = ui.GetComponent<MenuNavigator>()!;
        string? Selected() => keysOf.Current?.Name;
        void Tap(KeyCode key) { keys.Hold(key); Run.Step(); keys.Release(key); Run.Step(); }

        keys.Hold(KeyCode.UpArrow);                       // pedalling across the line
        keys.Hold(KeyCode.LeftArrow);
        Run.Step(10);
        ui.SkipLevel();
        keys.Hold(KeyCode.Space);                         // a hop just as the panel comes up
        Run.Step();
        keys.Release(KeyCode.Space);
        Run.Step(60);                                     // held past the arrows' repeat delay
        Assert.True(ui.MissionCompletePanel.ActiveSelf);
        Assert.Equal("Next", Selected());
        // An inactive loading panel shows that the held Space did not trigger Next.
        Assert.False(ui.Loading.ActiveSelf);

        // The step after the release lets the navigator see the keys up, so the next tap counts as
        // a new press.
        keys.ReleaseAll();
        Run.Step();
        Tap(KeyCode.UpArrow);                             // pressed again, now meant for the panel: nothing above NEXT
        Assert.Equal("Next", Selected());
        // Two steps right from Next reach Main menu, as the test above shows; the third lands on
        // the last button of the row.
        for (int i = 0; i < 3; i++) Tap(KeyCode.RightArrow);
        Assert.Equal("Rate", Selected());
        Assert.Contains("RATE", keysOf.Current!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_ferry_carries_the_rider_over_the_river_on_its_deck()
    {
        LoadLevel(2);
        var rider = GameManager.Instance.Player.Transform;
        var deck = Scenes.FindObject("Ferry")!.Transform.Find("Deck")!;
        AutoRider.Attach();
        var ui = UIManager.Instance;
        // NaN marks that the rider has not boarded yet, since any real z, zero included, could be
        // a boarding position.
        float carried = 0f, boardedAt = float.NaN;
        // The condition doubles as a probe that runs while the game is stepped. While the rider is
        // parented to the deck it updates the distance, so after landing the variable keeps the
        // last value measured on board.
        Assert.True(Run.StepUntil(() =>
        {
            if (rider.Parent == deck)
            {
                if (float.IsNaN(boardedAt)) boardedAt = deck.Position.z;
                carried = deck.Position.z - boardedAt;
            }
            return ui.HasResult;
        }, 60 * 120));
        Assert.Equal(LevelResult.Completed, ui.Result);
        var river = Worlds.Valley.River!.Value;
        // The deck covers part of the water by its own length, so it travels the river's width
        // less that length, with 0.1 m of tolerance. For example, a 20 m river and a half length
        // of 4 m would require more than 11.9 m.
        Assert.True(carried > river.End - river.Start - 2f * Dressing.FerryHalfLength - 0.1f, $"the ferry carried the rider {carried:0.0} m");
        Assert.Null(rider.Parent);
    }

    [Fact]
    public void Riding_into_the_river_while_the_ferry_is_away_ends_the_ride_with_a_splash()
    {
        LoadLevel(2);
        var plan = Levels.All[2];
        var ferry = Scenes.FindFirst<FerryShuttle>()!;
        // The ferry has to be at the far dock before the bicycle is moved, or the rider could roll
        // onto the deck instead of into the water.
        Assert.True(Run.StepUntil(() => ferry.At == FerryShuttle.Dock.Far, 60 * 30));
        var (bank, _) = Dressing.Crossing(plan)!.Value;
        // The layout tests keep the track straight from 20 m before the bank, so a start 15 m back
        // with the track's rotation heads directly for the river.
        var pose = plan.Track.At(bank - 15f);
        var bike = GameManager.Instance.Player.Transform;
        bike.SetPositionAndRotation(pose.Beside(0f, 0.05f), pose.Rotation);
        keys.Hold(KeyCode.UpArrow);
        var ui = UIManager.Instance;
        Assert.True(Run.StepUntil(() => ui.MissionFailedPanel.ActiveSelf, 60 * 15), $"rider at {bike.Position}");
        Assert.Equal("SPLASH!", ui.MissionFailed_title!.Value);
    }

    [Fact]
    public void The_first_level_tells_the_rider_how_to_pedal_steer_hop_and_brake_as_each_comes_up()
    {
        LoadLevel(0);
        // Inactive objects are included because the board may be hidden while no tip is due.
        var board = Scenes.FindFirst<HintBoard>(includeInactive: true)!;
        var ui = UIManager.Instance;
        AutoRider.Attach();
        var shown = new List<string>();
        Assert.True(Run.StepUntil(() =>
        {
            // A tip stays up for many frames, so it is added only when it differs from the last
            // one recorded. A tip that came back after another would be listed twice and break the
            // comparison below.
            if (board.Current is string tip && (shown.Count == 0 || shown[^1] != tip)) shown.Add(tip);
            return ui.HasResult;
        }, 60 * 60));
        Assert.Equal(Levels.All[0].Hints.Select(h => h.Text), shown);
        Assert.Contains("pedal", shown[0]);
        Assert.Contains(shown, t => t.Contains("Steer"));
        Assert.Contains(shown, t => t.Contains("HOP"));
        Assert.Contains(shown, t => t.Contains("BRAKE"));
    }

    /// <summary>
    /// The three indices take one level from each block of four: 0 to 3, 4 to 7 and 8 to 11.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(10)]
    public void Each_world_plays_its_own_level_music_as_the_level_begins(int level)
    {
        LoadLevel(level);
        var world = Levels.All[level].World;
        var clip = world.Music();
        Assert.InRange(clip.Length, 30f, 60f);
        var music = MusicManager.instance!;
        // Same compares references, so Music has to hand out one shared clip per world instead of
        // building a new one on every call.
        Assert.Same(clip, music.m_audios[0]);
        Assert.Same(GameSounds.MenuMusic(), music.m_audios[1]);       // the menu keeps its own
        Assert.True(Run.StepUntil(() => music.background_audio.Clip == clip && music.background_audio.IsPlaying, 60));
        Assert.Equal(3, Worlds.All.Select(w => w.Music()).Distinct().Count());
    }
}

