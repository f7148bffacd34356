namespace HazardRide.Desktop.Render;

using System.Runtime.CompilerServices;
using Raylib_cs;
using HazardRide.Platform.Ui;
using Vector2 = System.Numerics.Vector2;

/// <summary>
/// Lines and coloured pieces of a UI text at a size and width: words wrap at spaces to fit the
/// width (when the text asks for it), a newline always breaks, and a word wider than the box is
/// split between characters. A layout is kept per text and rebuilt only when the text, its
/// colours' boundaries, the size or the width change, so steady frames allocate nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>A stretch of one colour run on one line, placed from the top left of the text block.</summary>
    public readonly record struct Piece(string Text, float X, int Line, int Run);

    public readonly List<Piece> Pieces = new();
    public readonly List<float> LineWidths = new();
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height => LineWidths.Count * LineHeight;

    private string plain = "";
    private float size, boxWidth;
    private bool wrap;
    private int runsSignature;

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

    // Apart from For, so that the measuring closure is made only when a layout is rebuilt, not on
    // every steady frame.
    private void Rebuild(string text, IReadOnlyList<TextRun> runs, Font font, float fontSize, float width, bool wordWrap, int signature)
    {
        Build(text, runs, s => Measure(font, s, fontSize), fontSize, width, wordWrap);
        runsSignature = signature;
    }

    internal void Build(string text, IReadOnlyList<TextRun> runs, Func<string, float> measure, float fontSize, float width, bool wordWrap)
    {
        plain = text; size = fontSize; boxWidth = width; wrap = wordWrap;
        Pieces.Clear();
        LineWidths.Clear();
        LineHeight = fontSize * 1.2f;
        var lines = BreakLines(text, measure, width, wordWrap);
        Width = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            var (ls, le) = lines[l];
            float x = 0f;
            for (int r = 0; r < runs.Count; r++)
            {
                int s = Math.Max(ls, runs[r].Start), e = Math.Min(le, runs[r].Start + runs[r].Length);
                if (e <= s) continue;
                string piece = text.Substring(s, e - s);
                Pieces.Add(new Piece(piece, x, l, r));
                x += measure(piece);
            }
            LineWidths.Add(x);
            Width = MathF.Max(Width, x);
        }
    }

    /// <summary>The lines of a text as (start, end) ranges: breaks at newlines, and where the width runs out when wrapping.</summary>
    internal static List<(int Start, int End)> BreakLines(string text, Func<string, float> measure, float width, bool wordWrap)
    {
        var lines = new List<(int Start, int End)>();
        foreach (var (start, end) in HardLines(text))
        {
            if (!wordWrap) lines.Add((start, end));
            else Wrap(text, start, end, measure, width, lines);
        }
        return lines;
    }

    private static IEnumerable<(int, int)> HardLines(string text)
    {
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            yield return (start, end);
            start = i + 1;
        }
    }

    private static void Wrap(string text, int start, int end, Func<string, float> measure, float width, List<(int, int)> lines)
    {
        int lineStart = start, lineEnd = start, i = start;
        while (i < end)
        {
            // The next word, with the spaces before it.
            int wordEnd = i;
            while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            if (measure(text[lineStart..wordEnd]) <= width)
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
            while (cut < wordEnd && measure(text[lineStart..(cut + 1)]) <= width) cut++;
            lines.Add((lineStart, cut));
            lineStart = lineEnd = i = cut;
        }
        if (lineEnd > lineStart || start == end) lines.Add((lineStart, lineEnd));
    }

    public static float Measure(Font font, string s, float fontSize) =>
        s.Length == 0 ? 0f : Raylib.MeasureTextEx(font, s, fontSize, 0f).X;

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
