namespace HazardRide.Platform.Ui;

using StbImageSharp;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A picture of RGBA pixels, 8 bits per channel. Pixel coordinates run from the bottom-left
/// corner, y up (as everywhere on screen); <see cref="RawData"/> holds the rows from the top down,
/// the way pictures are stored and uploaded. Every change bumps <see cref="Version"/>, so the
/// renderer knows when to upload again.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Largest side accepted, so a hostile picture cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;

    private byte[] pixels;

    /// <summary>A picture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        Width = width; Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; set; } = "";

    /// <summary>Bumped on every change of size or pixels.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels: rows from the top down, 4 bytes (R, G, B, A) per pixel.</summary>
    public ReadOnlySpan<byte> RawData => pixels;

    /// <summary>Decodes PNG or JPEG bytes into a new picture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable PNG or JPEG picture.</exception>
    public static Texture2D Decode(byte[] data)
    {
        var t = new Texture2D(1, 1);
        t.LoadImage(data);
        return t;
    }

    /// <summary>
    /// Replaces this picture with PNG or JPEG bytes; the size becomes the picture's. On failure the
    /// picture is left as it was. Anything else, a picture above <see cref="MaxSide"/> a side, damaged
    /// data and a JPEG cut short (one that lacks its end marker, as a broken download does) are refused.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable PNG or JPEG picture.</exception>
    public void LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        bool png = IsPng(data);
        if (!png && !IsJpeg(data)) throw Bad(data, "they are neither PNG nor JPEG");
        string kind = png ? "PNG" : "JPEG";
        string? why = png ? PngSize(data, out int w, out int h) : JpegSize(data, out w, out h);
        if (why is not null) throw Bad(data, why);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            throw Bad(data, $"the {kind} picture is {w}×{h}, outside 1..{MaxSide} a side");

        // The decoder can spin for ever on JPEG data that stops early; a tail of end-of-image
        // markers longer than any segment gives every path through it a place to stop.
        byte[] input = png ? data : PadWithEndMarkers(data);
        ImageResult img;
        try { img = ImageResult.FromMemory(input, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) { throw Bad(data, $"the {kind} data is damaged{(string.IsNullOrWhiteSpace(ex.Message) ? "" : $" ({ex.Message.Trim()})")}"); }
        if (img.Data is null || img.Width != w || img.Height != h || img.Data.Length != w * h * 4) throw Bad(data, $"the {kind} data is damaged");
        Width = w; Height = h;
        pixels = img.Data;
        Version++;
    }

    /// <summary>Gives the picture a new size; every pixel becomes transparent black.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        Width = width; Height = height;
        pixels = new byte[width * height * 4];
        Version++;
    }

    /// <summary>The colour at (x, y) from the bottom left; coordinates outside are moved to the nearest edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int o = Offset(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return Color.Rgb(pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
    }

    /// <summary>Sets the colour at (x, y) from the bottom left; a pixel outside the picture is ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int o = Offset(x, y);
        pixels[o] = Byte(c.r); pixels[o + 1] = Byte(c.g); pixels[o + 2] = Byte(c.b); pixels[o + 3] = Byte(c.a);
        Version++;
    }

    /// <summary>Paints every pixel one colour.</summary>
    public void Fill(Color c)
    {
        byte r = Byte(c.r), g = Byte(c.g), b = Byte(c.b), a = Byte(c.a);
        for (int o = 0; o < pixels.Length; o += 4) { pixels[o] = r; pixels[o + 1] = g; pixels[o + 2] = b; pixels[o + 3] = a; }
        Version++;
    }

    /// <summary>Copies a block of another picture (bottom-left origin) into this one at (dstX, dstY).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The block does not lie inside both pictures.</exception>
    public void CopyPixels(Texture2D source, int srcX, int srcY, int width, int height, int dstX = 0, int dstY = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width < 0 || height < 0 || srcX < 0 || srcY < 0 || dstX < 0 || dstY < 0
            || srcX + width > source.Width || srcY + height > source.Height || dstX + width > Width || dstY + height > Height)
            throw new ArgumentOutOfRangeException(nameof(width),
                $"block {width}×{height} from ({srcX}, {srcY}) of a {source.Width}×{source.Height} picture to ({dstX}, {dstY}) of a {Width}×{Height} one does not fit");
        for (int row = 0; row < height; row++)
            Array.Copy(source.pixels, source.Offset(srcX, srcY + row), pixels, Offset(dstX, dstY + row), width * 4);
        Version++;
    }

    /// <summary>A separate picture with the same size and pixels.</summary>
    public Texture2D Clone()
    {
        var t = new Texture2D(Width, Height) { Name = Name };
        Array.Copy(pixels, t.pixels, pixels.Length);
        return t;
    }

    private int Offset(int x, int y) => ((Height - 1 - y) * Width + x) * 4;

    private static byte Byte(float v) => (byte)MathF.Round(Maths.Clamp01(float.IsFinite(v) ? v : 0f) * 255f);

    private static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}×{height} is outside 1..{MaxSide} a side");
    }

    private static string? PngSize(byte[] d, out int w, out int h)
    {
        w = h = 0;
        if (d.Length < 33 || d[12] != (byte)'I' || d[13] != (byte)'H' || d[14] != (byte)'D' || d[15] != (byte)'R')
            return "the PNG header is missing or cut short";
        w = BigEndian(d, 16); h = BigEndian(d, 20);
        return null;
    }

    // Walks the segments up to the first scan: they must lie inside the data, a frame header must come
    // first, and an end marker must follow.
    private static string? JpegSize(byte[] d, out int w, out int h)
    {
        w = h = 0;
        bool frame = false;
        int pos = 2;
        while (true)
        {
            if (pos >= d.Length) return "the JPEG header is cut short";
            if (d[pos] != 0xFF) return "the JPEG header is damaged";
            while (pos < d.Length && d[pos] == 0xFF) pos++;
            if (pos >= d.Length) return "the JPEG header is cut short";
            int m = d[pos++];
            if (m == 0x01 || m == 0xD8 || (m >= 0xD0 && m <= 0xD7)) continue;
            if (m == 0xD9) return "the JPEG ends before its picture";
            if (pos + 2 > d.Length) return "the JPEG header is cut short";
            int len = (d[pos] << 8) | d[pos + 1];
            if (len < 2 || pos + len > d.Length) return "the JPEG header is cut short";
            if (m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC)
            {
                if (m > 0xC2) return "the JPEG uses a coding the decoder lacks (lossless or arithmetic)";
                if (len < 8) return "the JPEG frame header is damaged";
                h = (d[pos + 3] << 8) | d[pos + 4];
                w = (d[pos + 5] << 8) | d[pos + 6];
                frame = true;
            }
            if (m == 0xDA)
            {
                if (!frame) return "the JPEG has no frame header before its data";
                // Coded data never holds FF D9 (a data FF is followed by 00), so one after the scan is the end marker.
                for (int i = d.Length - 2; i >= pos; i--)
                    if (d[i] == 0xFF && d[i + 1] == 0xD9) return null;
                return "the JPEG is cut short (no end marker)";
            }
            pos += len;
        }
    }

    private static byte[] PadWithEndMarkers(byte[] d)
    {
        var padded = new byte[d.Length + 65536 + 4];
        d.CopyTo(padded, 0);
        for (int i = d.Length; i + 1 < padded.Length; i += 2) { padded[i] = 0xFF; padded[i + 1] = 0xD9; }
        return padded;
    }

    private static int BigEndian(byte[] d, int at) =>
        (int)Math.Min(int.MaxValue, ((uint)d[at] << 24) | ((uint)d[at + 1] << 16) | ((uint)d[at + 2] << 8) | d[at + 3]);

    private static bool IsPng(byte[] d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    private static InvalidDataException Bad(byte[] data, string why)
    {
        string head = Convert.ToHexString(data, 0, Math.Min(8, data.Length));
        return new InvalidDataException($"Cannot decode picture of {data.Length} bytes (starting {(head.Length > 0 ? head : "empty")}): {why}.");
    }
}
