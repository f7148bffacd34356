namespace HazardRide.Platform.Audio;

/// <summary>
/// A sound device the desktop puts behind the mixer (<see cref="AudioMixer.AttachOutput"/>). Two
/// ways to feed it are supported:
/// <list type="bullet">
/// <item>pull: the device's own callback thread calls <see cref="AudioMixer.Render"/> for the frames it
/// needs (the mixer is thread-safe), and <see cref="Update"/> does nothing;</item>
/// <item>push: <see cref="Update"/>, called on the engine thread once per frame after drawing, tops
/// the device buffer up by calling <see cref="AudioMixer.Render"/>.</item>
/// </list>
/// Headless runs attach nothing: the mixer then moves playback on by the frame's real time and
/// discards the sound.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Frames per second the device plays; the mixer renders at this rate.</summary>
    int SampleRate { get; }

    /// <summary>Once per engine frame, on the engine thread.</summary>
    void Update(AudioMixer mixer);
}
