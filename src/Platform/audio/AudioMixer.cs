namespace HazardRide.Platform.Audio;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Mixes every playing voice of one engine into interleaved stereo float frames at the output's rate,
/// resampling each clip from its own rate and its source's pitch (band-limited interpolation), and
/// sends the sum through the <see cref="MasterBus"/> (master volume, headroom, look-ahead limiter).
/// <para>
/// Threading: every member is safe from any thread. The engine thread starts, stops and pauses voices;
/// a pull-style output calls <see cref="Render"/> from its device thread. One lock guards the voice
/// table, held by <see cref="Render"/> for one block (tens of microseconds for 16 voices). Source
/// settings (volume, pitch, pan, mute, loop) are plain fields read at each block.
/// </para>
/// <para>
/// With no output attached (headless) playback still moves on by the real frame time, so
/// <see cref="AudioSource.IsPlaying"/> turns false when a clip ends; the sound goes nowhere.
/// Game time and time scale play no part: only <see cref="Paused"/> holds the sound.
/// </para>
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int DefaultSampleRate = 48_000;
    public const int DefaultMaxVoices = 64;
    /// <summary>Seconds a stopped sound takes to fall silent: short enough to read as a stop, long enough not to click.</summary>
    public const float StopSeconds = 0.005f;

    private readonly object sync = new();
    private readonly Engine engine;
    private readonly Action<float> frameHook;
    private readonly MixerVoice[] voices;
    private IAudioOutput? output;
    private int sampleRate = DefaultSampleRate;
    private MasterBus bus = new(DefaultSampleRate);
    private float masterVolume = 1f;
    private bool paused;
    private long startCounter;
    private double headlessFrames;
    private bool disposed;

    public AudioMixer(Engine engine, int maxVoices = DefaultMaxVoices)
    {
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, "the mixer needs at least one voice");
        this.engine = engine;
        voices = new MixerVoice[maxVoices];
        frameHook = OnFrameEnd;
        engine.AddHook(FramePhase.Draw, frameHook);
    }

    /// <summary>The mixer of an engine, made on first use.</summary>
    public static AudioMixer Of(Engine engine) => engine.Service(static e => new AudioMixer(e));

    /// <summary>Frames per second of the mixed output (the attached output's rate).</summary>
    public int SampleRate { get { lock (sync) return sampleRate; } }

    /// <summary>Frames the master bus's look-ahead delays the sound by.</summary>
    public int LatencyFrames { get { lock (sync) return bus.LatencyFrames; } }

    /// <summary>Most voices that play at once; a new sound beyond that replaces the oldest one-shot.</summary>
    public int MaxVoices => voices.Length;

    /// <summary>Master volume, limited to 0..1.</summary>
    public float MasterVolume
    {
        get { lock (sync) return masterVolume; }
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("master volume must be a number", nameof(value));
            lock (sync) masterVolume = Maths.Clamp01(value);
        }
    }

    /// <summary>Global pause: silence, every voice held where it is.</summary>
    public bool Paused
    {
        get { lock (sync) return paused; }
        set { lock (sync) paused = value; }
    }

    /// <summary>Voices playing or paused right now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (sync)
            {
                int n = 0;
                foreach (ref readonly var v in voices.AsSpan()) if (v.Clip is not null && !v.Tail) n++;
                return n;
            }
        }
    }

    public IAudioOutput? Output { get { lock (sync) return output; } }

    /// <summary>Where three-dimensional sources are heard from (set by the enabled <see cref="AudioListener"/>).</summary>
    internal AudioListener? Listener { get; set; }

    /// <summary>
    /// Puts a sound device behind the mixer (null detaches it and goes back to headless playback).
    /// Stop a pull-style device's callbacks before detaching it.
    /// </summary>
    public void AttachOutput(IAudioOutput? device)
    {
        if (device is not null && (device.SampleRate <= 0 || device.SampleRate > AudioClip.MaxSampleRate))
            throw new ArgumentOutOfRangeException(nameof(device), device.SampleRate, "output sample rate out of range");
        lock (sync)
        {
            output = device;
            int rate = device?.SampleRate ?? DefaultSampleRate;
            if (rate != sampleRate || bus.SampleRate != rate) bus = new MasterBus(rate);
            sampleRate = rate;
            headlessFrames = 0;
        }
    }

    /// <summary>
    /// Mixes the next <c>buffer.Length / 2</c> frames into <paramref name="buffer"/> (interleaved left,
    /// right; overwritten) and moves playback on by as much. Output stays below
    /// <see cref="MasterBus.Ceiling"/> and is <see cref="LatencyFrames"/> late. When
    /// <paramref name="gainTrace"/> is given it receives the limiter's gain of each frame (a meter).
    /// </summary>
    public void Render(Span<float> buffer, Span<float> gainTrace = default)
    {
        if ((buffer.Length & 1) != 0) throw new ArgumentException("an interleaved stereo buffer has an even number of samples", nameof(buffer));
        buffer.Clear();
        int frames = buffer.Length / 2;
        if (frames == 0) return;
        lock (sync)
        {
            if (paused) return;
            int rate = sampleRate;
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Clip is null || v.Paused) continue;
                if (!VoiceMixing.Mix(ref v, buffer, frames, rate)) Free(ref v);
            }
            bus.Process(buffer, masterVolume, gainTrace);
        }
    }

    /// <summary>Moves playback on by a number of output frames without producing sound.</summary>
    public void Skip(int frames)
    {
        if (frames <= 0) return;
        lock (sync)
        {
            if (paused) return;
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Clip is null || v.Paused) continue;
                if (!VoiceMixing.Advance(ref v, frames, sampleRate)) Free(ref v);
            }
        }
    }

    private void OnFrameEnd(float unscaledDt)
    {
        PlaceSpatialSources();
        var device = Output;
        if (device is not null) { device.Update(this); return; }
        double due;
        lock (sync)
        {
            headlessFrames += unscaledDt * (double)sampleRate;
            due = Math.Floor(headlessFrames);
            headlessFrames -= due;
        }
        Skip((int)Math.Min(due, int.MaxValue));
    }

    /// <summary>Turns where each three-dimensional source stands into its two side gains, for the blocks up to the next frame.</summary>
    private void PlaceSpatialSources()
    {
        lock (sync)
            for (int i = 0; i < voices.Length; i++)
                if (voices[i].Owner is AudioSource source) Place(source);
    }

    /// <summary>Sets a source's side gains from where it stands as heard from the listener (engine thread).</summary>
    private void Place(AudioSource source)
    {
        var listener = Listener;
        float blend = source.SpatialBlend;
        if (blend <= 0f || listener is null || !listener || !listener.IsActiveAndEnabled || !source)
        {
            source.spatialLeft = source.spatialRight = 1f;
            return;
        }
        var ear = listener.Transform;
        Vector3 local = ear.InverseTransformDirection(source.Transform.Position - ear.Position);
        float distance = local.magnitude;
        float fall = source.MinDistance / Maths.Clamp(distance, source.MinDistance, source.MaxDistance);
        // A soft pan law: a sound to one side stays a little in the other ear, as it does in a room.
        float side = distance > 1e-4f ? Maths.Clamp(local.x / distance, -1f, 1f) : 0f;
        float left = fall * (side > 0f ? 1f - 0.6f * side : 1f);
        float right = fall * (side < 0f ? 1f + 0.6f * side : 1f);
        source.spatialLeft = 1f + (left - 1f) * blend;
        source.spatialRight = 1f + (right - 1f) * blend;
    }

    // ---- voice table, used by AudioSource ----

    /// <summary>Starts a voice; returns its slot, or −1 when every slot holds a main voice (fading ones are replaced like one-shots).</summary>
    internal int Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, out int generation, float fadeIn = 0f)
    {
        lock (sync)
        {
            int slot = -1;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Clip is null) { slot = i; break; }
            if (slot < 0) slot = OldestOneShot();
            if (slot < 0)
            {
                generation = 0;
                engine.Log.Warning($"Audio: all {voices.Length} voices are busy; '{clip.Name}' was not played");
                return -1;
            }
            ref var v = ref voices[slot];
            int gen = v.Generation + 1;
            // A new sound starts from where its source stands, not from last frame's idea of it.
            Place(owner);
            v = new MixerVoice
            {
                Clip = clip, Owner = owner, OneShot = oneShot, VolumeScale = volumeScale,
                Fresh = true, Generation = gen, Started = ++startCounter,
                Fade = fadeIn > 0f ? 0f : 1f, FadeRate = fadeIn > 0f ? 1f / fadeIn : 0f,
            };
            generation = gen;
            return slot;
        }
    }

    private int OldestOneShot()
    {
        int best = -1;
        for (int i = 0; i < voices.Length; i++)
            if ((voices[i].OneShot || voices[i].Releasing) && (best < 0 || voices[i].Started < voices[best].Started)) best = i;
        return best;
    }

    /// <summary>Stops a voice at once, or lets it fade out over <paramref name="fadeOut"/> seconds and end by itself.</summary>
    internal void Stop(int slot, int generation, float fadeOut = 0f)
    {
        lock (sync)
        {
            if (!Owns(slot, generation)) return;
            ref var v = ref voices[slot];
            if (fadeOut <= 0f) { Silence(ref v); return; }
            if (v.Paused) { Free(ref v); return; }
            // From here on it is a sound of the past: it may be replaced like a one-shot.
            v.Releasing = true;
            v.FadeRate = -1f / fadeOut;
            v.Generation++;
        }
    }

    /// <summary>Stops every voice of a source: its clip and its one-shots; fading voices too unless <paramref name="keepFading"/>.</summary>
    internal void StopAll(AudioSource owner, bool keepFading = false)
    {
        lock (sync)
            for (int i = 0; i < voices.Length; i++)
                if (ReferenceEquals(voices[i].Owner, owner) && !(keepFading && voices[i].Releasing)) Silence(ref voices[i]);
    }

    internal void SetPaused(AudioSource owner, bool pause)
    {
        lock (sync)
            for (int i = 0; i < voices.Length; i++)
                if (ReferenceEquals(voices[i].Owner, owner)) voices[i].Paused = pause;
    }

    /// <summary>True while the voice exists (playing or paused); gives its state.</summary>
    internal bool Query(int slot, int generation, out bool isPaused, out double positionSeconds)
    {
        lock (sync)
        {
            if (!Owns(slot, generation)) { isPaused = false; positionSeconds = 0; return false; }
            ref var v = ref voices[slot];
            isPaused = v.Paused;
            positionSeconds = v.Position / v.Clip!.SampleRate;
            return true;
        }
    }

    private bool Owns(int slot, int generation) =>
        (uint)slot < (uint)voices.Length && voices[slot].Generation == generation && voices[slot].Clip is not null;

    /// <summary>Stops a voice: a sounding one leaves a tail of <see cref="StopSeconds"/>, a paused or silent one goes at once.</summary>
    private static void Silence(ref MixerVoice v)
    {
        if (v.Tail) return;
        if (v.Paused || v.Fresh || (v.GainLeft == 0f && v.GainRight == 0f)) { Free(ref v); return; }
        v.Tail = v.Releasing = true;
        v.FadeRate = -1f / StopSeconds;
        v.Generation++;
    }

    private static void Free(ref MixerVoice v)
    {
        int gen = v.Generation;
        v = default;
        v.Generation = gen;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.RemoveHook(FramePhase.Draw, frameHook);
        lock (sync)
        {
            output = null;
            for (int i = 0; i < voices.Length; i++) Free(ref voices[i]);
        }
    }
}
