namespace HazardRide.Desktop;

using StbImageSharp;

/// <summary>
/// Tells a real picture from a blank one: a screenshot is blank when a single colour covers
/// <see cref="BlankShare"/> of it or more (a window that only cleared, or drew nothing).
/// </summary>
public static class ScreenshotCheck
{
    public const double BlankShare = 0.98;

    public readonly record struct Verdict(int Width, int Height, int Colours, double DominantShare)
    {
        public bool Blank => DominantShare >= BlankShare;
    }

    /// <summary>Measures a PNG (or any picture StbImage reads). Throws <see cref="InvalidDataException"/> for a file that is not a picture.</summary>
    public static Verdict Measure(string path)
    {
        ImageResult image;
        try
        {
            using var stream = File.OpenRead(path);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            throw new InvalidDataException($"'{path}' is not a picture: {e.Message}", e);
        }
        return Measure(image.Data, image.Width, image.Height);
    }

    /// <summary>Measures RGBA pixels.</summary>
    public static Verdict Measure(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int pixels = width * height;
        if (pixels <= 0 || rgba.Length < pixels * 4) throw new InvalidDataException("the picture has no pixels");
        var counts = new Dictionary<uint, int>();
        int best = 0;
        for (int i = 0; i < pixels; i++)
        {
            uint c = (uint)(rgba[i * 4] | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2] << 16);
            counts.TryGetValue(c, out int n);
            counts[c] = ++n;
            if (n > best) best = n;
        }
        return new Verdict(width, height, counts.Count, best / (double)pixels);
    }

    /// <summary>The <c>--check-screenshot</c> mode: 0 for a picture, 1 for a blank one, 2 when the file cannot be read.</summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        Verdict v;
        try { v = Measure(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"Screenshot check failed: {e.Message}");
            return CommandLine.UsageError;
        }
        string summary = FormattableString.Invariant($"{path}: {v.Width}x{v.Height}, {v.Colours} colours, the most common covers {v.DominantShare:P1}");
        if (v.Blank)
        {
            error.WriteLine($"Screenshot check failed: the picture is blank ({summary}).");
            return 1;
        }
        output.WriteLine($"Screenshot check passed: {summary}.");
        return 0;
    }
}
