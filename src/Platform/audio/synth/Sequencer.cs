namespace HazardRide.Platform.Audio.Synth;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A step sequencer for music loops and jingles. Each track is an instrument and a pattern of steps;
/// a step lasts one <see cref="StepLength"/> (a beat divided by <see cref="StepsPerBeat"/>). Pattern
/// tokens, separated by spaces ('|' may mark bars and is skipped):
/// <list type="bullet">
/// <item>a note "C4", "F#3", or stacked notes "C4+E4+G4", or a chord "A3:min" — starts a note;</item>
/// <item>"-" — the note before is held one step longer;</item>
/// <item>"." — a rest;</item>
/// <item>"x" / "X" — a hit at the instrument's base frequency, normal / accented (drums).</item>
/// </list>
/// A track shorter than the longest one repeats under it, so a 4-step hi-hat can run under a 16-step bass line.
/// </summary>
public sealed class Sequencer
{
    private readonly List<Track> tracks = new();

    public Sequencer(float bpm, int stepsPerBeat = 4)
    {
        if (!float.IsFinite(bpm) || bpm < 1f || bpm > 999f) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "tempo must be 1..999 beats a minute");
        if (stepsPerBeat < 1 || stepsPerBeat > 32) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "steps per beat must be 1..32");
        Bpm = bpm;
        StepsPerBeat = stepsPerBeat;
    }

    public float Bpm { get; }
    public int StepsPerBeat { get; }

    /// <summary>Seconds per step.</summary>
    public float StepLength => 60f / Bpm / StepsPerBeat;

    /// <summary>Steps in one pass: the longest track.</summary>
    public int StepCount { get; private set; }

    /// <summary>Seconds in one pass.</summary>
    public float Length => StepCount * StepLength;

    /// <summary>
    /// Adds a track. <paramref name="gate"/> is the share of its steps a note is held (0..1, the rest is
    /// release); <paramref name="transpose"/> shifts every note by semitones.
    /// </summary>
    /// <exception cref="FormatException">A token of the pattern is not understood; the message names it and its step.</exception>
    public Sequencer Add(Instrument instrument, string pattern, float velocity = 1f, float gate = 0.9f, float pan = 0f, int transpose = 0)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(pattern);
        var steps = Parse(pattern);
        if (steps.Count == 0) throw new FormatException("a pattern needs at least one step");
        tracks.Add(new Track(instrument, steps, velocity, Maths.Clamp(gate, 0.05f, 1f), Maths.Clamp(pan, -1f, 1f), transpose));
        StepCount = Math.Max(StepCount, steps.Count);
        return this;
    }

    /// <summary>
    /// Renders <paramref name="passes"/> passes. With <paramref name="loop"/> the buffer is exactly the
    /// passes long and tails wrap to the start (a seamless loop); without, it is extended by the longest tail.
    /// </summary>
    public SampleBuffer Render(int sampleRate = SampleBuffer.DefaultSampleRate, int channels = 2, int passes = 1, bool loop = true, int seed = 1)
    {
        if (StepCount == 0) throw new InvalidOperationException("the sequencer has no tracks");
        if (passes < 1) throw new ArgumentOutOfRangeException(nameof(passes), passes, "render at least one pass");
        float step = StepLength;
        float tail = 0f;
        foreach (var t in tracks) tail = MathF.Max(tail, t.Instrument.Envelope.Release + step);
        float length = Length * passes + (loop ? 0f : tail);
        var buffer = new SampleBuffer(length, sampleRate, channels, seed) { Wrap = loop };
        int total = StepCount * passes;
        foreach (var track in tracks)
        {
            for (int s = 0; s < total; s++)
            {
                var st = track.Steps[s % track.Steps.Count];
                if (st.Notes is null) continue;
                int held = 1;
                while (held < total - s && track.Steps[(s + held) % track.Steps.Count].Hold) held++;
                float hold = (held - 1 + track.Gate) * step;
                float at = s * step;
                float velocity = track.Velocity * st.Velocity;
                if (st.Notes.Length == 0)
                {
                    buffer.Play(track.Instrument, at, track.Instrument.BaseFrequency, hold, velocity, track.Pan);
                    continue;
                }
                var freqs = new float[st.Notes.Length];
                for (int i = 0; i < freqs.Length; i++) freqs[i] = Note.Frequency(st.Notes[i] + track.Transpose);
                buffer.PlayChord(track.Instrument, at, freqs, hold, velocity, track.Pan);
            }
        }
        return buffer;
    }

    /// <summary>Renders straight into a clip; a mix that adds up past full scale is scaled down to a 0.95 peak instead of clipping.</summary>
    public AudioClip RenderClip(string name, int sampleRate = SampleBuffer.DefaultSampleRate, int channels = 2, int passes = 1, bool loop = true, int seed = 1)
    {
        var buffer = Render(sampleRate, channels, passes, loop, seed);
        if (buffer.Peak > 1f) buffer.Normalize(0.95f);
        return buffer.ToClip(name);
    }

    private static List<Step> Parse(string pattern)
    {
        var steps = new List<Step>();
        foreach (string token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|": continue;
                case ".": steps.Add(default); continue;
                case "-": steps.Add(new Step(null, 0f, Hold: true)); continue;
                case "x": steps.Add(new Step(Array.Empty<int>(), 0.7f, false)); continue;
                case "X": steps.Add(new Step(Array.Empty<int>(), 1f, false)); continue;
            }
            if (Chord.TryParse(token.Contains(':') ? token : null, out var chord)) { steps.Add(new Step(chord, 1f, false)); continue; }
            var parts = token.Split('+');
            var notes = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!Note.TryParse(parts[i], out notes[i]))
                    throw new FormatException($"pattern token '{token}' (step {steps.Count + 1}) is not a note, a chord, 'x', 'X', '.' or '-'");
            steps.Add(new Step(notes, 1f, false));
        }
        return steps;
    }

    /// <summary>One step: notes to start (empty: an untuned hit; null: nothing starts), or a hold of the note before.</summary>
    private readonly record struct Step(int[]? Notes, float Velocity, bool Hold);

    private sealed record Track(Instrument Instrument, List<Step> Steps, float Velocity, float Gate, float Pan, int Transpose);
}
