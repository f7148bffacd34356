/*
 * Plays one continuous session: splash, menu, level selection, level 1, then back to the menu by
 * way of the pause panel. Each stage starts from the state the one before it left, so the steps
 * cannot be reordered. The music player and the scene list caught at the splash are compared again
 * at the end, which shows that the same objects lived through the scene changes.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

/// <summary>The whole front end played from the keyboard, headless: as the program starts it, into a level and back.</summary>
public class FlowScenarioTests : FrontendTest
{
    [Fact]
    public void From_the_splash_through_the_menu_and_level_selection_into_a_level_and_back_to_the_menu()
    {
        Open(Engine.Scenes.BuildList[0]);                                 // the program's first scene
        Assert.Equal(SplashScene.Name, Scenes.ActiveSceneName);
        var music = MusicManager.instance!;
        var list = SceneDataHandler.Instance;

        // The extra 0.1 s is about six frames: enough to pass the delay and let the scene change
        // itself happen.
        Wait(Splash.Wait + 0.1f);
        Assert.Equal(MainMenuScene.Name, Scenes.ActiveSceneName);
        Assert.Same(music.m_audios[1], music.background_audio.Clip);       // the menu track
        Assert.True(music.background_audio.IsPlaying);

        Tap(KeyCode.Return);                                             // Play is selected first
        Wait(MainMenu_Manager.LoadDelay + 0.1f);
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveSceneName);

        Tap(KeyCode.Return);                                             // level 1, the only open one
        Assert.Equal(0, Prefs.GetInt("Activity"));
        Wait(Scene_changed.LoadDelay + 0.1f);
        Assert.Equal(GameScenes.SceneOfLevel(0), Scenes.ActiveSceneName);
        // The level becomes ready over a number of frames, so this polls up to a limit where a
        // fixed wait would be a guess.
        Assert.True(Run.StepUntil(() => ActivityManager.Instance?.CurrentActivity is not null, 30));
        Assert.Contains(Engine.Scenes.LoadedScenes(), s => s.Name == Worlds.Valley.EnvironmentScene);
        Wait(1f);
        Assert.Same(music.m_audios[0], music.background_audio.Clip);       // the level track, same player

        Tap(KeyCode.Escape);                                             // pause
        Assert.True(UIManager.Instance.pausePanel.ActiveSelf);
        Click(UIManager.Instance.pausePanel.Transform.FindDeep("Main menu")!.SceneObject);
        Assert.True(Run.StepUntil(() => Scenes.ActiveSceneName == MainMenuScene.Name, 10));
        Run.Step(2);
        // The level was left while paused. A time scale still at 0 would stop whatever counts game
        // time in the menu.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(music, MusicManager.instance);
        Assert.Same(music.m_audios[1], music.background_audio.Clip);
        Assert.Same(list, SceneDataHandler.Instance);
        // The static instance alone would not reveal a second copy, so the loaded objects are
        // counted as well.
        Assert.Single(Scenes.FindAll<SceneDataHandler>());
        Assert.Single(Scenes.FindAll<MusicManager>());
        Assert.Equal("Play", Scenes.FindFirst<MenuNavigator>()!.Current!.Name);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
