namespace HazardRide.Game.Content.Sounds;

using HazardRide.Platform.Audio.Synth;
using HazardRide.Platform.Audio;

/// <summary>
/// The effects: the level's jingles, the button click, the ride loops of the bicycle and the crash
/// sounds. Rendered mono at the mixer's own rate, so they play without resampling; the ride loops
/// are built in a wrapping buffer from notes, so their ends join without a seam.
/// </summary>
internal static class Effects
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    private static readonly Instrument Chime = Instruments.Pluck with { Waveform = Waveform.Triangle, Volume = 0.55f };
    private static readonly Instrument Sparkle = Instruments.Bell with { Volume = 0.3f };
    private static readonly Instrument Sad = Instruments.Lead with
    {
        Waveform = Waveform.Saw, Glide = -2f, VibratoDepth = 0.25f, VibratoRate = 6f, Cutoff = 1800f, Volume = 0.35f,
        Envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.25f),
    };
    private static readonly Instrument Beep = Instruments.Lead with
    {
        Duty = 0.5f, VibratoDepth = 0f, Volume = 0.35f, Envelope = new Envelope(0.003f, 0.02f, 0.8f, 0.03f),
    };

    public static AudioClip LevelComplete()
    {
        var b = new SampleBuffer(1.6f, Rate);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++) b.Play(Chime, i * 0.11f, notes[i], 0.12f);
        b.PlayChord(Chime, 0.44f, "C5:maj", 0.5f, 0.8f);
        b.Play(Sparkle, 0.44f, "C6", 0.3f, 0.7f);
        return b.LowPass(9000f).Normalize(0.7f).FadeOut(0.1f).ToClip("Level complete");
    }

    public static AudioClip LevelFailed()
    {
        var b = new SampleBuffer(1.6f, Rate);
        b.Play(Sad, 0.0f, "G4", 0.22f);
        b.Play(Sad, 0.28f, "D#4", 0.22f);
        b.Play(Sad, 0.56f, "C4", 0.6f);
        return b.LowPass(2500f).Normalize(0.7f).FadeOut(0.15f).ToClip("Level failed");
    }

    public static AudioClip Checkpoint()
    {
        var b = new SampleBuffer(0.9f, Rate);
        b.Play(Sparkle, 0f, "E6", 0.08f);
        b.Play(Sparkle, 0.09f, "B6", 0.2f);
        b.Play(Chime, 0f, "E5", 0.1f, 0.6f);
        return b.LowPass(10_000f).Normalize(0.6f).FadeOut(0.1f).ToClip("Checkpoint");
    }

    public static AudioClip Warning()
    {
        var b = new SampleBuffer(0.75f, Rate);
        for (int i = 0; i < 3; i++) b.Play(Beep, i * 0.22f, "A5", 0.1f);
        return b.LowPass(5000f).Normalize(0.55f).FadeOut(0.05f).ToClip("Warning");
    }

    /// <summary>A soft wooden tick with a little pitch under it; the buffer holds its whole ring and fades it to silence.</summary>
    public static AudioClip Click()
    {
        var tick = Instruments.HiHat with { Cutoff = 2500f, Volume = 0.5f, Envelope = new Envelope(0.001f, 0.03f, 0f, 0.02f) };
        var knock = Instruments.Pluck with { Waveform = Waveform.Sine, Volume = 0.35f, Envelope = new Envelope(0.001f, 0.06f, 0f, 0.03f) };
        var b = new SampleBuffer(0.14f, Rate);
        b.Play(tick, 0f, 2000f, 0.01f);
        b.Play(knock, 0f, "A5", 0.01f);
        return b.Normalize(0.45f).FadeOut(0.03f).ToClip("Click");
    }

    // ---- the bicycle ----

    /// <summary>Tyres on dirt: a low rumble and hiss with fine grit crackling through it. Loops.</summary>
    public static AudioClip Rolling()
    {
        var rumble = new Instrument { Waveform = Waveform.BrownNoise, Volume = 0.45f, Filter = FilterType.BandPass, Cutoff = 200f, Resonance = 0.5f, Envelope = Bed };
        var hiss = new Instrument { Waveform = Waveform.Noise, Volume = 0.2f, Filter = FilterType.BandPass, Cutoff = 1800f, Resonance = 0.6f, Envelope = Bed };
        var b = NoiseLoop(2f, 11, rumble, hiss);
        var grit = new Instrument { Waveform = Waveform.Noise, Filter = FilterType.BandPass, Cutoff = 2400f, Resonance = 1.2f, Volume = 0.5f, Envelope = new Envelope(0.0005f, 0.006f, 0f, 0.004f) };
        var random = new Random(5);
        for (int i = 0; i < 140; i++)
            b.Play(grit with { Cutoff = 1500f + random.Next(2500) }, (float)random.NextDouble() * b.Length, 100f, 0.002f, 0.2f + 0.8f * (float)random.NextDouble());
        return b.Normalize(0.8f).ToClip("Rolling");
    }

    /// <summary>The freewheel's pawls: 48 small metallic ticks a second, evenly spaced so the loop has no seam.</summary>
    public static AudioClip Freewheel()
    {
        const int ticks = 48;
        var b = new SampleBuffer(1f, Rate, seed: 12) { Wrap = true };
        var pawl = new Instrument { Waveform = Waveform.Noise, Filter = FilterType.HighPass, Cutoff = 3500f, Volume = 0.6f, Envelope = new Envelope(0.0003f, 0.003f, 0f, 0.002f) };
        var ping = new Instrument { Waveform = Waveform.Sine, Volume = 0.25f, Envelope = new Envelope(0.0005f, 0.006f, 0f, 0.003f) };
        for (int i = 0; i < ticks; i++)
        {
            float at = i / (float)ticks, velocity = i % 2 == 0 ? 1f : 0.8f;
            b.Play(pawl, at, 100f, 0.001f, velocity);
            b.Play(ping, at, 4300f, 0.001f, velocity);
        }
        return b.Normalize(0.8f).ToClip("Freewheel");
    }

    /// <summary>The chain running over the sprockets: a soft whirr with the links clicking 40 times a second.</summary>
    public static AudioClip Chain()
    {
        var whirr = new Instrument { Waveform = Waveform.Noise, Volume = 0.15f, Filter = FilterType.BandPass, Cutoff = 2800f, Resonance = 1.5f, Envelope = Bed };
        var b = NoiseLoop(1f, 13, whirr);
        var link = new Instrument { Waveform = Waveform.Noise, Filter = FilterType.BandPass, Cutoff = 1900f, Resonance = 2f, Volume = 0.5f, Envelope = new Envelope(0.0005f, 0.008f, 0f, 0.004f) };
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
            b.Play(link, i / 40f + 0.003f * (float)random.NextDouble(), 100f, 0.002f, 0.5f + 0.5f * (float)random.NextDouble());
        return b.Normalize(0.7f).ToClip("Chain");
    }

    /// <summary>A tyre sliding on dirt: a coarse hiss that wavers, with grit in it. Loops.</summary>
    public static AudioClip Skid()
    {
        var scrape = new Instrument { Waveform = Waveform.Noise, Volume = 0.5f, Filter = FilterType.BandPass, Cutoff = 1300f, Resonance = 0.8f, Envelope = Bed };
        var b = NoiseLoop(1.5f, 14, scrape);
        var waver = scrape with { Volume = 0.35f, Cutoff = 2200f, Envelope = new Envelope(0.04f, 0.05f, 0.4f, 0.06f) };
        var grit = new Instrument { Waveform = Waveform.Noise, Filter = FilterType.BandPass, Cutoff = 900f, Resonance = 1f, Volume = 0.6f, Envelope = new Envelope(0.001f, 0.015f, 0f, 0.01f) };
        var random = new Random(9);
        for (int i = 0; i < 18; i++) b.Play(waver, (float)random.NextDouble() * b.Length, 100f, 0.05f, 0.5f + 0.5f * (float)random.NextDouble());
        for (int i = 0; i < 60; i++) b.Play(grit, (float)random.NextDouble() * b.Length, 100f, 0.004f, (float)random.NextDouble());
        return b.Normalize(0.75f).ToClip("Skid");
    }

    /// <summary>Air rushing past: a deep rumble with slow gusts of brighter noise. Loops.</summary>
    public static AudioClip Wind()
    {
        var rush = new Instrument { Waveform = Waveform.BrownNoise, Volume = 0.9f, Filter = FilterType.BandPass, Cutoff = 260f, Resonance = 0.5f, Envelope = Bed };
        var b = NoiseLoop(4f, 15, rush);
        var gust = new Instrument { Waveform = Waveform.Noise, Volume = 0.25f, Filter = FilterType.BandPass, Cutoff = 700f, Resonance = 0.9f, Envelope = new Envelope(0.5f, 0.2f, 0.7f, 0.8f) };
        float[] at = [0.1f, 1.3f, 2.2f, 3.1f];
        for (int i = 0; i < at.Length; i++) b.Play(gust with { Cutoff = 600f + 250f * i }, at[i], 100f, 0.4f, 0.6f + 0.1f * i);
        return b.Normalize(0.7f).ToClip("Wind");
    }

    /// <summary>A wrapping buffer with noise beds covering all of it: what the ride loops are built on.</summary>
    private static SampleBuffer NoiseLoop(float seconds, int seed, params Instrument[] beds)
    {
        var b = new SampleBuffer(seconds, Rate, seed: seed) { Wrap = true };
        foreach (var bed in beds) b.Play(bed, 0f, 100f, seconds);
        return b;
    }

    /// <summary>Coming down: a body thud, the tyres slapping and the frame clanking.</summary>
    public static AudioClip Landing()
    {
        var b = new SampleBuffer(0.5f, Rate, seed: 16);
        b.Play(Instruments.Kick with { BaseFrequency = 110f, Glide = -14f, GlideTime = 0.08f, Volume = 0.9f, Envelope = new Envelope(0.001f, 0.18f, 0f, 0.05f) }, 0f, 110f, 0.05f);
        b.Play(new Instrument { Waveform = Waveform.Noise, Filter = FilterType.LowPass, Cutoff = 900f, Volume = 0.6f, Envelope = new Envelope(0.001f, 0.07f, 0f, 0.03f) }, 0f, 100f, 0.01f);
        b.Play(Clank, 0.012f, 1370f, 0.01f, 0.5f);
        b.Play(Clank, 0.02f, 2930f, 0.01f, 0.3f);
        return b.Normalize(0.8f).FadeOut(0.05f).ToClip("Landing");
    }

    /// <summary>Three different falls: the body hitting the ground, the bicycle clattering after it, gravel scraping.</summary>
    public static AudioClip[] Crashes()
    {
        var clips = new AudioClip[3];
        for (int k = 0; k < clips.Length; k++)
        {
            var random = new Random(20 + k);
            var b = new SampleBuffer(1.4f, Rate, seed: 20 + k);
            float hit = 0.02f * k;
            b.Play(Instruments.Kick with { BaseFrequency = 90f - 8f * k, Glide = -12f, GlideTime = 0.1f, Volume = 0.9f, Envelope = new Envelope(0.001f, 0.25f, 0f, 0.05f) }, hit, 90f - 8f * k, 0.05f);
            b.Play(new Instrument { Waveform = Waveform.Noise, Filter = FilterType.LowPass, Cutoff = 1200f, CutoffEnd = 300f, Volume = 0.7f, Envelope = new Envelope(0.001f, 0.12f, 0f, 0.05f) }, hit, 100f, 0.02f);
            // The bicycle lands a moment later and bounces.
            float[] partials = [1120f, 1730f, 2650f, 3980f];
            for (int bounce = 0; bounce < 3 + k; bounce++)
            {
                float at = 0.12f + 0.09f * bounce + 0.04f * (float)random.NextDouble();
                float velocity = 0.7f / (1 + bounce);
                foreach (float f in partials) b.Play(Clank, at, f * (0.97f + 0.06f * (float)random.NextDouble()), 0.01f, velocity * (0.4f + 0.6f * (float)random.NextDouble()));
            }
            var scrape = new Instrument { Waveform = Waveform.Noise, Filter = FilterType.BandPass, Cutoff = 1100f, Resonance = 0.8f, Volume = 0.35f, Envelope = new Envelope(0.02f, 0.5f, 0f, 0.3f) };
            b.Play(scrape, 0.1f, 100f, 0.4f + 0.1f * k);
            clips[k] = b.Normalize(0.8f).FadeOut(0.2f).ToClip($"Crash {k + 1}");
        }
        return clips;
    }

    /// <summary>A bright metal clank with a quick decay.</summary>
    private static readonly Instrument Clank = new()
    {
        Waveform = Waveform.Sine, Volume = 0.4f, Envelope = new Envelope(0.0005f, 0.12f, 0f, 0.05f),
    };

    /// <summary>A noise bed that covers a whole loop: its fade-out at the end wraps over its fade-in at the start.</summary>
    private static readonly Envelope Bed = new(0.05f, 0f, 1f, 0.05f);
}
