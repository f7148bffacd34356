/*
 * Opens the main menu and checks its music, the timed move to level selection, the web addresses,
 * quitting and the version label. Tests act through the base class's Open, Click and Wait, and
 * read the outcome from MusicManager, MainMenu_Manager, the recorded addresses or the engine.
 * Settings are replaced before the scene opens, so the menu has them from its first frame.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Frontend;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

public class MainMenuTests : FrontendTest
{
    [Fact]
    public void Opening_the_menu_while_its_music_plays_lets_the_music_run_on()
    {
        Open(MainMenuScene.Name);
        var music = MusicManager.instance!;
        Assert.Same(music.m_audios[1], music.background_audio.Clip);
        Wait(2f);
        float playedBefore = music.background_audio.PlaybackTime;
        Assert.True(playedBefore > 1.5f);

        // Loading the scene again stands for a return to the menu; a restarted track would show a
        // play time near zero.
        Open(MainMenuScene.Name);
        Assert.Same(music, MusicManager.instance);
        Assert.True(music.background_audio.PlaybackTime >= playedBefore);
    }

    [Fact]
    public void Coming_back_from_the_level_music_switches_to_the_menu_track_from_its_start()
    {
        Open(MainMenuScene.Name);
        var music = MusicManager.instance!;
        music.Change_audio(0);
        // A second on the level track first, so that a play time carried over to the menu track
        // would exceed the 0.1 s allowed below.
        Wait(1f);
        Open(MainMenuScene.Name);
        Assert.Same(music.m_audios[1], music.background_audio.Clip);
        Assert.True(music.background_audio.IsPlaying);
        Assert.True(music.background_audio.PlaybackTime < 0.1f);
    }

    [Fact]
    public void Play_shows_the_loading_panel_and_opens_level_selection_two_seconds_later()
    {
        Open(MainMenuScene.Name);
        Click("Play");
        var menu = Scenes.FindFirst<MainMenu_Manager>()!;
        Assert.True(menu.Loading_Panel.ActiveSelf);
        // Taken after Click, whose frames have already used a little of the delay; hence the lower
        // bound of 1.95 s. The 0.02 s on top allows for the frame that crosses the end.
        float pressed = Time.GameTime;
        Assert.True(Run.StepUntil(() => menu.Operation is not null, 200));
        Assert.InRange(Time.GameTime - pressed, 1.95f, MainMenu_Manager.LoadDelay + 0.02f);
        Assert.InRange(menu.slider.Value, 0.95f, 1f);
        Run.Step();
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveSceneName);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void More_games_and_the_privacy_policy_open_their_addresses_from_the_settings()
    {
        // Only PrivacyPolicy is given, so the developer page keeps its StoreLinks default.
        Engine.Settings = Settings.FromJson("""{ "store": { "PrivacyPolicy": "https://example.org/privacy?lang=en" } }""", Engine.Log);
        Open(MainMenuScene.Name);
        Click("More games");
        Click("Privacy policy");
        Assert.Equal([new Uri(new StoreLinks().DeveloperPage), new Uri("https://example.org/privacy?lang=en")], Opened);
    }

    [Fact]
    public void An_address_that_is_not_a_web_page_is_refused_and_not_opened()
    {
        // A file address is well formed as a Uri, so this case turns on the kind of address and
        // not on its syntax.
        Engine.Settings = Settings.FromJson("""{ "store": { "DeveloperPage": "file:///etc/passwd" } }""", Engine.Log);
        Open(MainMenuScene.Name);
        Click("More games");
        Assert.Empty(Opened);
        Assert.True(Logs.Contains("Refused to open"));
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        Open(MainMenuScene.Name);
        Assert.False(Engine.QuitRequested);
        Click("Quit");
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void The_corner_shows_the_version_the_build_stamped_and_the_ad_settings_carry()
    {
        Open(MainMenuScene.Name);
        // A plain release number: no commit hash, and not the fallback for a missing stamp.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Application.Version);
        Assert.Equal("v" + Application.Version, Find("Version").GetComponent<Text>()!.Value);
        Assert.Equal(Application.Version, HazardRide.Game.Ads.AddIds.Version);
    }
}
