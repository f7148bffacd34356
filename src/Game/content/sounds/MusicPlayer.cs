namespace HazardRide.Game.Content.Sounds;

using HazardRide.Game.Frontend;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

/// <summary>The background-music object every scene that may start first brings: the looping music source and its <see cref="MusicManager"/>.</summary>
public static class MusicPlayer
{
    /// <summary>Volume of the music source: under the effects, which the player needs to hear.</summary>
    public const float Volume = 0.55f;
    /// <summary>Seconds a track fades in over, and the one before it fades out over, when the track changes.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>
    /// Builds it, tagged "AudioObject" for the sound switches: track 0 the level music, track 1 the
    /// menu music, the click for <see cref="MusicManager.onbtnClick"/>.
    /// </summary>
    public static MusicManager Build()
    {
        GameSounds.RenderAll();
        var o = new SceneObject("Music") { Tag = "AudioObject" };
        var source = o.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = Volume;
        source.FadeSeconds = FadeSeconds;
        var music = o.AddComponent<MusicManager>();
        music.background_audio = source;
        music.m_audios = [GameSounds.LevelMusic(), GameSounds.MenuMusic()];
        music.Onclick = GameSounds.Click();
        return music;
    }
}
