/*
 * Checks how long the splash stays, how its bar fills and who may skip it. The first two tests use
 * Build to make a bare splash with a chosen fill time; the others open the real splash scene and
 * set or read the stored SeenKey, which decides whether input skips. Steps run at 60 a second by
 * default, so the step limits double as time limits.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class SplashTests : FrontendTest
{
    /// <summary>
    /// Set by Build alone; the tests that open the real scene find their objects there instead.
    /// </summary>
    private Splash splash = null!;
    private Slider bar = null!;

    /// <summary>
    /// The objects are made inside the load callback, and the splash gets its bar, fill time and
    /// target scene before the first step runs.
    /// </summary>
    private void Build(float fillDuration)
    {
        Run.Load("Splash test", () =>
        {
            var (_, root) = MenuKit.Screen("screen");
            bar = MenuKit.Bar(root, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 30f), Color.white);
            splash = new SceneObject("splash").AddComponent<Splash>();
            splash.slider = bar;
            splash.fillDuration = fillDuration;
            splash.Scene_Name = MainMenuScene.Name;
        });
    }

    /// <summary>Steps until the splash starts its load; the game time then, and the bar's value.</summary>
    private (float Time, float Bar) RunUntilLeaving()
    {
        float start = Time.GameTime;
        // 60 * 12 steps are 12 seconds, enough for the ten-second wait, so a splash that never
        // leaves fails instead of hanging.
        Assert.True(Run.StepUntil(() => splash.IsLeaving, 60 * 12));
        return (Time.GameTime - start, bar.Value);
    }

    [Fact]
    public void A_short_fill_fills_the_bar_early_but_the_menu_still_waits_ten_seconds()
    {
        Build(fillDuration: 3f);
        Run.Step();
        float start = Time.GameTime;
        Assert.True(Run.StepUntil(() => bar.Value >= 1f, 60 * 12));
        Assert.InRange(Time.GameTime - start, 2.95f, 3.05f);

        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == MainMenuScene.Name, 60 * 12));
        // Measured from the same start as the fill: the bar is full after about 3 s, yet the menu
        // comes only after Splash.Wait.
        Assert.InRange(Time.GameTime - start, Splash.Wait, Splash.Wait + 0.05f);
        Assert.Equal(DeviceInfo.NeverSleep, Application.SleepTimeout);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void With_the_default_fill_the_bar_is_full_as_the_load_starts()
    {
        Build(fillDuration: 10f);
        var (time, value) = RunUntilLeaving();
        Assert.InRange(time, Splash.Wait - 0.02f, Splash.Wait + 0.02f);
        Assert.InRange(value, 0.99f, 1f);
    }

    [Fact]
    public void Only_a_player_who_saw_the_splash_once_may_skip_it()
    {
        Open(SplashScene.Name);
        Assert.False(Find("Skip hint").ActiveSelf);
        Keys.Hold(KeyCode.Space);
        Wait(5f);
        Keys.Release(KeyCode.Space);
        Assert.Equal(SplashScene.Name, Scenes.ActiveSceneName);
        // Five seconds in, the splash is not yet marked as seen; the mark is there once the menu
        // has come up.
        Assert.Equal(0, Prefs.GetInt(Splash.SeenKey));

        // Five of the ten seconds have passed, so 6 more seconds of steps are enough.
        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == MainMenuScene.Name, 60 * 6));
        Assert.Equal(1, Prefs.GetInt(Splash.SeenKey));

        // The next run: a key goes straight on, with the bar shown full.
        Open(SplashScene.Name);
        Assert.True(Find("Skip hint").ActiveSelf);
        Keys.Hold(KeyCode.Return);
        Run.Step();
        Assert.Equal(1f, Find("Bar").GetComponent<Slider>()!.Value);
        // Three steps are far less than the normal wait, so only a skip can pass.
        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == MainMenuScene.Name, 3));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_click_skips_too_and_the_music_and_scene_list_come_along()
    {
        // Marks the splash as seen, since a first-time player could not skip at all.
        Prefs.SetInt(Splash.SeenKey, 1);
        Open(SplashScene.Name);
        var music = MusicManager.instance;
        var list = SceneDataHandler.Instance;
        Keys.PointerDown(0, new Vector2(10f, 10f));
        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == MainMenuScene.Name, 4));
        Keys.PointerUp(0);
        Run.Step();
        // The same two objects must outlive the scene change, and the menu must not add a second
        // scene list.
        Assert.Same(music, MusicManager.instance);
        Assert.True(music!.SceneObject);
        Assert.Same(list, SceneDataHandler.Instance);
        Assert.Single(Scenes.FindAll<SceneDataHandler>());
    }

    [Fact]
    public void A_click_or_a_key_that_answers_a_dialog_over_the_splash_does_not_skip_it()
    {
        // Without this mark the splash would ignore input anyway, and the test would prove nothing
        // about the dialog.
        Prefs.SetInt(Splash.SeenKey, 1);
        Open(SplashScene.Name);
        HazardRide.Platform.Sdk.NativeDialogs.Current.ShowMessage("Note", "", "OK");
        Keys.PointerDown(0, new Vector2(10f, 10f));       // on the dialog's shade
        Run.Step(3);
        Keys.PointerUp(0);
        // A single step as long as ArmSeconds goes by before the key that answers the dialog.
        Run.Step(1, HazardRide.Platform.Sdk.NativeDialogs.ArmSeconds);
        Keys.Hold(KeyCode.Escape);                        // answers the dialog, held a while
        // Held over several steps, to check that a press which answers the dialog does not also
        // count for the splash once the dialog is gone.
        Run.Step(6);
        Keys.Release(KeyCode.Escape);
        Run.Step(2);
        Assert.False(HazardRide.Platform.Sdk.NativeDialogs.Current.IsShowing);
        Assert.Equal(SplashScene.Name, Scenes.ActiveSceneName);
        Assert.False(Scenes.FindFirst<Splash>()!.IsLeaving);

        Keys.Hold(KeyCode.Return);                        // a key for the splash itself
        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == MainMenuScene.Name, 3));
    }
}
