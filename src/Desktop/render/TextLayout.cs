namespace HazardRide.Desktop.Render;

using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using HazardRide.Platform.Ui;
using Vector2 = System.Numerics.Vector2;

/// <summary>
/// Lines and coloured pieces of a UI text at a size and width: words wrap at spaces to fit the
/// width (when the text asks for it), a newline always breaks, and a word wider than the box is
/// split between characters. A layout is kept per text and rebuilt only when the text, its
/// colours' boundaries, the size or the width change; pieces are ranges of the text, measured and
/// drawn from it without copies, so even a rebuild (a clock's text changing) allocates nothing
/// once the layout's lists have their size.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>The width of a stretch of text at the layout's font and size.</summary>
    public delegate float Measurer(ReadOnlySpan<char> text);

    /// <summary>A stretch of one colour run on one line (characters <see cref="Start"/>, <see cref="Length"/> of the text), placed from the top left of the text block.</summary>
    public readonly record struct Piece(int Start, int Length, float X, int Line, int Run);

    public readonly List<Piece> Pieces = new();
    public readonly List<float> LineWidths = new();
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height => LineWidths.Count * LineHeight;

    private string plain = "";
    private float size, boxWidth;
    private bool wrap;
    private int runsSignature;
    private readonly List<(int Start, int End)> lines = new();
    private Font measureFont;
    private Measurer? measureWithFont;

    /// <summary>The text the pieces are ranges of.</summary>
    public string Text => plain;

    /// <summary>A piece's characters.</summary>
    public ReadOnlySpan<char> TextOf(in Piece piece) => plain.AsSpan(piece.Start, piece.Length);

    private static readonly ConditionalWeakTable<Text, TextLayout> Cache = new();

    /// <summary>The layout of a text for a font size and a box width, rebuilt when anything it depends on changed.</summary>
    public static TextLayout For(Text text, Font font, float fontSize, float width)
    {
        var layout = Cache.GetValue(text, static _ => new TextLayout());
        var runs = text.Runs;
        int signature = runs.Count;
        for (int i = 0; i < runs.Count; i++) signature = HashCode.Combine(signature, runs[i].Start, runs[i].Length);
        string plainText = text.PlainText;
        if (!ReferenceEquals(layout.plain, plainText) || layout.size != fontSize || layout.boxWidth != width
            || layout.wrap != text.WordWrap || layout.runsSignature != signature)
            layout.Rebuild(plainText, runs, font, fontSize, width, text.WordWrap, signature);
        return layout;
    }

    private void Rebuild(string text, IReadOnlyList<TextRun> runs, Font font, float fontSize, float width, bool wordWrap, int signature)
    {
        // One measuring delegate per layout, reading the font it was last built with.
        measureFont = font;
        measureWithFont ??= s => Measure(measureFont, s, size);
        size = fontSize;
        Build(text, runs, measureWithFont, fontSize, width, wordWrap);
        runsSignature = signature;
    }

    internal void Build(string text, IReadOnlyList<TextRun> runs, Measurer measure, float fontSize, float width, bool wordWrap)
    {
        plain = text; size = fontSize; boxWidth = width; wrap = wordWrap;
        Pieces.Clear();
        LineWidths.Clear();
        LineHeight = fontSize * 1.2f;
        BreakLines(text, measure, width, wordWrap, lines);
        Width = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            var (ls, le) = lines[l];
            float x = 0f;
            for (int r = 0; r < runs.Count; r++)
            {
                int s = Math.Max(ls, runs[r].Start), e = Math.Min(le, runs[r].Start + runs[r].Length);
                if (e <= s) continue;
                Pieces.Add(new Piece(s, e - s, x, l, r));
                x += measure(text.AsSpan(s, e - s));
            }
            LineWidths.Add(x);
            Width = MathF.Max(Width, x);
        }
    }

    /// <summary>The lines of a text as (start, end) ranges: breaks at newlines, and where the width runs out when wrapping.</summary>
    internal static List<(int Start, int End)> BreakLines(string text, Measurer measure, float width, bool wordWrap)
    {
        var lines = new List<(int Start, int End)>();
        BreakLines(text, measure, width, wordWrap, lines);
        return lines;
    }

    private static void BreakLines(string text, Measurer measure, float width, bool wordWrap, List<(int Start, int End)> lines)
    {
        lines.Clear();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            if (!wordWrap) lines.Add((start, end));
            else Wrap(text, start, end, measure, width, lines);
            start = i + 1;
        }
    }

    private static void Wrap(string text, int start, int end, Measurer measure, float width, List<(int, int)> lines)
    {
        int lineStart = start, lineEnd = start, i = start;
        while (i < end)
        {
            // The next word, with the spaces before it.
            int wordEnd = i;
            while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            if (measure(text.AsSpan(lineStart, wordEnd - lineStart)) <= width)
            {
                lineEnd = i = wordEnd;
                continue;
            }
            if (lineEnd > lineStart)
            {
                // The word goes to the next line.
                lines.Add((lineStart, lineEnd));
                lineStart = lineEnd;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                lineEnd = i = lineStart;
                continue;
            }
            // A word wider than the box on its own: split it where it stops fitting (one character at least).
            int cut = lineStart + 1;
            while (cut < wordEnd && measure(text.AsSpan(lineStart, cut + 1 - lineStart)) <= width) cut++;
            lines.Add((lineStart, cut));
            lineStart = lineEnd = i = cut;
        }
        if (lineEnd > lineStart || start == end) lines.Add((lineStart, lineEnd));
    }

    // Raylib reads zero-terminated UTF-8: text is encoded into this buffer (the UI draws on one thread), never copied into a string.
    private static byte[] utf8 = new byte[256];

    public static unsafe float Measure(Font font, ReadOnlySpan<char> s, float fontSize)
    {
        if (s.Length == 0) return 0f;
        EncodeUtf8(s);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, 0f).X;
    }

    /// <summary>Draws a stretch of text at a screen position, as <see cref="Raylib.DrawTextEx(Font, string, Vector2, float, float, Color)"/> would, without making a string of it.</summary>
    public static unsafe void Draw(Font font, ReadOnlySpan<char> s, Vector2 at, float fontSize, Color tint)
    {
        if (s.Length == 0) return;
        EncodeUtf8(s);
        fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, at, fontSize, 0f, tint);
    }

    private static void EncodeUtf8(ReadOnlySpan<char> s)
    {
        int bytes = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (utf8.Length < bytes) utf8 = new byte[Math.Max(bytes, utf8.Length * 2)];
        utf8[Encoding.UTF8.GetBytes(s, utf8)] = 0;
    }

    /// <summary>Top-left corner of a line inside a box (top-left origin, y down), for an alignment.</summary>
    public Vector2 Origin(float boxX, float boxTop, float boxW, float boxH, TextAlignment a, int line)
    {
        float h = Height;
        float top = a switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => boxTop,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => boxTop + boxH - h,
            _ => boxTop + (boxH - h) * 0.5f,
        };
        float lw = LineWidths[line];
        float lineX = a switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => boxX,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => boxX + boxW - lw,
            _ => boxX + (boxW - lw) * 0.5f,
        };
        return new Vector2(lineX, top + line * LineHeight);
    }
}
