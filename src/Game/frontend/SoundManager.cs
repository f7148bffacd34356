namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>
/// The settings panel's music switch: mutes and unmutes the music source tagged "AudioObject".
/// The button shown is always the action available (sound off while the music plays, sound on
/// while it is muted), read from the source's volume, so the panel shows the truth whenever it
/// opens. The mute lasts until the program ends; confirming closes the panel two seconds later,
/// and from the confirm on the panel's buttons are dimmed and take nothing, so the player sees at
/// once that it was taken and a second press neither starts another close nor lands on the
/// menu behind the closing panel.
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
    // The buttons switched off while the panel closes, switched on again when it has.
    private readonly List<Button> held = new();
    private bool closing;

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
    public void Changes_done()
    {
        if (closing) return;
        closing = true;
        foreach (var b in Setting_panal.GetComponentsInChildren<Button>())
            if (b.Interactable) { b.Interactable = false; held.Add(b); }
        StartRoutine(CloseAfter(CloseDelay));
    }

    public void Button_Sound() => _button_Click.PlayOneShot(_button_sound);

    private IEnumerator<object?> CloseAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Setting_panal.SetActive(false);
        EndClosing();
    }

    // Closed another way on the way out (Esc hides the panel at once): ready for the next visit.
    protected override void OnDisabled() => EndClosing();

    private void EndClosing()
    {
        closing = false;
        foreach (var b in held) if (b) b.Interactable = true;
        held.Clear();
    }

    private void ShowMuted(bool muted)
    {
        soundOnButton.SceneObject.SetActive(muted);
        soundOffButton.SceneObject.SetActive(!muted);
    }
}
