namespace HazardRide.Platform.Audio;

using HazardRide.Platform.Core;

/// <summary>
/// The ears of the game. The static members are what the player hears as game code sets it: one
/// master volume and one global pause for the current engine. As a component (normally on the
/// camera) it is where three-dimensional sources (<see cref="AudioSource.SpatialBlend"/>) are heard
/// from; the one enabled last is used, and with none they sound as two-dimensional ones.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static AudioMixer Mixer => AudioMixer.Of(Engine.Current);

    /// <summary>Master volume, 0..1 (values outside are limited to it).</summary>
    public static float Volume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = value; }

    /// <summary>Holds every sound where it is (silence, positions kept) until cleared. Time scale does not pause sound; this does.</summary>
    public static bool Pause { get => Mixer.Paused; set => Mixer.Paused = value; }

    protected internal override void OnEnabled() => Mixer.Listener = this;

    protected internal override void OnDisabled()
    {
        var mixer = Engine.Current.TryService<AudioMixer>();
        if (mixer is not null && ReferenceEquals(mixer.Listener, this)) mixer.Listener = null;
    }
}
