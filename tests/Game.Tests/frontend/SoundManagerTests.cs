/*
 * Checks the settings panel of the main menu by clicks, key taps and direct calls on SoundManager,
 * comparing the volume of the tagged music source with the music button on show. Every test opens
 * the main menu and then the panel through OpenSettings, which hands back the manager. The source
 * and the buttons are looked up again at each read, so the same helpers still work after a scene
 * change.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

public class SoundManagerTests : FrontendTest
{
    /// <summary>
    /// Needs the main menu to be open already. The check on the panel makes a failed opening show
    /// here rather than in a later click.
    /// </summary>
    private SoundManager OpenSettings()
    {
        Click("Settings");
        Assert.True(Find("Settings panel").ActiveInHierarchy);
        return Scenes.FindFirst<SoundManager>()!;
    }

    /// <summary>
    /// Found by its tag on each read, so it throws once no object carries the tag; the untagged
    /// test reads the source through MusicManager instead.
    /// </summary>
    private static AudioSource MusicSource => Scenes.FindWithTag("AudioObject")!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Both buttons are checked, so a state that shows both or neither satisfies neither property.
    /// </summary>
    private bool ShowsMuted => Find("Music on").ActiveSelf && !Find("Music off").ActiveSelf;
    private bool ShowsAudible => !Find("Music on").ActiveSelf && Find("Music off").ActiveSelf;

    [Fact]
    public void The_switch_mutes_and_unmutes_the_music_and_always_shows_the_action_left()
    {
        Open(MainMenuScene.Name);
        var sound = OpenSettings();
        Assert.True(ShowsAudible);

        Click("Music off");
        Assert.Equal(0f, MusicSource.Volume);
        Assert.True(ShowsMuted);
        Click("Music on");
        Assert.Equal(1f, MusicSource.Volume);
        Assert.True(ShowsAudible);

        // Any level above 0 counts as audible: 0.5 keeps "Music off" on show, and 0 swaps the
        // buttons.
        sound.ChangeVolume(0.5f);
        Assert.Equal(0.5f, MusicSource.Volume);
        Assert.True(ShowsAudible);
        sound.ChangeVolume(0f);
        Assert.True(ShowsMuted);
    }

    [Fact]
    public void The_mute_survives_a_level_start_and_shows_when_the_settings_open_again()
    {
        Open(MainMenuScene.Name);
        OpenSettings();
        Click("Music off");

        Open(GameScenes.SceneOfLevel(0));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance?.CurrentActivity is not null, 30));
        Wait(1f);                                 // the activity has started the level music by now
        Assert.Equal(1f, AudioListener.Volume);   // the level's loader reset the listener ...
        Assert.Same(MusicManager.instance!.m_audios[0], MusicSource.Clip);
        Assert.Equal(0f, MusicSource.Volume);     // ... and the music stayed muted

        Open(MainMenuScene.Name);
        OpenSettings();
        Assert.True(ShowsMuted);
    }

    [Fact]
    public void Without_a_tagged_music_source_the_switch_does_nothing_and_says_so_once()
    {
        Open(MainMenuScene.Name);
        // Taking the tag away hides the source from a lookup by tag, while MusicManager still
        // holds it for the volume check at the end.
        MusicManager.instance!.SceneObject.Tag = "Untagged";
        var sound = OpenSettings();
        Click("Music off");
        sound.TurnSoundOn();
        sound.ChangeVolume(0.3f);
        Click("Done");
        // Outlasts the delayed close, so the panel really opens a second time and the single log
        // entry covers both openings.
        Wait(2.1f);
        OpenSettings();
        Assert.Equal(1, Logs.Count("No AudioSource"));
        Assert.NotEqual(0f, MusicManager.instance!.background_audio.Volume);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Done_closes_the_panel_two_seconds_later_not_at_once_and_the_closing_panel_takes_no_press()
    {
        Open(MainMenuScene.Name);
        OpenSettings();
        for (int i = 0; i < 5; i++) Tap(KeyCode.DownArrow);
        Assert.Equal("Done", Scenes.FindFirst<MenuNavigator>()!.Current?.Name);
        Tap(KeyCode.Return);                              // DONE from the keyboard
        Wait(0.5f);
        // Taken at once: the buttons dim, and a second press or another button does nothing.
        Assert.All(Find("Settings panel").GetComponentsInChildren<Button>(), b => Assert.False(b.Interactable));
        Tap(KeyCode.Return);
        Click("Music off");
        Assert.NotEqual(0f, MusicSource.Volume);
        // With the 0.5 s waited above, this stops 0.2 s short of CloseDelay, less the frames the
        // tap and the click took. The next 0.15 s must then carry past the close, so extra input
        // steps in between would upset the sum.
        Wait(SoundManager.CloseDelay - 0.1f - 0.6f);
        Assert.True(Find("Settings panel").ActiveSelf);
        Wait(0.15f);
        Assert.False(Find("Settings panel").ActiveSelf);

        // Open again, or closed early with Esc while closing: everything answers again.
        OpenSettings();
        Click("Done");
        Tap(KeyCode.Escape);
        Assert.False(Find("Settings panel").ActiveSelf);
        OpenSettings();
        Assert.All(Find("Settings panel").GetComponentsInChildren<Button>(), b => Assert.True(b.Interactable));
        Wait(SoundManager.CloseDelay + 0.5f);             // the close started before Esc does not close it now
        Assert.True(Find("Settings panel").ActiveSelf);
    }
}
