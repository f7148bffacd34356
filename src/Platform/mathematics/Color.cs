/*
 * Holds an RGBA colour as four floats and makes, blends and parses such values. The struct is
 * immutable, so blending and multiplying return new colours. TryParse either packs hex digits into
 * one integer and passes its bytes to Rgb, or matches a colour name. Nothing limits components on
 * construction, so keeping them in 0..1 is up to the caller.
 */
namespace HazardRide.Platform.Mathematics;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limiting t stops the blend from running past either colour: t = 1.5 counts as 1.
        t = Maths.Clamp01(t);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>From 8-bit sRGB components, e.g. <c>Color.Rgb(255, 128, 0)</c>.</summary>
    public static Color Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a small set of names (red, green, blue, white, black, yellow, orange, grey/gray, cyan, magenta).</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Assigned before any check, so a failed parse returns false and leaves white in the out
        // value.
        color = white;
        string s = text.Trim();
        if (s.StartsWith('#'))
        {
            s = s[1..];
            if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
            // Six digits carry no alpha, so they move up one byte and gain an opaque one: FF8000
            // becomes 0xFF8000FF, which puts red in the top byte for both lengths.
            if (s.Length == 6) v = (v << 8) | 0xFF;
            color = Rgb((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        Color? named = s.ToLowerInvariant() switch
        {
            "red" => red, "green" => green, "blue" => blue, "white" => white, "black" => black,
            "yellow" => yellow, "orange" => new Color(1f, 0.65f, 0f), "grey" or "gray" => gray,
            "cyan" => new Color(0, 1, 1), "magenta" => new Color(1, 0, 1),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }
}
