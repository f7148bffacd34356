/*
 * Tests the synthesiser from its smallest parts upwards: note and chord names, oscillator shapes,
 * envelopes and filters, then Sequencer patterns and the finished clip. Sound is judged by
 * measurement, not by stored samples: Rms tells how loud a stretch is, and RisingZeroCrossings
 * divided by its duration gives the pitch of a tone or the brightness of noise. Window cuts the
 * stretch out by time.
 */
namespace HazardRide.Platform.Tests.Audio;

using HazardRide.Platform.Audio.Synth;
using HazardRide.Platform.Tests;

public class SynthTests
{
    private const int Rate = 44_100;

    /// <summary>
    /// An empty span counts as silence, which avoids a division by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Counts one per cycle of a simple tone. A start at exactly zero isn't counted, as no negative
    /// sample precedes it, so the tests allow one cycle either way.
    /// </summary>
    private static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    /// <summary>
    /// Turns seconds into sample indices without regard to channels, so it suits mono buffers; the
    /// stereo checks below multiply by 2 themselves.
    /// </summary>
    private static ReadOnlySpan<float> Window(SampleBuffer b, float from, float to) =>
        b.Samples[(int)(from * b.SampleRate)..(int)(to * b.SampleRate)];

    /// <summary>
    /// Numbers rise by one per semitone with A4 = 69 at 440 Hz: Bb2 is 46, so 440 * 2^(-23/12) =
    /// 116.54 Hz.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440f)]
    [InlineData("C4", 60, 261.6256f)]
    [InlineData("A3", 57, 220f)]
    [InlineData("F#3", 54, 184.9972f)]
    [InlineData("Bb2", 46, 116.5409f)]
    [InlineData("C-1", 0, 8.175799f)]
    public void Note_names_give_equal_tempered_pitches(string name, int number, float hz)
    {
        Assert.Equal(number, Note.Parse(name));
        // The tolerance is relative, so low and high notes are held to the same tuning accuracy.
        Near.Equal(hz, Note.Frequency(name), hz * 1e-5f);
    }

    /// <summary>
    /// An unknown letter, a missing octave, an octave too high (C10 would be number 132) and
    /// nothing at all.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("")]
    public void A_bad_note_name_is_a_format_error_naming_it(string name)
    {
        var ex = Assert.Throws<FormatException>(() => Note.Parse(name));
        Assert.Contains($"'{name}'", ex.Message);
    }

    /// <summary>
    /// In semitones above the root: maj is 0, 4, 7; min 0, 3, 7; 7 adds 10; 5 is root, fifth and
    /// octave. A name with no quality is major.
    /// </summary>
    [Theory]
    [InlineData("C4:maj", new[] { 60, 64, 67 })]
    [InlineData("A3:min", new[] { 57, 60, 64 })]
    [InlineData("G3:7", new[] { 55, 59, 62, 65 })]
    [InlineData("E2:5", new[] { 40, 47, 52 })]
    [InlineData("D4", new[] { 62, 66, 69 })]
    public void Written_chords_give_their_notes(string chord, int[] notes)
    {
        Assert.True(Chord.TryParse(chord, out var parsed));
        Assert.Equal(notes, parsed);
        // TryParse reports an unknown quality by returning false, while Frequencies throws for a
        // bad root.
        Assert.False(Chord.TryParse("C4:blue", out _));
        Assert.Throws<FormatException>(() => Chord.Frequencies("X4:maj"));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Each_waveform_sounds_at_its_pitch_within_full_scale(Waveform shape)
    {
        var inst = new Instrument { Waveform = shape, Volume = 1f, Envelope = Envelope.Gate };
        var b = new SampleBuffer(1.1f, Rate).Play(inst, 0f, 441f, 1.1f);
        // Exactly one second, so the number of crossings is the frequency in hertz, give or take
        // one at the edges.
        var held = Window(b, 0.05f, 1.05f);
        int crossings = RisingZeroCrossings(held);
        Assert.InRange(crossings, 440, 442);
        float peak = 0f;
        foreach (float s in held) peak = MathF.Max(peak, MathF.Abs(s));
        // The upper bound is above 1, so a shape may overshoot slightly.
        Assert.InRange(peak, 0.9f, 1.15f);
    }

    [Theory]
    [InlineData(Waveform.Sine, 0.5f)]
    [InlineData(Waveform.Saw, 0.5f)]
    [InlineData(Waveform.Triangle, 0.5f)]
    [InlineData(Waveform.Square, 0.5f)]
    [InlineData(Waveform.Square, 0.2f)]
    [InlineData(Waveform.Square, 0.35f)]
    public void Waveforms_start_at_zero_rising_and_carry_no_dc(Waveform shape, float duty)
    {
        // The phase advance per sample, in cycles.
        const double step = 220.0 / Rate;
        double sum = 0;
        // 10 / step is about 2,004.5, so the rounded count ends half a sample past the tenth
        // cycle; the 1e-3 limit leaves room for that.
        int samples = (int)Math.Round(10 / step);            // ten whole cycles
        // A plain pulse of duty 0.2 between -1 and 1 would average 0.2 - 0.8 = -0.6, so the
        // oscillator has to take that offset out for the narrow duties to pass.
        for (int i = 0; i < samples; i++) sum += Oscillator.Sample(shape, i * step % 1, step, duty);
        Assert.True(Math.Abs(sum / samples) < 1e-3, $"DC {sum / samples}");
        float first = Oscillator.Sample(shape, 0, step, duty), next = Oscillator.Sample(shape, step, step, duty);
        if (shape == Waveform.Square) Assert.True(first < next, "a pulse starts on its rising edge");
        else Assert.True(first == 0f && next > 0f, $"starts at {first}, then {next}");

        // A detuned pair (the bell's octave) starts at zero too, so a note opens without a click.
        var bell = new SampleBuffer(0.01f, Rate).Play(Instruments.Bell with { Envelope = new Envelope(0f, 0f, 1f, 0f) }, 0f, 880f, 0.01f);
        Assert.Equal(0f, bell.Samples[0]);
    }

    [Theory]
    [InlineData(0.005f, 0.5f)]     // half-way up the attack
    [InlineData(0.06f, 0.6f)]      // half-way down the decay to 0.2
    [InlineData(0.5f, 0.2f)]       // sustaining
    [InlineData(1.1f, 0.1f)]       // half-way through the release
    [InlineData(1.3f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void An_envelope_rises_decays_sustains_and_releases(float t, float level)
    {
        // Attack 0.01 s, decay 0.1 s, sustain level 0.2, release 0.2 s. At 0.06 s the decay is
        // half done: 1 - 0.8 * 0.5 = 0.6. At 1.1 s the release from 0.2 is half done, which leaves
        // 0.1.
        var env = new Envelope(0.01f, 0.1f, 0.2f, 0.2f);
        Near.Equal(level, env.LevelAt(t, hold: 1f), 1e-5f);
        // The hold of 1 s plus the release; attack and decay fall inside the hold.
        Near.Equal(1.2f, env.Length(1f));
    }

    [Fact]
    public void Envelope_settings_out_of_range_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Envelope(-1f, 0f, 0.5f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Envelope(0f, 0f, 1.5f, 0f));
        // NaN compares false with everything, so a plain "less than zero" test would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Envelope(0f, float.NaN, 0.5f, 0f));
    }

    [Theory]
    [InlineData(FilterType.LowPass, 100f, 0.9f, 1.1f)]
    [InlineData(FilterType.LowPass, 8000f, 0f, 0.05f)]
    [InlineData(FilterType.HighPass, 100f, 0f, 0.05f)]
    [InlineData(FilterType.HighPass, 8000f, 0.9f, 1.1f)]
    [InlineData(FilterType.BandPass, 1000f, 0.85f, 1.1f)]
    [InlineData(FilterType.BandPass, 8000f, 0f, 0.2f)]
    public void Filters_pass_or_cut_tones_by_frequency(FilterType type, float toneHz, float minGain, float maxGain)
    {
        var tone = new SampleBuffer(0.5f, Rate).Play(new Instrument { Volume = 1f, Envelope = Envelope.Gate }, 0f, toneHz, 0.5f);
        // Measured over the same stretch before and after, well past the start, so the ratio is
        // the filter's steady gain and not its settling.
        float before = Rms(Window(tone, 0.2f, 0.45f));
        tone.ApplyFilter(type, 1000f);
        float gain = Rms(Window(tone, 0.2f, 0.45f)) / before;
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void A_falling_cutoff_sweep_darkens_noise_and_brown_noise_rumbles_below_white()
    {
        var blast = new Instrument { Waveform = Waveform.Noise, Volume = 1f, Envelope = Envelope.Gate, Filter = FilterType.LowPass, Cutoff = 8000f, CutoffEnd = 150f };
        var b = new SampleBuffer(1f, Rate).Play(blast, 0f, 100f, 1f);
        // The first and last tenth of a second are compared: as the cutoff falls from 8,000 to 150
        // Hz, the noise has to cross zero less than an eighth as often.
        Assert.True(RisingZeroCrossings(Window(b, 0.9f, 1f)) * 8 < RisingZeroCrossings(Window(b, 0f, 0.1f)));

        var white = new SampleBuffer(1f, Rate).Play(new Instrument { Waveform = Waveform.Noise, Volume = 1f, Envelope = Envelope.Gate }, 0f, 100f, 1f);
        var brown = new SampleBuffer(1f, Rate).Play(new Instrument { Waveform = Waveform.BrownNoise, Volume = 1f, Envelope = Envelope.Gate }, 0f, 100f, 1f);
        Assert.True(RisingZeroCrossings(brown.Samples) * 10 < RisingZeroCrossings(white.Samples));
        // Silence would also have few crossings, so the brown noise has to be shown to sound.
        Assert.True(Rms(brown.Samples) > 0.05f);
    }

    [Fact]
    public void A_pattern_plays_notes_holds_and_rests_on_the_step_grid()
    {
        var organ = new Instrument { Waveform = Waveform.Sine, Volume = 0.5f, Envelope = Envelope.Gate };
        // The bar line takes no step, so five tokens make four steps: A4, its hold, a rest, E5. At
        // 120 bpm a beat is 0.5 s and a quarter of it 0.125 s.
        var seq = new Sequencer(bpm: 120, stepsPerBeat: 4).Add(organ, "A4 - . | E5", gate: 1f);
        Assert.Equal(4, seq.StepCount);
        Near.Equal(0.125f, seq.StepLength);
        var b = seq.Render(Rate, channels: 1, loop: false);

        // 440 Hz for 0.05 s is 22 cycles, and E5 at 659.3 Hz for 0.1 s is about 66. The windows
        // keep clear of the step edges.
        Assert.InRange(RisingZeroCrossings(Window(b, 0.01f, 0.06f)), 21, 23);   // A4 sounding
        Assert.True(Rms(Window(b, 0.13f, 0.24f)) > 0.3f);                              // held through step 2
        Assert.True(Rms(Window(b, 0.26f, 0.37f)) < 1e-3f);                             // rest
        Assert.InRange(RisingZeroCrossings(Window(b, 0.38f, 0.48f)), 65, 67);   // E5
    }

    [Fact]
    public void A_looped_render_is_exactly_its_passes_long_and_tails_wrap_to_the_start()
    {
        var ringing = new Instrument { Volume = 0.5f, Envelope = new Envelope(0.001f, 0f, 1f, 0.2f) };
        var seq = new Sequencer(bpm: 120).Add(ringing, ". . . C5");
        var loop = seq.Render(Rate, channels: 2, passes: 2);
        // Four steps last 0.5 s, so two passes are one second, with no room added for the release
        // of the last C5.
        Assert.Equal((int)MathF.Ceiling(2 * 0.5f * Rate), loop.FrameCount);
        Assert.True(Rms(loop.Samples[..(int)(0.05f * Rate * 2)]) > 0.05f);        // the second pass's tail rings at the start

        var once = seq.Render(Rate, channels: 2, loop: false);
        // Without looping, the buffer is lengthened to hold the 0.2 s release, and the start stays
        // silent because nothing wraps into it.
        Assert.True(once.Length > 0.5f + 0.15f);
        Assert.True(Rms(once.Samples[..(int)(0.05f * Rate * 2)]) < 1e-6f);
    }

    [Fact]
    public void Shorter_tracks_repeat_under_the_longest_and_noise_is_the_same_for_the_same_seed()
    {
        var seq = new Sequencer(bpm: 120)
            .Add(Instruments.HiHat, "x .")
            .Add(Instruments.Bass, "C2 - - - - - - -");
        var a = seq.Render(Rate, 1, seed: 7);
        var b = seq.Render(Rate, 1, seed: 7);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        var c = seq.Render(Rate, 1, seed: 8);
        // A different seed has to change the hi-hat, or the equality above would prove nothing
        // about the seed.
        Assert.False(a.Samples.SequenceEqual(c.Samples));

        var loud = new Sequencer(bpm: 120).Add(Instruments.Kick with { Volume = 3f }, "X").RenderClip("loud");
        Near.Equal(0.95f, loud.Samples.ToArray().Max(MathF.Abs), 1e-5f);    // scaled down, not clipped

        // The silent eight-step track just sets the length: the two-step hat pattern has to repeat
        // four times under it, sounding on steps 0, 2, 4 and 6.
        var hatOnly = new Sequencer(bpm: 120).Add(Instruments.HiHat, "x .").Add(new Instrument { Volume = 0f }, ". . . . . . . .");
        var hats = hatOnly.Render(Rate, 1, loop: false);
        for (int step = 0; step < 8; step++)
        {
            // Looks from 2 to 30 ms into the step, where a hat would be loud, and not at the rest
            // of the step.
            float level = Rms(Window(hats, step * 0.125f + 0.002f, step * 0.125f + 0.03f));
            if (step % 2 == 0) Assert.True(level > 0.01f, $"hat missing on step {step}");
            else Assert.True(level < 1e-3f, $"hat sounding on step {step}");
        }
    }

    [Fact]
    public void A_bad_pattern_token_is_reported_with_its_step()
    {
        var ex = Assert.Throws<FormatException>(() => new Sequencer(100).Add(Instruments.Lead, "C4 . Q7"));
        // Steps count from one and rests are included: C4 is 1, the dot 2, Q7 3.
        Assert.Contains("'Q7' (step 3)", ex.Message);
        // Rendering needs at least one track, and the tempo has to be above zero.
        Assert.Throws<InvalidOperationException>(() => new Sequencer(100).Render());
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sequencer(0));
    }

    [Fact]
    public void A_chord_is_as_loud_as_a_note_and_mixing_and_normalising_compose_a_clip()
    {
        var inst = new Instrument { Volume = 0.5f, Envelope = Envelope.Gate };
        var note = new SampleBuffer(0.5f, Rate).Play(inst, 0f, "C4", 0.5f);
        var chord = new SampleBuffer(0.5f, Rate).PlayChord(inst, 0f, "C4:maj", 0.5f);
        // Three unrelated notes at full volume would be about 1.7 times as loud as one, so the
        // chord has to scale its notes down.
        Near.Equal(Rms(Window(note, 0.1f, 0.4f)), Rms(Window(chord, 0.1f, 0.4f)), 0.05f);

        // The mono note goes into both sides from 0.5 s on. The fade touches just the last 0.1 s,
        // so the peak set by Normalize survives in the 0.4 s before it.
        var song = new SampleBuffer(1f, Rate, channels: 2).Mix(note, at: 0.5f).Normalize(0.8f).FadeOut(0.1f);
        Assert.True(Rms(song.Samples[..(int)(0.45f * Rate * 2)]) == 0f);
        float peak = 0f;
        foreach (float s in song.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Near.Equal(0.8f, peak, 1e-5f);
        Assert.Equal(0f, song.Samples[^1]);

        var clip = song.ToClip("jingle");
        Assert.Equal(("jingle", 2, Rate, Rate), (clip.Name, clip.Channels, clip.SampleRate, clip.FrameCount));
        // Silencing the buffer after the clip was made shows whether the two share samples.
        song.Gain(0f);
        Near.Equal(0.8f, clip.Samples.ToArray().Max(MathF.Abs), 1e-5f);    // the clip is a copy
        // Mixing doesn't resample: a buffer of another rate is refused.
        Assert.Throws<ArgumentException>(() => song.Mix(new SampleBuffer(0.1f, 22_050)));
    }
}
