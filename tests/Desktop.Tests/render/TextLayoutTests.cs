/*
 * Checks how TextLayout breaks text into lines, places coloured pieces on them and reuses its
 * memory. A fake measurer replaces the font, so a width divided by ten is the number of characters
 * that fit. The line tests call the static BreakLines, while the others build a layout and read
 * its pieces.
 */
namespace HazardRide.Desktop.Tests.Render;

using HazardRide.Desktop.Render;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class TextLayoutTests
{
    // Every character ten units wide: widths are easy to reason about.
    private static float Mono(ReadOnlySpan<char> s) => s.Length * 10f;

    private static string[] Lines(string text, float width, bool wrap = true) =>
        TextLayout.BreakLines(text, Mono, width, wrap).Select(l => text[l.Start..l.End]).ToArray();

    /// <summary>
    /// Both sides are trimmed at the start before comparing, so these rows do not settle whether
    /// the space at a break belongs to the next line. At width 80, "ride the" is exactly 8
    /// characters and still fits.
    /// </summary>
    [Theory]
    [InlineData("ride the ramp", 200f, new[] { "ride the ramp" })]
    [InlineData("ride the ramp", 80f, new[] { "ride the", " ramp" })]
    [InlineData("ride the ramp", 40f, new[] { "ride", " the", " ramp" })]
    [InlineData("checkpoint", 40f, new[] { "chec", "kpoi", "nt" })]
    [InlineData("one\ntwo", 200f, new[] { "one", "two" })]
    [InlineData("one\r\n\ntwo", 200f, new[] { "one", "", "two" })]
    [InlineData("", 100f, new[] { "" })]
    public void Words_wrap_to_the_width_newlines_always_break_and_long_words_split(string text, float width, string[] expected) =>
        Assert.Equal(expected.Select(e => e.TrimStart()), Lines(text, width).Select(l => l.TrimStart()));

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        Assert.Equal(new[] { "a long line that does not fit", "b" }, Lines("a long line that does not fit\nb", 30f, wrap: false));
    }

    [Fact]
    public void Colour_runs_become_pieces_placed_along_their_lines()
    {
        var layout = new TextLayout();
        // "Coins: 25" with "25" in another colour, wrapped after "Coins:".
        var runs = new[] { new TextRun(0, 7, Color.white), new TextRun(7, 2, Color.yellow) };
        layout.Build("Coins: 25", runs, Mono, 20f, 60f, wordWrap: true);
        Assert.Equal(new[] { 60f, 20f }, layout.LineWidths);
        // Each tuple holds text, x, line and run. The first run covers 7 characters including the
        // space, yet its piece is "Coins:" because the space falls at the break.
        Assert.Equal(
            new[] { ("Coins:", 0f, 0, 0), ("25", 0f, 1, 1) },
            layout.Pieces.Select(p => (layout.TextOf(p).ToString(), p.X, p.Line, p.Run)));
        // Two lines at size 20 give 48, so a line takes 1.2 times the text size.
        Assert.Equal(48f, layout.Height, 3);
    }

    [Fact]
    public void Rebuilding_for_a_changed_text_allocates_nothing_once_the_layout_has_its_size()
    {
        var layout = new TextLayout();
        // The delegate is made once here, so that no conversion of Mono can count as an allocation
        // inside the measured loop.
        TextLayout.Measurer measure = Mono;
        var runs = new[] { new TextRun(0, 13, Color.white) };
        // This first build lets the buffers grow before counting starts. The later texts have the
        // same 13 characters and break alike, so they need no more room.
        layout.Build("TIME 01:00 go", runs, measure, 20f, 60f, wordWrap: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 59; s >= 0; s--) layout.Build(s % 2 == 0 ? "TIME 00:58 go" : "TIME 00:59 go", runs, measure, 20f, 60f, wordWrap: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop ends at s = 0, which is even, so the last text built is the one with 00:58.
        Assert.Equal(new[] { "TIME", "00:58", "go" }, layout.Pieces.Select(p => layout.TextOf(p).ToString()));
    }
}
