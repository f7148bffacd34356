namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

/// <summary>
/// Background music across scenes: track 0 is the level music, track 1 the menu music. The newest
/// manager is always the one reached through <see cref="instance"/>.
/// </summary>
public class MusicManager : Behaviour
{
    public AudioClip Onclick = null!;
    private AudioSource Audio = null!;
    public AudioClip[] m_audios = [];
    public AudioSource background_audio = null!;

    public static MusicManager? instance;

    protected override void OnCreate()
    {
        instance = this;
        Audio = GetComponent<AudioSource>()!;
    }

    protected override void OnStart() => SceneObject.SurviveSceneLoads();

    /// <summary>Switches the background clip to track <paramref name="i"/> and plays from the start.</summary>
    public void Change_audio(int i)
    {
        background_audio.Clip = m_audios[i];
        // Play restarts the main clip on its own; a click still sounding on this source goes on.
        Audio.Play();
    }

    public void ChangeSound(AudioClip clip)
    {
        Audio.Clip = clip;
        Audio.Play();
    }

    public void onbtnClick() => Audio.PlayOneShot(Onclick);

    public void AudioSourceStatus(bool status) => Audio.Enabled = status;
}
