/*
 * Tests the check that tells a blank screenshot from a real one. The theory hands generated pixels
 * straight to Measure, while the other test writes pictures with Png.Write and runs the whole
 * check on files, comparing exit codes. Picture makes the pixels for both from a function of x and
 * y.
 */
namespace HazardRide.Desktop.Tests;

using HazardRide.Desktop;

public class ScreenshotCheckTests
{
    /// <summary>
    /// Fills rows from the top, four bytes a pixel with alpha fixed at 255. Channels are cast to
    /// byte, so a colour function should stay within 0 to 255.
    /// </summary>
    private static byte[] Picture(int w, int h, Func<int, int, (int R, int G, int B)> colour)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = colour(x, y);
                int i = (y * w + x) * 4;
                px[i] = (byte)r; px[i + 1] = (byte)g; px[i + 2] = (byte)b; px[i + 3] = 255;
            }
        return px;
    }

    [Theory]
    [InlineData("one colour", true)]
    [InlineData("a dot on one colour", true)]
    [InlineData("a gradient", false)]
    [InlineData("half and half", false)]
    public void Blank_means_one_colour_covers_nearly_everything(string kind, bool blank)
    {
        // The dot covers 9 of 5000 pixels, under 0.2 %, so that picture still counts as blank; in
        // half and half no colour exceeds 50 %.
        var px = Picture(100, 50, (x, y) => kind switch
        {
            "one colour" => (30, 40, 50),
            "a dot on one colour" => x < 3 && y < 3 ? (255, 255, 255) : (30, 40, 50),
            "a gradient" => (x, y, 0),
            _ => x < 50 ? (0, 0, 0) : (200, 100, 0),
        });
        Assert.Equal(blank, ScreenshotCheck.Measure(px, 100, 50).Blank);
    }

    [Fact]
    public void The_check_mode_reads_a_png_file_and_answers_with_its_exit_code()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hr-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string flat = Path.Combine(dir, "flat.png"), real = Path.Combine(dir, "real.png"), junk = Path.Combine(dir, "junk.png");
            Png.Write(flat, 64, 32, Picture(64, 32, (_, _) => (9, 9, 9)));
            // At 64 by 32 the channels peak at 63 * 4 = 252 and 31 * 8 = 248, so neither wraps.
            Png.Write(real, 64, 32, Picture(64, 32, (x, y) => (x * 4, y * 8, 128)));
            File.WriteAllText(junk, "not a picture");

            var o = new StringWriter(); var e = new StringWriter();
            Assert.Equal(0, ScreenshotCheck.Run(real, o, e));
            Assert.Contains("passed", o.ToString());
            Assert.Equal(1, ScreenshotCheck.Run(flat, o, e));
            Assert.Contains("blank", e.ToString());
            // Exit code 2 means the picture could not be read, whether damaged or missing, as
            // distinct from 1 for a blank one.
            Assert.Equal(2, ScreenshotCheck.Run(junk, o, e));
            Assert.Equal(2, ScreenshotCheck.Run(Path.Combine(dir, "missing.png"), o, e));
        }
        finally { Directory.Delete(dir, true); }
    }
}
