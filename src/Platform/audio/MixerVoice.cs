namespace HazardRide.Platform.Audio;

/// <summary>One playing sound in the mixer's voice table. A free slot has no clip.</summary>
internal struct MixerVoice
{
    public AudioClip? Clip;
    /// <summary>The source whose volume, pitch, pan, mute and loop settings are read at every block; set whenever <see cref="Clip"/> is.</summary>
    public AudioSource? Owner;
    /// <summary>Playback position in clip frames (fractional: the mixer resamples).</summary>
    public double Position;
    /// <summary>Extra gain of a one-shot.</summary>
    public float VolumeScale;
    /// <summary>Gains applied at the end of the last block; the next block ramps from them, so volume changes do not click.</summary>
    public float GainLeft, GainRight;
    public bool OneShot, Paused, Fresh;
    /// <summary>Where the voice is on its fade, 0 (silent) .. 1 (full); <see cref="FadeRate"/> moves it per second (negative: fading out).</summary>
    public float Fade;
    public float FadeRate;
    /// <summary>Fading out after its source stopped or replaced it: it ends when the fade reaches 0.</summary>
    public bool Releasing;
    /// <summary>A sound cut off by a stop, let down over a few milliseconds so it does not click; no longer counted as playing.</summary>
    public bool Tail;
    /// <summary>Bumped when the slot is reused, so stale handles see their voice is gone.</summary>
    public int Generation;
    /// <summary>Start order, for stealing the oldest one-shot when the table is full.</summary>
    public long Started;
}
