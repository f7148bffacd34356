namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>
/// The settings panel's music switch: mutes and unmutes the music source tagged "AudioObject".
/// The button shown is always the action available (sound off while the music plays, sound on
/// while it is muted), read from the source's volume, so the panel shows the truth whenever it
/// opens. The mute lasts until the program ends; confirming closes the panel two seconds later.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>Seconds between the confirm button and the panel closing.</summary>
    public const float CloseDelay = 2f;

    public Button soundOnButton = null!;
    public Button soundOffButton = null!;
    public SceneObject Setting_panal = null!;
    private AudioSource? audioSource;
    public AudioSource _button_Click = null!;
    public AudioClip _button_sound = null!;

    protected override void OnStart()
    {
        var tagged = Scenes.FindWithTag("AudioObject");
        if (tagged) audioSource = tagged!.GetComponent<AudioSource>();
        if (audioSource) ShowMuted(audioSource!.Volume == 0f);
        else Log.Warning("No AudioSource");
    }

    public void TurnSoundOn()
    {
        if (!audioSource) return;
        audioSource!.Volume = 1f;
        ShowMuted(false);
    }

    public void TurnSoundOff()
    {
        if (!audioSource) return;
        audioSource!.Volume = 0f;
        ShowMuted(true);
    }

    public void ChangeVolume(float volume)
    {
        if (!audioSource) return;
        audioSource!.Volume = volume;
        ShowMuted(volume == 0f);
    }

    public void Toggle_Buttons(int index) { }

    /// <summary>Closes the settings panel two seconds from now.</summary>
    public void Changes_done() => StartRoutine(CloseAfter(CloseDelay));

    public void Button_Sound() => _button_Click.PlayOneShot(_button_sound);

    private IEnumerator<object?> CloseAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Setting_panal.SetActive(false);
    }

    private void ShowMuted(bool muted)
    {
        soundOnButton.SceneObject.SetActive(muted);
        soundOffButton.SceneObject.SetActive(!muted);
    }
}
