namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Mathematics;

/// <summary>
/// A text label. <see cref="Value"/> may carry colour tags — <c>&lt;color=green&gt;</c>,
/// <c>&lt;color="red"&gt;</c>, <c>&lt;color=#20FF00&gt;</c> … <c>&lt;/color&gt;</c>, nested — which
/// are parsed into <see cref="Runs"/> over <see cref="PlainText"/> for the renderer. A tag that
/// cannot be read (unknown colour, a close without an open) stays in the text as written. Font
/// size is in reference units; line breaking is the renderer's, inside the rectangle.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private bool richText = true;
    private float fontSize = 32f;
    private string plain = "";
    private readonly List<(int Start, int Length, Color? Tag)> segments = new();
    private readonly List<TextRun> runs = new();
    private bool parsed;
    private Color resolvedFor;

    /// <summary>The text as written, tags included; null reads as empty.</summary>
    public string Value
    {
        get => value;
        set { value ??= ""; if (value == this.value) return; this.value = value; parsed = false; }
    }

    /// <summary>Font size in reference units (above 0).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(FontSize), value, "must be above 0");
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether colour tags are parsed (else the text is shown as written).</summary>
    public bool RichText { get => richText; set { if (richText != value) { richText = value; parsed = false; } } }

    /// <summary>Whether the renderer breaks long lines at word boundaries to fit the width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>The text without its tags.</summary>
    public string PlainText { get { Parse(); return plain; } }

    /// <summary>Coloured stretches covering <see cref="PlainText"/> in order, for the colour drawn now.</summary>
    public IReadOnlyList<TextRun> Runs => RunsFor(DrawColor);

    internal IReadOnlyList<TextRun> RunsFor(Color baseColor)
    {
        Parse();
        if (resolvedFor != baseColor || runs.Count != segments.Count)
        {
            runs.Clear();
            foreach (var (start, length, tag) in segments)
                runs.Add(new TextRun(start, length, tag is { } t ? t with { a = t.a * baseColor.a } : baseColor));
            resolvedFor = baseColor;
        }
        return runs;
    }

    private void Parse()
    {
        if (parsed) return;
        parsed = true;
        segments.Clear();
        runs.Clear();
        if (!richText || value.IndexOf('<') < 0)
        {
            plain = value;
            if (value.Length > 0) segments.Add((0, value.Length, null));
            return;
        }
        var sb = new System.Text.StringBuilder(value.Length);
        var stack = new Stack<Color>();
        int runStart = 0;
        int i = 0;
        while (i < value.Length)
        {
            if (value[i] == '<' && TryTag(value, i, out int end, out Color? open))
            {
                bool isClose = open is null;
                if (!isClose || stack.Count > 0)
                {
                    Close(sb.Length);
                    if (isClose) stack.Pop(); else stack.Push(open!.Value);
                    i = end;
                    continue;
                }
            }
            sb.Append(value[i++]);
        }
        Close(sb.Length);
        plain = sb.ToString();

        void Close(int at)
        {
            if (at <= runStart) return;
            Color? c = stack.Count > 0 ? stack.Peek() : null;
            var last = segments.Count > 0 ? segments[^1] : default;
            if (segments.Count > 0 && last.Tag == c && last.Start + last.Length == runStart)
                segments[^1] = (last.Start, last.Length + at - runStart, c);
            else segments.Add((runStart, at - runStart, c));
            runStart = at;
        }
    }

    // Reads "<color=…>" (open, with the colour) or "</color>" (close, null) starting at i.
    private static bool TryTag(string s, int i, out int end, out Color? open)
    {
        end = 0; open = null;
        int close = s.IndexOf('>', i + 1);
        if (close < 0) return false;
        var tag = s.AsSpan(i + 1, close - i - 1);
        end = close + 1;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return true;
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var arg = tag[6..].Trim();
        if (arg.Length >= 2 && (arg[0] == '"' || arg[0] == '\'') && arg[^1] == arg[0]) arg = arg[1..^1];
        if (!Color.TryParse(arg.ToString(), out var c)) return false;
        open = c;
        return true;
    }
}
