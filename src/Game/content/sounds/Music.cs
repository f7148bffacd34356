namespace HazardRide.Game.Content.Sounds;

using HazardRide.Platform.Audio.Synth;
using HazardRide.Platform.Audio;

/// <summary>
/// The two music tracks, written bar by bar on a sixteenth-note grid: sections that build and drop,
/// fills into each section, a breakdown, and an arrangement that leads from its last bar back into
/// its first, so the loop joins like any other bar (the sequencer wraps ringing notes round).
/// Rendered in stereo at the mixer's rate.
/// </summary>
internal static class Music
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    private const string Empty = ". . . . . . . . . . . . . . . .";

    private static readonly Instrument Crash = new()
    {
        Waveform = Waveform.Noise, Volume = 0.22f, Filter = FilterType.HighPass, Cutoff = 5000f,
        Envelope = new Envelope(0.001f, 1.4f, 0f, 0.3f),
    };

    /// <summary>
    /// Level music (track 0), E minor at 126 beats a minute, 24 bars (45.7 s): an intro of pad, arpeggio
    /// and hats; the full groove with the main tune; a breakdown without drums that builds with a
    /// snare roll; the groove again with a higher second tune; a fill leads back to the intro.
    /// </summary>
    public static AudioClip Level()
    {
        string[] groove = ["E3:min", "C3:maj", "G2:maj", "D3:maj"];
        string[] lift = ["C3:maj", "D3:maj", "E3:min", "E3:min"];
        string[] roots = ["E2", "C2", "G2", "D2"];
        string[] liftRoots = ["C2", "D2", "E2", "E2"];

        var s = new Sequencer(126f, stepsPerBeat: 4);

        string pad = Join(Each(groove, Held), Each(groove, Held), Each(groove, Held), Each(lift, Held), Each(groove, Held), Each(groove, Held));
        s.Add(Instruments.Pad with { Volume = 0.13f }, Bars(24, pad), pan: -0.25f);

        string bassA = Join(Each(roots, r => Bass(r, "R . . R . . R . R . . R . R O .")));
        string bassB = Join(Each(roots, r => Bass(r, "R . R . O . R . R . R . O . R O")));
        string bass = Join(Empty, Empty, Bass("G2", "R - - - - - - - R - - - - - - -"), Bass("D2", "R - - - - - - - R - - - R - O -"),
            bassA, bassA, Each(liftRoots, r => Bass(r, "R - - - - - - - - - - - - - - -")), bassB, bassB);
        s.Add(Instruments.Bass with { Volume = 0.42f }, Bars(24, bass), 0.9f);

        const string four = "X . . . X . . . X . . . X . . .", fourPush = "X . . . X . . . X . . x X . . .";
        string kick = Join(Empty, Empty, "X . . . . . . . X . . . . . . .", "X . . . . . . . X . . . X . X .",
            Repeat(2, four, four, four, fourPush), Empty, Empty, Empty, four, Repeat(2, four, four, four, fourPush));
        s.Add(Instruments.Kick, Bars(24, kick), 0.9f);

        const string back = ". . . . X . . . . . . . X . . .", backGhost = ". . . . X . . . . . . . X . x x";
        const string fill = ". . . . X . . . X . X X X X X X";
        string snare = Join(Empty, Empty, Empty, ". . . . . . . . . . . . x x X X",
            back, back, back, backGhost, back, back, back, fill,
            Empty, Empty, ". . . . . . . . x . . . x . . .", "x . . . x . . . x . x . x x X X",
            back, back, back, backGhost, back, back, back, fill);
        s.Add(Instruments.Snare with { Volume = 0.5f }, Bars(24, snare), 0.75f);

        const string off = ". . x . . . x . . . x . . . x .", sixteen = "x x X x x x X x x x X x x x X x";
        string hats = Join(Repeat(4, off), Repeat(8, sixteen), Empty, Empty, off, off, Repeat(8, sixteen));
        s.Add(Instruments.HiHat with { Volume = 0.2f }, Bars(24, hats), 0.6f, pan: 0.2f);

        string crash = Join(Empty, Empty, Empty, Empty, Hit, Repeat(7, Empty), Repeat(4, Empty), Hit, Repeat(7, Empty));
        s.Add(Crash, Bars(24, crash), pan: -0.1f);

        string tuneA = Join(
            "E5 - - . G5 - . B5 - - - . A5 - G5 -", "E5 - - - . . . . C5 - D5 - E5 - - .",
            "D5 - - . B4 - . D5 - - - . G5 - F#5 -", "F#5 - - - E5 - D5 - A4 - - - . . . .",
            "E5 - - . G5 - . B5 - - - . D6 - B5 -", "C6 - - - B5 - A5 - G5 - - - E5 - - .",
            "D5 - - . G5 - . B5 - - - . A5 - G5 -", "F#5 - - - - - - - . . . . . . . .");
        string tuneB = Join(
            "B5 - . B5 - . A5 - G5 - . E5 - - . .", "G5 - . G5 - . E5 - C5 - - - . . . .",
            "D5 - . D5 - . G5 - B5 - . A5 - G5 - .", "A5 - - - F#5 - - - D5 - - - . . . .",
            "B5 - . B5 - . D6 - E6 - . D6 - B5 - .", "C6 - . C6 - . B5 - G5 - . E5 - - - .",
            "D6 - . D6 - . B5 - G5 - . A5 - B5 - .", "A5 - - - - - - - F#5 - - - - - - -");
        string lead = Join(Repeat(4, Empty), tuneA, Repeat(4, Empty), tuneB);
        s.Add(Instruments.Lead with { Volume = 0.2f, Cutoff = 3200f }, Bars(24, lead), 0.85f, pan: 0.15f);

        string[][] arps = [["E4", "G4", "B4", "E5", "G5"], ["C4", "E4", "G4", "C5", "E5"], ["G3", "B3", "D4", "G4", "B4"], ["D4", "F#4", "A4", "D5", "F#5"]];
        string[][] liftArps = [["C4", "E4", "G4", "C5", "E5"], ["D4", "F#4", "A4", "D5", "F#5"], ["E4", "G4", "B4", "E5", "G5"], ["E4", "B4", "E5", "G5", "B5"]];
        string arp = Join(Each(arps, Arpeggio), Repeat(8, Empty), Each(liftArps, Arpeggio), Repeat(8, Empty));
        s.Add(Instruments.Pluck with { Volume = 0.22f, Filter = FilterType.LowPass, Cutoff = 3500f }, Bars(24, arp), 0.8f, pan: 0.3f);

        return s.Render(Rate, channels: 2, passes: 1, loop: true).Normalize(0.8f).ToClip("Level music");
    }

    /// <summary>
    /// Menu music (track 1), C major at 96 beats a minute, 16 bars (40 s): a plucked arpeggio over pads;
    /// then bass, soft drums and a bell tune; a second tune over new chords; a quiet breakdown of pad and
    /// bell that leads back to the start.
    /// </summary>
    public static AudioClip Menu()
    {
        string[] home = ["C3:maj", "A2:min", "F2:maj", "G2:maj"];
        string[] turn = ["A2:min", "F2:maj", "C3:maj", "G2:maj"];
        string[] rest = ["F2:maj", "G2:maj", "E2:min", "A2:min"];
        var s = new Sequencer(96f, stepsPerBeat: 4);

        s.Add(Instruments.Pad with { Volume = 0.18f, Cutoff = 1200f },
            Bars(16, Join(Each(home, Held), Each(home, Held), Each(turn, Held), Each(rest, Held))), pan: -0.2f);

        string[][] homeArps = [["C4", "E4", "G4", "C5", "E5"], ["A3", "C4", "E4", "A4", "C5"], ["F3", "A3", "C4", "F4", "A4"], ["G3", "B3", "D4", "G4", "B4"]];
        string[][] turnArps = [["A3", "C4", "E4", "A4", "C5"], ["F3", "A3", "C4", "F4", "A4"], ["C4", "E4", "G4", "C5", "E5"], ["G3", "B3", "D4", "G4", "B4"]];
        s.Add(Instruments.Pluck with { Volume = 0.26f }, Bars(16, Join(Each(homeArps, Eighths), Each(homeArps, Eighths), Each(turnArps, Eighths), Repeat(4, Empty))), 0.8f, pan: 0.25f);

        string bass = Join(Repeat(4, Empty),
            Each(["C2", "A1", "F1", "G1"], r => Bass(r, "R - - - - - R - R - - - O - R -")),
            Each(["A1", "F1", "C2", "G1"], r => Bass(r, "R - - - - - R - R - - - O - R -")),
            Each(["F1", "G1", "E1", "A1"], r => Bass(r, "R - - - - - - - - - - - - - - -")));
        s.Add(Instruments.Bass with { Volume = 0.3f, Cutoff = 450f }, Bars(16, bass));

        const string soft = "X . . . . . . . X . . . . . x .";
        s.Add(Instruments.Kick with { Volume = 0.6f }, Bars(16, Join(Repeat(4, Empty), Repeat(8, soft), Repeat(4, Empty))), 0.8f);
        const string tap = ". . . . x . . . . . . . x . . .";
        s.Add(Instruments.Snare with { Volume = 0.25f, Cutoff = 1500f }, Bars(16, Join(Repeat(4, Empty), Repeat(7, tap), ". . . . x . . . x . x . x x x x", Repeat(4, Empty))), 0.6f);
        const string hat = ". . x . . . x . . . x . . . x x";
        s.Add(Instruments.HiHat with { Volume = 0.15f }, Bars(16, Join(Repeat(4, Empty), Repeat(8, hat), Repeat(4, Empty))), 0.5f, pan: 0.3f);

        string tune = Join(Repeat(4, Empty),
            "E5 - - - G5 - - - C6 - - - B5 - G5 -", "A5 - - - - - - - E5 - - - C5 - - -",
            "F5 - - - A5 - - - C6 - - - A5 - F5 -", "G5 - - - - - - - D5 - - - B4 - - -",
            "C6 - - - B5 - A5 - E5 - - - - - - -", "F5 - - - G5 - A5 - C6 - - - A5 - - -",
            "G5 - - - E5 - G5 - C6 - - - - - - -", "B5 - - - A5 - G5 - D5 - - - G5 - - -",
            "A5 - - - - - - - C6 - - - - - - -", "B5 - - - - - - - D6 - - - - - - -",
            "G5 - - - - - - - E5 - - - - - - -", "E5 - - - - - - - . . . . G4 - - -");
        s.Add(Instruments.Bell with { Volume = 0.2f }, Bars(16, tune), 0.8f, pan: 0.1f);

        return s.Render(Rate, channels: 2, passes: 1, loop: true).Normalize(0.75f).ToClip("Menu music");
    }

    /// <summary>
    /// The canyon's level music, A minor at 104 beats a minute, 16 bars (36.9 s): a plucked riff over a
    /// drone; then a half-time beat, bass and a whistled tune in the open fifths of the desert; a
    /// breakdown of drone and bell; the riff leads back in.
    /// </summary>
    public static AudioClip Canyon()
    {
        var s = new Sequencer(104f, stepsPerBeat: 4);
        string[] chords = ["A2:min", "A2:min", "G2:maj", "E2:min"];
        s.Add(Instruments.Pad with { Volume = 0.12f, Cutoff = 900f }, Bars(16, Join(Repeat(3, Each(chords, Held)), Each(["F2:maj", "F2:maj", "E2:min", "E2:min"], Held))), pan: -0.3f);

        const string riffA = "A3 . E4 . A4 . C5 . B4 . A4 . G4 . E4 .", riffB = "A3 . E4 . A4 . C5 . D5 - C5 . B4 . G4 .";
        const string riffG = "G3 . D4 . G4 . B4 . A4 . G4 . D4 . B3 .", riffE = "E3 . B3 . E4 . G4 . B4 - A4 . G4 . E4 .";
        string riff = Join(riffA, riffB, riffG, riffE);
        s.Add(Instruments.Pluck with { Volume = 0.3f, Cutoff = 2600f }, Bars(16, Join(riff, riff, riff, Repeat(2, Empty), riffG, riffE)), 0.85f, pan: 0.25f);

        string bass = Join(Repeat(4, Empty),
            Each(["A1", "A1", "G1", "E1"], r => Bass(r, "R - - - - - - - O - - - R - - -")),
            Each(["A1", "A1", "G1", "E1"], r => Bass(r, "R - - - - - R - O - - - R - O -")),
            Each(["F1", "F1", "E1", "E1"], r => Bass(r, "R - - - - - - - - - - - - - - -")));
        s.Add(Instruments.Bass with { Volume = 0.36f, Cutoff = 500f }, Bars(16, bass), 0.9f);

        const string half = "X . . . . . . . . . . . . . X .", back = ". . . . . . . . X . . . . . . .";
        s.Add(Instruments.Kick with { Volume = 0.8f }, Bars(16, Join(Repeat(4, Empty), Repeat(8, half), Repeat(4, Empty))), 0.9f);
        s.Add(Instruments.Snare with { Volume = 0.4f, Cutoff = 2200f }, Bars(16, Join(Repeat(4, Empty), Repeat(7, back), ". . . . . . . . X . . x X . X X", Repeat(4, Empty))), 0.7f);
        s.Add(Instruments.HiHat with { Volume = 0.14f }, Bars(16, Join(Repeat(4, Empty), Repeat(8, "x . . x . . x . x . . x . . x .") , Repeat(4, Empty))), 0.5f, pan: 0.3f);

        string whistle = Join(Repeat(4, Empty),
            "E5 - - - - - - - A5 - - - G5 - E5 -", "D5 - - - - - - - - - - - . . . .",
            "E5 - - - - - - - A5 - - - C6 - B5 -", "A5 - - - - - - - - - - - . . . .",
            "E5 - - - - - - - D5 - - - C5 - B4 -", "A4 - - - - - - - C5 - - - D5 - - -",
            "E5 - - - - - - - G5 - - - B5 - - -", "A5 - - - - - - - - - - - - - - -",
            Repeat(4, Empty));
        s.Add(Instruments.Lead with { Volume = 0.16f, Cutoff = 2200f }, Bars(16, whistle), 0.8f, pan: -0.1f);
        s.Add(Instruments.Bell with { Volume = 0.16f }, Bars(16, Join(Repeat(12, Empty), "A5 - - - - - - - E5 - - - - - - -", "C6 - - - - - - - B5 - - - - - - -", Repeat(2, Empty))), 0.7f, pan: 0.2f);

        return s.Render(Rate, channels: 2, passes: 1, loop: true).Normalize(0.8f).ToClip("Canyon music");
    }

    /// <summary>
    /// The yard's level music at dusk, D minor at 122 beats a minute, 16 bars (31.5 s): a pulsing bass
    /// and a low pad; four on the floor with open hats and a climbing arpeggio; a dark breakdown; a
    /// snare fill back into the start.
    /// </summary>
    public static AudioClip Yard()
    {
        var s = new Sequencer(122f, stepsPerBeat: 4);
        string[] chords = ["D3:min", "A#2:maj", "F2:maj", "C3:maj"];
        s.Add(Instruments.Pad with { Volume = 0.12f, Cutoff = 700f }, Bars(16, Repeat(4, Each(chords, Held))), pan: -0.25f);

        const string pulse = "R . R . R . R . R . R . R . O .";
        s.Add(Instruments.Bass with { Volume = 0.38f, Cutoff = 420f }, Bars(16, Join(
            Each(["D2", "A#1", "F1", "C2"], r => Bass(r, pulse)), Each(["D2", "A#1", "F1", "C2"], r => Bass(r, pulse)),
            Each(["D2", "A#1", "F1", "C2"], r => Bass(r, "R - - - - - - - R - - - - - - -")), Each(["D2", "A#1", "F1", "C2"], r => Bass(r, pulse)))), 0.9f);

        const string four = "X . . . X . . . X . . . X . . .";
        s.Add(Instruments.Kick with { Volume = 0.85f }, Bars(16, Join(Repeat(8, four), Repeat(4, Empty), Repeat(4, four))), 0.9f);
        s.Add(Instruments.HiHat with { Volume = 0.18f }, Bars(16, Join(Repeat(4, Empty), Repeat(4, ". . X . . . X . . . X . . . X x"), Repeat(4, Empty), Repeat(4, ". . X . . . X . . . X . . . X x"))), 0.6f, pan: 0.25f);
        s.Add(Instruments.Snare with { Volume = 0.4f }, Bars(16, Join(Repeat(4, Empty), Repeat(3, ". . . . X . . . . . . . X . . ."), ". . . . X . . . X . X X X X X X", Repeat(4, Empty), Repeat(3, ". . . . X . . . . . . . X . . ."), ". . . . X . . . X . X X X X X X")), 0.7f);

        string[][] arps = [["D4", "F4", "A4", "D5", "F5"], ["A#3", "D4", "F4", "A#4", "D5"], ["F3", "A3", "C4", "F4", "A4"], ["C4", "E4", "G4", "C5", "E5"]];
        s.Add(Instruments.Pluck with { Volume = 0.2f, Filter = FilterType.LowPass, Cutoff = 3000f }, Bars(16, Join(Repeat(4, Empty), Each(arps, Arpeggio), Repeat(4, Empty), Each(arps, Arpeggio))), 0.8f, pan: 0.3f);
        s.Add(Instruments.Lead with { Volume = 0.15f, Cutoff = 1800f }, Bars(16, Join(Repeat(8, Empty),
            "A5 - - - - - - - F5 - - - D5 - - -", "D5 - - - - - - - F5 - - - A#5 - - -",
            "A5 - - - - - - - C6 - - - A5 - - -", "G5 - - - - - - - E5 - - - - - - -", Repeat(4, Empty))), 0.8f, pan: -0.1f);

        return s.Render(Rate, channels: 2, passes: 1, loop: true).Normalize(0.8f).ToClip("Yard music");
    }

    /// <summary>The pattern, after checking it is <paramref name="count"/> bars of sixteen steps: a bar too short or long would shift every bar after it.</summary>
    private static string Bars(int count, string pattern)
    {
        var bars = pattern.Split('|');
        if (bars.Length != count) throw new FormatException($"a track of {bars.Length} bars where {count} were written");
        for (int i = 0; i < bars.Length; i++)
        {
            int steps = bars[i].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
            if (steps != 16) throw new FormatException($"bar {i + 1} has {steps} steps: '{bars[i].Trim()}'");
        }
        return pattern;
    }

    private const string Hit = "X . . . . . . . . . . . . . . .";

    /// <summary>A chord held for a whole bar.</summary>
    private static string Held(string chord) => chord + " - - - - - - - - - - - - - - -";

    /// <summary>A bass bar: R is the root, O the octave above.</summary>
    private static string Bass(string root, string bar)
    {
        int note = Note.Parse(root);
        string octave = NoteName(note + 12);
        return string.Join(' ', bar.Split(' ').Select(t => t switch { "R" => root, "O" => octave, _ => t }));
    }

    /// <summary>Sixteenths up and down the five notes of a chord.</summary>
    private static string Arpeggio(string[] n)
    {
        int[] order = [0, 1, 2, 3, 1, 2, 3, 4, 2, 3, 4, 3, 2, 1, 2, 1];
        return string.Join(' ', order.Select(i => n[i]));
    }

    /// <summary>Eighths up and down the chord, each held for two sixteenths.</summary>
    private static string Eighths(string[] n)
    {
        int[] order = [0, 2, 1, 3, 2, 4, 3, 1];
        return string.Join(' ', order.Select(i => n[i] + " -"));
    }

    private static string NoteName(int number)
    {
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        return names[number % 12] + (number / 12 - 1);
    }

    private static string Each<T>(IEnumerable<T> items, Func<T, string> bar) => Join(items.Select(bar).ToArray());

    private static string Repeat(int times, params string[] bars) => Join(Enumerable.Repeat(Join(bars), times).ToArray());

    private static string Join(params string[] bars) => string.Join(" | ", bars);
}
