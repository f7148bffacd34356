namespace HazardRide.Desktop.Render;

using HazardRide.Desktop;
using Raylib_cs;

/// <summary>
/// The bundled UI font (DejaVu Sans, regular and bold), rasterised once per pixel size in use so
/// text is sharp at any size. Covers Latin-1 and the punctuation the game uses.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string regularPath, boldPath;
    private readonly Dictionary<(int Size, bool Bold), Font> fonts = new();

    public FontLibrary(string assetsFolder)
    {
        regularPath = Path.Combine(assetsFolder, "fonts", "DejaVuSans.ttf");
        boldPath = Path.Combine(assetsFolder, "fonts", "DejaVuSans-Bold.ttf");
        if (!File.Exists(regularPath) || !File.Exists(boldPath))
            throw new GameFilesMissingException($"the UI font is missing from {Path.Combine(assetsFolder, "fonts")}");
    }

    /// <summary>The font at a pixel size (rounded; 6..200).</summary>
    public Font Get(float pixelSize, bool bold = false)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        if (fonts.TryGetValue((size, bold), out var f)) return f;
        f = Raylib.LoadFontEx(bold ? boldPath : regularPath, size, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[(size, bold)] = f;
        return f;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B6, 0x2605 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
