namespace HazardRide.Platform.Audio.Synth;

using System.Globalization;

/// <summary>
/// Note names and pitches in equal temperament, A4 = 440 Hz. Names are a letter A–G, an optional
/// sharp '#' or flat 'b', and an octave −1..9: "C4" (middle C, number 60), "F#3", "Bb2".
/// </summary>
public static class Note
{
    /// <summary>Frequency in Hz of a note number (60 = C4, 69 = A4).</summary>
    public static float Frequency(int number) => 440f * MathF.Pow(2f, (number - 69) / 12f);

    /// <summary>Frequency in Hz of a note name.</summary>
    /// <exception cref="FormatException">The name is not a note.</exception>
    public static float Frequency(string name) => Frequency(Parse(name));

    /// <summary>The note number of a name.</summary>
    /// <exception cref="FormatException">The name is not a note.</exception>
    public static int Parse(string name) =>
        TryParse(name, out int n) ? n : throw new FormatException($"'{name}' is not a note name (expected e.g. C4, F#3, Bb2)");

    public static bool TryParse(string? name, out int number)
    {
        number = 0;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.AsSpan().Trim();
        int semis = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semis < 0) return false;
        int i = 1;
        if (i < s.Length && s[i] == '#') { semis++; i++; }
        else if (i < s.Length && s[i] == 'b') { semis--; i++; }
        if (!int.TryParse(s[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9) return false;
        number = (octave + 1) * 12 + semis;
        return number is >= 0 and <= 127;
    }

    /// <summary>A frequency moved by a number of semitones (fractions allowed).</summary>
    public static float Transpose(float frequency, float semitones) => frequency * MathF.Pow(2f, semitones / 12f);
}
