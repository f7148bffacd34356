namespace HazardRide.Platform.Audio.Synth;

/// <summary>
/// Chords as note numbers or frequencies. Written form: a root note, a colon and a quality, e.g.
/// "C4:maj", "A3:min", "G3:7", "D3:sus4", "E2:5"; a bare root is a major chord.
/// </summary>
public static class Chord
{
    private static readonly (string Name, ChordQuality Quality)[] names =
    {
        ("maj", ChordQuality.Major), ("", ChordQuality.Major), ("min", ChordQuality.Minor), ("m", ChordQuality.Minor),
        ("dim", ChordQuality.Diminished), ("aug", ChordQuality.Augmented), ("sus2", ChordQuality.Sus2),
        ("sus4", ChordQuality.Sus4), ("maj7", ChordQuality.Major7), ("m7", ChordQuality.Minor7),
        ("min7", ChordQuality.Minor7), ("7", ChordQuality.Dominant7), ("5", ChordQuality.Power),
    };

    /// <summary>Semitones above the root of each note of the chord, the root (0) first.</summary>
    public static int[] Intervals(ChordQuality quality) => quality switch
    {
        ChordQuality.Major => new[] { 0, 4, 7 },
        ChordQuality.Minor => new[] { 0, 3, 7 },
        ChordQuality.Diminished => new[] { 0, 3, 6 },
        ChordQuality.Augmented => new[] { 0, 4, 8 },
        ChordQuality.Sus2 => new[] { 0, 2, 7 },
        ChordQuality.Sus4 => new[] { 0, 5, 7 },
        ChordQuality.Major7 => new[] { 0, 4, 7, 11 },
        ChordQuality.Minor7 => new[] { 0, 3, 7, 10 },
        ChordQuality.Dominant7 => new[] { 0, 4, 7, 10 },
        ChordQuality.Power => new[] { 0, 7, 12 },
        _ => throw new ArgumentOutOfRangeException(nameof(quality), quality, "unknown chord quality"),
    };

    /// <summary>Note numbers of a chord on a root note number.</summary>
    public static int[] Notes(int root, ChordQuality quality)
    {
        var notes = Intervals(quality);
        for (int i = 0; i < notes.Length; i++) notes[i] += root;
        return notes;
    }

    /// <summary>Frequencies of a chord on a root, e.g. <c>Chord.Frequencies("A3", ChordQuality.Minor)</c>.</summary>
    public static float[] Frequencies(string root, ChordQuality quality) => ToFrequencies(Notes(Note.Parse(root), quality));

    /// <summary>Frequencies of a written chord such as "C4:maj".</summary>
    /// <exception cref="FormatException">Not a chord.</exception>
    public static float[] Frequencies(string chord) =>
        TryParse(chord, out var notes) ? ToFrequencies(notes) : throw new FormatException($"'{chord}' is not a chord (expected e.g. C4:maj, A3:min, G3:7)");

    /// <summary>Reads a written chord into its note numbers.</summary>
    public static bool TryParse(string? chord, out int[] notes)
    {
        notes = Array.Empty<int>();
        if (string.IsNullOrWhiteSpace(chord)) return false;
        string s = chord.Trim();
        int colon = s.IndexOf(':');
        string root = colon < 0 ? s : s[..colon];
        string kind = colon < 0 ? "" : s[(colon + 1)..];
        if (!Note.TryParse(root, out int r)) return false;
        foreach (var (name, quality) in names)
        {
            if (!string.Equals(name, kind, StringComparison.Ordinal)) continue;
            notes = Notes(r, quality);
            return true;
        }
        return false;
    }

    private static float[] ToFrequencies(int[] notes)
    {
        var f = new float[notes.Length];
        for (int i = 0; i < notes.Length; i++) f[i] = Note.Frequency(notes[i]);
        return f;
    }
}
