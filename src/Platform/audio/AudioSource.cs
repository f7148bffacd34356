namespace HazardRide.Platform.Audio;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Plays clips on its scene object: one main clip (play, stop, pause, loop) and any number of
/// overlapping one-shots. Volume, pitch, pan and mute apply to both at once, also while they play.
/// Sound is two-dimensional unless <see cref="SpatialBlend"/> makes it come from where the object
/// stands, as heard from the <see cref="AudioListener"/>. Disabling the source (or its object) stops
/// everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Highest pitch; 2 plays an octave up and twice as fast.</summary>
    public const float MaxPitch = 4f;

    private AudioClip? clip;
    // Read by the mixer at every block, possibly from the device thread.
    internal volatile float volume = 1f;
    internal volatile float pitch = 1f;
    internal volatile float pan;
    internal volatile bool mute;
    internal volatile bool loop;
    // Set by the mixer on the engine thread once a frame from where the source stands.
    internal volatile float spatialLeft = 1f, spatialRight = 1f;
    private float spatialBlend, minDistance = 1f, maxDistance = 50f;
    private int voiceSlot = -1, voiceGeneration;
    private float fadeSeconds;

    /// <summary>The main clip. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    /// <summary>0..1; values outside are limited to it.</summary>
    public float Volume { get => volume; set => volume = Maths.Clamp01(Finite(value, nameof(Volume))); }

    /// <summary>Playback speed and pitch together, 0..<see cref="MaxPitch"/> (1 = as recorded).</summary>
    public float Pitch { get => pitch; set => pitch = Maths.Clamp(Finite(value, nameof(Pitch)), 0f, MaxPitch); }

    /// <summary>Balance, −1 (left only) .. 0 (both at full) .. 1 (right only).</summary>
    public float PanStereo { get => pan; set => pan = Maths.Clamp(Finite(value, nameof(PanStereo)), -1f, 1f); }

    /// <summary>
    /// 0 (the default): two-dimensional, heard the same wherever it stands. 1: three-dimensional,
    /// quieter with distance from the listener and turned towards the side it is on; in between, a blend.
    /// </summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Maths.Clamp01(Finite(value, nameof(SpatialBlend))); }

    /// <summary>Distance within which a three-dimensional source is at full volume; beyond, it falls off as MinDistance / distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Finite(value, nameof(MinDistance)) > 0f ? value : throw new ArgumentException($"{nameof(MinDistance)} must be above 0, got {value}");
    }

    /// <summary>Distance beyond which a three-dimensional source gets no quieter (at least <see cref="MinDistance"/>).</summary>
    public float MaxDistance { get => MathF.Max(maxDistance, minDistance); set => maxDistance = Finite(value, nameof(MaxDistance)); }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get => mute; set => mute = value; }

    /// <summary>The main clip starts again when it ends. One-shots never loop.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>
    /// Seconds the main clip fades in when it starts and fades out when it is stopped or replaced
    /// (Stop, Play again, another clip, the source disabled), instead of cutting off; 0 (the
    /// default) cuts. Meant for music, where a new track then crossfades over the old one.
    /// One-shots are never faded.
    /// </summary>
    public float FadeSeconds { get => fadeSeconds; set => fadeSeconds = MathF.Max(0f, Finite(value, nameof(FadeSeconds))); }

    /// <summary>Plays the main clip each time the source becomes enabled, the first time included.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>True while the main clip plays (not stopped, not paused by <see cref="Pause"/>). The global listener pause does not change it.</summary>
    public bool IsPlaying => Query(out bool paused, out _) && !paused;

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float PlaybackTime => Query(out _, out double t) ? (float)t : 0f;

    /// <summary>Plays the main clip from its start (restarting it if it plays). Nothing without a clip.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        StopMain();
        if (clip is null) return;
        voiceSlot = Mixer.Start(this, clip, oneShot: false, 1f, out voiceGeneration, fadeSeconds);
    }

    /// <summary>Plays a clip once over whatever the source plays; it is scaled by the source's volume and by <paramref name="volumeScale"/> (≥ 0).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShot is null)
        {
            Engine.Current.Log.Warning($"AudioSource on '{Name}': PlayOneShot was given no clip");
            return;
        }
        Mixer.Start(this, oneShot, oneShot: true, MathF.Max(0f, Finite(volumeScale, nameof(volumeScale))), out _);
    }

    /// <summary>Stops the main clip (fading it out when <see cref="FadeSeconds"/> says so) and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        Engine.Current.TryService<AudioMixer>()?.StopAll(this, keepFading: true);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() => Engine.Current.TryService<AudioMixer>()?.SetPaused(this, true);

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause() => Engine.Current.TryService<AudioMixer>()?.SetPaused(this, false);

    protected internal override void OnEnabled()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnCloned() => voiceSlot = -1;

    private static AudioMixer Mixer => AudioMixer.Of(Engine.Current);

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Engine.Current.Log.Warning($"AudioSource on '{Name}': {what} ignored, the source is disabled");
        return false;
    }

    private void StopMain()
    {
        if (voiceSlot < 0) return;
        Engine.Current.TryService<AudioMixer>()?.Stop(voiceSlot, voiceGeneration, fadeSeconds);
        voiceSlot = -1;
    }

    private bool Query(out bool paused, out double seconds)
    {
        paused = false; seconds = 0;
        if (voiceSlot < 0) return false;
        var mixer = Engine.Current.TryService<AudioMixer>();
        return mixer is not null && mixer.Query(voiceSlot, voiceGeneration, out paused, out seconds);
    }

    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentException($"{what} must be a finite number, got {value}");
}
