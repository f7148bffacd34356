namespace HazardRide.Game.Content.Sounds;

using HazardRide.Platform.Audio.Synth;
using HazardRide.Platform.Audio;

/// <summary>
/// The game's sounds and music, synthesised in code so the game ships no sound files. Each is
/// rendered on first use and shared afterwards: a clip is immutable and the same on every run, so
/// one copy serves every engine of the process and there is nothing to reset between them.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> levelComplete = new(RenderLevelComplete);
    private static readonly Lazy<AudioClip> levelFailed = new(RenderLevelFailed);
    private static readonly Lazy<AudioClip> checkpoint = new(RenderCheckpoint);
    private static readonly Lazy<AudioClip> warning = new(RenderWarning);
    private static readonly Lazy<AudioClip> click = new(RenderClick);
    private static readonly Lazy<AudioClip> levelMusic = new(RenderLevelMusic);
    private static readonly Lazy<AudioClip> menuMusic = new(RenderMenuMusic);

    /// <summary>Level complete: a rising major arpeggio with a bell on top.</summary>
    public static AudioClip LevelComplete() => levelComplete.Value;
    /// <summary>Level failed: three falling notes that sag in pitch.</summary>
    public static AudioClip LevelFailed() => levelFailed.Value;
    /// <summary>Checkpoint: a bright two-note chime.</summary>
    public static AudioClip Checkpoint() => checkpoint.Value;
    /// <summary>Timer warning: three short beeps.</summary>
    public static AudioClip Warning() => warning.Value;
    /// <summary>Button click: a short soft tick.</summary>
    public static AudioClip Click() => click.Value;
    /// <summary>Level music (track 0): a driving loop, four bars at 126 beats a minute.</summary>
    public static AudioClip LevelMusic() => levelMusic.Value;
    /// <summary>Menu music (track 1): a relaxed loop of pad chords and a plucked arpeggio.</summary>
    public static AudioClip MenuMusic() => menuMusic.Value;

    // Effects are mono at a modest rate: they are short and the mixer resamples them.
    private const int EffectRate = 22_050;
    private const int MusicRate = 32_000;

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
    private static readonly Instrument Tick = Instruments.HiHat with { Cutoff = 3000f, Volume = 0.5f, Envelope = new Envelope(0.001f, 0.025f, 0f, 0.01f) };

    private static AudioClip RenderLevelComplete()
    {
        var b = new SampleBuffer(1.6f, EffectRate);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++) b.Play(Chime, i * 0.11f, notes[i], 0.12f);
        b.PlayChord(Chime, 0.44f, "C5:maj", 0.5f, 0.8f);
        b.Play(Sparkle, 0.44f, "C6", 0.3f, 0.7f);
        return b.Normalize(0.8f).FadeOut(0.1f).ToClip("Level complete");
    }

    private static AudioClip RenderLevelFailed()
    {
        var b = new SampleBuffer(1.6f, EffectRate);
        b.Play(Sad, 0.0f, "G4", 0.22f);
        b.Play(Sad, 0.28f, "D#4", 0.22f);
        b.Play(Sad, 0.56f, "C4", 0.6f);
        return b.LowPass(2500f).Normalize(0.75f).FadeOut(0.15f).ToClip("Level failed");
    }

    private static AudioClip RenderCheckpoint()
    {
        var b = new SampleBuffer(0.9f, EffectRate);
        b.Play(Sparkle, 0f, "E6", 0.08f);
        b.Play(Sparkle, 0.09f, "B6", 0.2f);
        b.Play(Chime, 0f, "E5", 0.1f, 0.6f);
        return b.Normalize(0.7f).FadeOut(0.1f).ToClip("Checkpoint");
    }

    private static AudioClip RenderWarning()
    {
        var b = new SampleBuffer(0.75f, EffectRate);
        for (int i = 0; i < 3; i++) b.Play(Beep, i * 0.22f, "A5", 0.1f);
        return b.LowPass(5000f).Normalize(0.6f).ToClip("Warning");
    }

    private static AudioClip RenderClick()
    {
        var b = new SampleBuffer(0.08f, EffectRate);
        b.Play(Tick, 0f, 2000f, 0.01f);
        b.Play(Instruments.Pluck with { Volume = 0.3f }, 0f, "C6", 0.01f);
        return b.Normalize(0.5f).ToClip("Click");
    }

    private static AudioClip RenderLevelMusic()
    {
        var s = new Sequencer(126f, stepsPerBeat: 2);
        s.Add(Instruments.Kick, "X . x . X . x x", 0.9f);
        s.Add(Instruments.Snare, ". . X . . . X .", 0.7f);
        s.Add(Instruments.HiHat, ". x", 0.6f);
        s.Add(Instruments.Bass,
            "E2 - . E2 . E2 G2 . | A2 - . A2 . A2 C3 . | C3 - . C3 . C3 B2 . | B2 - . B2 D3 . B2 .", 0.9f);
        s.Add(Instruments.Lead with { Volume = 0.22f },
            "E4 . G4 . B4 - A4 . | G4 . E4 . D4 - . . | E4 . G4 . C5 - B4 . | A4 . G4 . F#4 - . .", 0.8f, pan: 0.15f);
        s.Add(Instruments.Pad with { Volume = 0.12f },
            "E3:min - - - - - - - | A3:min - - - - - - - | C3:maj - - - - - - - | B2:min - - - - - - -", pan: -0.2f);
        return s.Render(MusicRate, channels: 2, passes: 1, loop: true).Normalize(0.7f).ToClip("Level music");
    }

    private static AudioClip RenderMenuMusic()
    {
        var s = new Sequencer(96f, stepsPerBeat: 2);
        s.Add(Instruments.Pad with { Volume = 0.2f }, "C3:maj - - - - - - - | A2:min - - - - - - - | F2:maj - - - - - - - | G2:maj - - - - - - -");
        s.Add(Instruments.Pluck with { Volume = 0.3f },
            "C4 E4 G4 E4 C5 G4 E4 G4 | A3 C4 E4 C4 A4 E4 C4 E4 | F3 A3 C4 A3 F4 C4 A3 C4 | G3 B3 D4 B3 G4 D4 B3 D4", pan: 0.2f);
        s.Add(Instruments.Bass with { Volume = 0.3f }, "C2 - - - - - - - | A1 - - - - - - - | F1 - - - - - - - | G1 - - - - - - -");
        return s.Render(MusicRate, channels: 2, passes: 1, loop: true).Normalize(0.6f).ToClip("Menu music");
    }
}
