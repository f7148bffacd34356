namespace HazardRide.Platform.Audio;

using HazardRide.Platform.Core;

/// <summary>What the player hears, as game code sets it: one master volume and one global pause for the current engine.</summary>
public static class AudioListener
{
    private static AudioMixer Mixer => AudioMixer.Of(Engine.Current);

    /// <summary>Master volume, 0..1 (values outside are limited to it).</summary>
    public static float Volume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = value; }

    /// <summary>Holds every sound where it is (silence, positions kept) until cleared. Time scale does not pause sound; this does.</summary>
    public static bool Pause { get => Mixer.Paused; set => Mixer.Paused = value; }
}
