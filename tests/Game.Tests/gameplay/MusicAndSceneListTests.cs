/*
 * Checks the music manager and the scene list, two objects that outlive the scene they were made
 * in. They settle duplicates in opposite ways: the newest music manager becomes the instance while
 * the older one lives on, whereas a second scene list destroys itself in favour of the first. The
 * music tests build managers with Music inside a scene builder, then read the clip, playback time
 * and voice count after a track change.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Frontend;
using HazardRide.Game.Tests;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

public class MusicAndSceneListTests : GameTest
{
    /// <summary>
    /// Puts the background source on the manager's own object, so both roles fall to one source.
    /// Track 0 is the level music and track 1 the menu music.
    /// </summary>
    private static MusicManager Music(string name)
    {
        var o = new SceneObject(name);
        var m = o.AddComponent<MusicManager>();
        m.background_audio = o.AddComponent<AudioSource>();
        m.m_audios = [LevelFixture.Tone("level"), LevelFixture.Tone("menu")];
        m.Onclick = LevelFixture.Tone("click", 0.1f);
        return m;
    }

    [Fact]
    public void The_newest_music_manager_is_the_instance_and_it_survives_scene_loads()
    {
        MusicManager? first = null, second = null;
        Run.Load("menu", () => { first = Music("music 1"); second = Music("music 2"); });
        Assert.Same(second, MusicManager.instance);
        Run.Step();
        // Loading another scene would normally destroy both objects; that they are still there
        // shows that they are kept across loads.
        Run.Load("level", () => new SceneObject("floor"));
        Assert.True(first!.SceneObject);
        Assert.True(second!.SceneObject);

        second.Change_audio(1);
        Assert.Same(second.m_audios[1], second.background_audio.Clip);
        Assert.True(second.background_audio.IsPlaying);
        second.AudioSourceStatus(false);
        Assert.False(second.background_audio.IsPlaying);
    }

    [Fact]
    public void Changing_track_restarts_the_music_from_its_start_and_leaves_a_click_sounding()
    {
        MusicManager? music = null;
        Run.Load("menu", () => music = Music("music"));
        // The fixture's click lasts 0.1 s; 5 s makes sure it still counts as a voice at the end of
        // the test.
        music!.Onclick = LevelFixture.Tone("long click", 5f);
        music.Change_audio(0);
        // 30 steps of 0.02 s play 0.6 s, enough to tell a restart from music that simply went on.
        Run.Step(30, 0.02f);
        Assert.True(music.background_audio.PlaybackTime > 0.5f);

        music.onbtnClick();
        music.Change_audio(0);                    // same track again: back to its start
        Assert.Equal(0f, music.background_audio.PlaybackTime);
        Assert.True(music.background_audio.IsPlaying);
        Assert.Equal(2, LevelFixture.Voices);     // the music and the click
    }

    [Fact]
    public void Changing_track_sets_the_clip_of_the_background_source_and_plays_the_managers_own_and_ChangeSound_plays_a_clip_on_its_own()
    {
        MusicManager? music = null;
        AudioSource own = null!, background = null!;
        var ownClip = LevelFixture.Tone("own");
        Run.Load("menu", () =>
        {
            music = Music("music");
            // This is the source that Music added to the manager's object; it stops being the
            // background source once the field is redirected below.
            own = music.GetComponent<AudioSource>()!;
            own.Clip = ownClip;
            // A scene may point the manager at a source somewhere else.
            background = new SceneObject("speaker").AddComponent<AudioSource>();
            music.background_audio = background;
        });
        Run.Step();

        music!.Change_audio(1);
        Assert.Same(music.m_audios[1], background.Clip);
        // Change_audio sets the clip on the background source but starts the manager's own one.
        // With both in one source, as in the tests above, the difference does not show.
        Assert.False(background.IsPlaying);
        Assert.Same(ownClip, own.Clip);
        Assert.True(own.IsPlaying);

        var jingle = LevelFixture.Tone("jingle");
        // ChangeSound puts its clip on the manager's own source and starts it from 0, leaving the
        // background source silent.
        music.ChangeSound(jingle);
        Assert.Same(jingle, own.Clip);
        Assert.True(own.IsPlaying);
        Assert.Equal(0f, own.PlaybackTime);
        Assert.False(background.IsPlaying);
    }

    [Fact]
    public void A_second_scene_list_removes_itself_and_the_first_stays_in_use()
    {
        SceneDataHandler? first = null, second = null;
        Run.Load("menu", () =>
        {
            first = new SceneObject("list").AddComponent<SceneDataHandler>();
            first.scenesData = [new SceneData { SceneName = "Level A" }];
        });
        Run.Load("level", () =>
        {
            second = new SceneObject("list").AddComponent<SceneDataHandler>();
            second.scenesData = [new SceneData { SceneName = "Level B" }];
        });
        // The step gives the second list time to be removed. The first must have survived the load
        // of "level" for its data to be the one in use.
        Run.Step();
        Assert.True(first!.SceneObject);
        Assert.False(second!.SceneObject);
        Assert.Equal("Level A", SceneDataHandler.Instance.scenesData[0].SceneName);
    }
}
