/*
 * Checks how the HUD drives a level: registration with the hub, moving to the next level, pausing,
 * restarting, skipping and the texts of the result panels. A test first builds a small level
 * through Level, then starts an activity with Registry.NextActivity and a step where it needs a
 * running timer, and only then calls the HUD. Results are read from the panels, the preferences,
 * the time scale, the log and the fixture's recorded events. Scene changes take effect in later
 * steps, so tests step the engine before looking at the active scene.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

public class HudTests : GameTest
{
    /// <summary>
    /// Builds the fixture inside the scene builder so that its objects belong to the loaded scene,
    /// then runs one step before handing it over. The builder has assigned f by then, which is why
    /// the null-forgiving return holds. A null sceneList becomes an empty scene list in the
    /// fixture.
    /// </summary>
    private LevelFixture Level(int[] levels, string[]? sceneList = null)
    {
        LevelFixture? f = null;
        Run.Load("level", () => f = LevelFixture.Build(levels, sceneList));
        Run.Step();
        return f!;
    }

    /// <summary>
    /// Levels(3) gives L0, L1, L2, so a name's number equals its index in the scene list.
    /// </summary>
    private static string[] Levels(int count) => Enumerable.Range(0, count).Select(i => "L" + i).ToArray();

    /// <summary>
    /// The HUD can only switch to a scene the engine can find by name, so the listed names are
    /// registered with a builder that makes a single object.
    /// </summary>
    private void RegisterEmptyScenes(IEnumerable<string> names)
    {
        foreach (var n in names) Engine.Scenes.Register(n, () => new SceneObject("floor of " + n));
    }

    [Fact]
    public void HUD_initialises_through_the_hub_and_is_registered_exactly_while_enabled()
    {
        var f = Level([0]);
        // Assert.Single fails on none as well as on two, so a second registration by the HUD would
        // be caught here.
        Assert.Single(f.Hub.m_InitAllBehavior!.GetInvocationList());
        Assert.Single(f.Hub.m_TickUpdate!.GetInvocationList());

        f.Hud.Enabled = false;
        Assert.Null(f.Hub.m_TickUpdate);
        f.Hud.Enabled = true;
        // Hiding and showing the whole object must unregister and register just as Enabled does; a
        // missed removal would leave two handlers.
        f.Hud.SceneObject.SetActive(false);
        f.Hud.SceneObject.SetActive(true);
        Assert.Single(f.Hub.m_TickUpdate!.GetInvocationList());
    }

    [Fact]
    public void Next_goes_to_the_following_level_before_the_last()
    {
        var names = Levels(12);
        var f = Level(Enumerable.Range(0, 12).ToArray(), names);
        RegisterEmptyScenes(names);
        Prefs.SetInt("Activity", 10);
        f.Hud.Next();
        // The preference and the loading panel change during the call itself, while the scene
        // becomes active in the steps that follow. Index 10 becomes 11, the last of twelve, whose
        // listed name is L11.
        Assert.Equal(11, Prefs.GetInt("Activity"));
        Assert.True(f.Hud.Loading.ActiveSelf);
        Run.Step(2);
        Assert.Equal("L11", Scenes.ActiveSceneName);
    }

    [Fact]
    public void Next_after_the_last_level_draws_one_of_levels_0_to_9()
    {
        var names = Levels(12);
        var f = Level(Enumerable.Range(0, 12).ToArray(), names);
        RegisterEmptyScenes(names);
        var drawn = new HashSet<int>();
        // If the ten levels are drawn evenly, forty draws landing on three or fewer of them has a
        // chance of about 120 times 0.3 to the power 40, so the count check below does not fail by
        // luck.
        for (int i = 0; i < 40; i++)
        {
            // Next overwrites the preference with the level it drew, so the last level has to be
            // put back before the next draw.
            Prefs.SetInt("Activity", 11);
            f.Hud.Next();
            drawn.Add(Prefs.GetInt("Activity"));
        }
        Assert.All(drawn, d => Assert.InRange(d, 0, 9));
        Assert.True(drawn.Count > 3, $"only {string.Join(",", drawn)} drawn");
        // No step ran inside the loop, so forty scene changes were asked for in one frame. The
        // scene that ends up active must match the last draw, which is the one still in the
        // preference.
        Run.Step(2);
        Assert.Equal("L" + Prefs.GetInt("Activity"), Scenes.ActiveSceneName);
    }

    [Fact]
    public void Pause_freezes_the_level_timer_and_a_restart_from_the_pause_panel_runs_at_time_scale_1()
    {
        var f = Level([0]);
        f.Registry.NextActivity();
        Run.Step();
        // Kept so that the test can later tell the restarted level's hub from this one.
        var oldHub = f.Hub;
        f.Hud.Pause();
        Assert.True(f.Hud.pausePanel.ActiveSelf);
        Assert.True(Timerr.instance!.pause_timer);
        Assert.Equal(0f, Time.TimeScale);

        // Called while the time scale is still 0, so the restart must work in a frozen game and
        // also put the scale back to 1.
        f.Hud.Restart();
        Run.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        // A destroyed scene object converts to false, so this shows that the old level was really
        // unloaded.
        Assert.False(oldHub.SceneObject);
        Assert.NotSame(oldHub, GameManager.Instance);
        Assert.Equal("hub", GameManager.Instance.SceneObject.Name);  // the new level's own hub, no stray one
        Assert.Single(Scenes.FindAll<GameManager>());
    }

    [Fact]
    public void Resume_hides_the_panel_and_lets_the_timer_go_on()
    {
        var f = Level([0]);
        f.Registry.NextActivity();
        Run.Step();
        f.Hud.Pause();
        f.Hud.Resume();
        Assert.False(f.Hud.pausePanel.ActiveSelf);
        Assert.False(Timerr.instance!.pause_timer);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pause_with_only_the_timer_of_an_unloaded_level_stops_before_freezing_the_game()
    {
        var first = Level([0]);
        first.Registry.NextActivity();
        Run.Step();
        // The static instance still refers to this timer after its level is gone; the check after
        // the second load shows that it is then a destroyed object, not a null.
        var old = Timerr.instance;
        var f = Level([0]);                       // the new level's activity has not started yet
        Assert.False(old);

        var pause = new EventList();              // as a button would call it
        pause.AddPersistent(f.Hud.Pause);
        pause.Invoke();
        // Pause opens its panel before it looks for the timer and freezes the game after that, so
        // without a live timer the panel shows while the time scale stays at 1.
        Assert.True(f.Hud.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logs.Contains("no live timer"));

        f.Registry.NextActivity();                // its own timer takes over
        Run.Step();
        pause.Invoke();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Timerr.instance!.pause_timer);
        // The instance must be the timer of the new level's own activity, not merely some live
        // one.
        Assert.Same(f.Activities[0].GetComponent<Timerr>(), Timerr.instance);
    }

    [Fact]
    public void Skip_acts_once_replacing_the_failed_panel_and_paying_the_coins_once()
    {
        var f = Level([0, 1, 2, 3, 4, 5]);
        // Differs from the 100 coins shown for an activity whose Cash is left alone, so the total
        // proves that this activity's value was paid.
        f.Activities[5].Cash = 70;
        Prefs.SetInt("Activity", 5);
        Prefs.SetInt("UnlockedLevel", 5);
        f.Registry.NextActivity();
        Run.Step();
        f.Registry.CurrentActivityFail();
        Assert.True(f.Hud.MissionFailedPanel.ActiveSelf);

        // Three clicks must act as one: UnlockedLevel goes from 5 to 6 and not to 8, and the coins
        // come to 70 and not 210.
        for (int click = 0; click < 3; click++) f.Hud.SkipLevel();
        Assert.True(f.Hud.level_skiped);
        Assert.Equal(6, Prefs.GetInt("UnlockedLevel"));
        Assert.Equal(1, Logs.Count("Unlocked"));
        Assert.Equal(70, Prefs.GetInt("Coin"));
        Assert.True(f.Hud.MissionCompletePanel.ActiveSelf);
        Assert.False(f.Hud.MissionFailedPanel.ActiveSelf);        // no panel left under it
        Assert.Equal(1, f.Events.Count(e => e == "complete 5"));
        Assert.Equal(LevelResult.Completed, f.Hud.Result);
    }

    [Theory]
    [InlineData("completed")]
    [InlineData("failed")]
    [InlineData("leaving")]           // no such scene as the main menu: the loading panel stays up
    public void Pause_does_not_open_over_a_result_panel_or_while_the_level_is_being_left(string state)
    {
        var f = Level([0, 1]);
        f.Registry.NextActivity();
        Run.Step();
        // The default arm serves the "leaving" case, where MainMenu starts a scene change that
        // cannot succeed.
        Action reach = state switch
        {
            "completed" => f.Registry.CurrentActivityComplete,
            "failed" => f.Registry.CurrentActivityFail,
            _ => f.Hud.MainMenu,
        };
        reach();
        f.Hud.Pause();
        Assert.False(f.Hud.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_failed_panel_says_what_happened_and_the_complete_panel_shows_coins_time_and_whether_they_were_saved()
    {
        var f = Level([0]);
        // The fixture leaves these text fields unset, so the test adds the labels it wants to
        // read.
        f.Hud.MissionFailed_title = f.Hud.MissionFailedPanel.AddComponent<Text>();
        f.Hud.MissionFailed_title.Value = "YOU CRASHED";
        f.Hud.MissionFailed_caption = f.Hud.MissionFailedPanel.AddComponent<Text>();
        f.Hud.MissionComplete_text = f.Hud.MissionCompletePanel.AddComponent<Text>();
        f.Hud.MissionComplete_caption = f.Hud.MissionCompletePanel.AddComponent<Text>();
        f.Registry.NextActivity();
        Run.Step(90);                                             // 1.5 s of riding

        // The reason has to be given before the activity fails; once the level has a result, a
        // further reason leaves the title as it is.
        f.Hud.FailBecause("TIME'S UP", "The clock ran out.");
        f.Registry.CurrentActivityFail();
        Assert.Equal("TIME'S UP", f.Hud.MissionFailed_title.Value);
        Assert.Equal("The clock ran out.", f.Hud.MissionFailed_caption.Value);
        f.Hud.FailBecause("SPLASH!", "In the river.");            // too late: the level has its result
        Assert.Equal("TIME'S UP", f.Hud.MissionFailed_title.Value);

        f.Hud.SkipLevel();
        Assert.Equal("+100 COINS    SKIPPED", f.Hud.MissionComplete_text.Value);
        // This engine keeps its preferences in memory: nothing reached a disk, and the panel says so.
        Assert.Equal("Your coins could not be saved.", f.Hud.MissionComplete_caption.Value);
    }

    [Fact]
    public void Main_menu_without_such_a_scene_leaves_the_loading_panel_up()
    {
        var f = Level([0]);
        // No scene called Mainmenu is registered, so the load fails with a log entry, the level
        // stays active and nothing takes the loading panel down.
        f.Hud.MainMenu();
        Run.Step(3);
        Assert.True(f.Hud.Loading.ActiveSelf);
        Assert.Equal("level", Scenes.ActiveSceneName);
        Assert.True(Logs.Contains("Scene 'Mainmenu' couldn't be loaded"));
    }
}
