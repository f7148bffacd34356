/*
 * Checks picture decoding, pixel access and sprite rectangles with small pictures built in memory.
 * PNG and JPEG bytes go through LoadImage or Decode, and the asserts then read pixels, size,
 * Version or the exception text. The recurring trap is direction: encoded rows run from the top,
 * while GetPixel counts y from the bottom. RedOverBlue is shared between tests, so helpers must
 * copy it before changing bytes.
 */
namespace HazardRide.Platform.Tests.Ui;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class TextureTests
{
    /// <summary>
    /// Four RGBA bytes per pixel. Blue sits at byte 8 here, yet is read back as pixel (0, 0).
    /// </summary>
    private static readonly byte[] RedOverBlue = PictureBytes.Png(2, 2, new byte[]
    {
        255, 0, 0, 255,   255, 0, 0, 128,    // top row: red, half-transparent red
        0, 0, 255, 255,   0, 255, 0, 255,    // bottom row: blue, green
    });

    [Fact]
    public void Png_decodes_with_the_origin_at_the_bottom_left()
    {
        var t = new Texture2D(2, 2);
        int v = t.Version;
        // Loads a different size first, 3 * 1 * 4 = 12 bytes, to show that LoadImage replaces the
        // 2x2 dimensions.
        t.LoadImage(PictureBytes.Png(3, 1, new byte[12]));
        Assert.Equal((3, 1), (t.Width, t.Height));

        t.LoadImage(RedOverBlue);
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.True(t.Version > v);
        Assert.Equal(Color.blue, t.GetPixel(0, 0));
        Assert.Equal(Color.green, t.GetPixel(1, 0));
        Assert.Equal(Color.red, t.GetPixel(0, 1));
        Assert.Equal(128 / 255f, t.GetPixel(1, 1).a, 4);
        // x 5 clamps to 1 and y -3 clamps to 0, which is the green corner.
        Assert.Equal(Color.green, t.GetPixel(5, -3));   // outside: nearest edge
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.RawData[..4].ToArray());   // rows stored from the top
    }

    [Fact]
    public void Jpeg_decodes_top_block_above_bottom_block()
    {
        // Y/Cb/Cr of pure red and pure blue.
        var bytes = PictureBytes.FlatJpeg((76, 85, 255), (29, 255, 107));
        // Each colour triple becomes one 8x8 block, stacked downwards, so two give 8x16. Counted
        // from the bottom, y 12 falls in the first block and y 3 in the second. Thresholds replace
        // exact colours because the YCbCr values are rounded.
        var t = Texture2D.Decode(bytes);
        Assert.Equal((8, 16), (t.Width, t.Height));
        Color top = t.GetPixel(4, 12), bottom = t.GetPixel(4, 3);
        Assert.True(top.r > 0.9f && top.b < 0.1f, $"top {top}");
        Assert.True(bottom.b > 0.9f && bottom.r < 0.1f, $"bottom {bottom}");
    }

    /// <summary>
    /// The third column is text the error must contain. Cutting the PNG at 30 bytes ends it inside
    /// its header chunk, which spans bytes 8 to 32. The short JPEG segment declares 16 bytes,
    /// counting its two length bytes, but only two more follow.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptPictures => new()
    {
        { "empty", Array.Empty<byte>(), "neither PNG nor JPEG" },
        { "text", "<html>not found</html>"u8.ToArray(), "neither PNG nor JPEG" },
        { "png cut short", RedOverBlue[..30], "PNG" },
        { "png with a damaged body", Damage(RedOverBlue, 45), "PNG" },
        { "jpeg cut inside a header segment", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 0x4A, 0x46 }, "JPEG header is cut short" },
        { "jpeg cut inside its data", JpegCutShort(), "JPEG is cut short" },
    };

    [Theory]
    [MemberData(nameof(CorruptPictures))]
    public void Corrupt_bytes_give_a_clear_error_and_leave_the_picture_alone(string what, byte[] bytes, string mentions)
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, Color.red);
        // Read after SetPixel, so that only a change made by the failed load could alter it.
        int v = t.Version;
        var ex = Assert.Throws<InvalidDataException>(() => t.LoadImage(bytes));
        Assert.StartsWith("Cannot decode picture", ex.Message);
        Assert.Contains(mentions, ex.Message);
        Assert.True((t.Width, t.Height, t.Version) == (2, 2, v), what);
        Assert.Equal(Color.red, t.GetPixel(0, 0));
    }

    [Fact]
    public void Huge_declared_size_is_refused_before_decoding()
    {
        var png = PictureBytes.Png(1, 1, new byte[4]);
        // The width becomes 0x7F000001 while the pixel data still holds one pixel, so the refusal
        // has to come from the declared size.
        png[16] = 0x7F;   // width's top byte: over two billion pixels wide
        var ex = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png));
        Assert.Contains("outside 1..8192", ex.Message);
    }

    [Fact]
    public void Resize_copy_and_clone_keep_pictures_apart()
    {
        var src = Texture2D.Decode(RedOverBlue);
        var dst = new Texture2D(2, 2);
        dst.Resize(3, 3);
        Assert.Equal(Color.clear, dst.GetPixel(2, 2));
        // Source (0, 0) lands on (1, 1) and source (0, 1) on (1, 2); the rest of the 3x3 target
        // stays clear.
        dst.CopyPixels(src, 0, 0, 2, 2, dstX: 1, dstY: 1);
        Assert.Equal(Color.blue, dst.GetPixel(1, 1));
        Assert.Equal(Color.red, dst.GetPixel(1, 2));
        Assert.Equal(Color.clear, dst.GetPixel(0, 0));
        // Starting at x 1, two columns would reach 3 in a source 2 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => dst.CopyPixels(src, 1, 0, 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => dst.Resize(0, 5));

        var copy = src.Clone();
        copy.SetPixel(0, 0, Color.white);
        copy.SetPixel(9, 9, Color.white);   // outside: ignored
        Assert.Equal(Color.blue, src.GetPixel(0, 0));
        Assert.Equal(Color.white, copy.GetPixel(0, 0));
    }

    [Fact]
    public void Sprites_cover_part_of_a_texture_and_refuse_rectangles_outside_it()
    {
        var tex = new Texture2D(64, 32);
        var whole = Sprite.Create(tex, 40f);
        Assert.Equal(new Vector2(0.5f, 0.5f), whole.Pivot);
        // Size is pixels divided by pixels per unit: 64 / 40 = 1.6 and 32 / 40 = 0.8.
        Assert.Equal(new Vector2(1.6f, 0.8f), whole.Size);

        var part = Sprite.Create(tex, new Rect(8, 4, 16, 8), Vector2.zero);
        // The rectangle's y is flipped against the texture height: 32 - 4 - 8 = 20.
        Assert.Equal(new Rect(8, 20, 16, 8), part.TopDownRect);

        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(60, 0, 8, 8), Vector2.zero));
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(0, 0, 0, 8), Vector2.zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(0, 0, 8, 8), Vector2.zero, 0f));
    }

    private static byte[] JpegCutShort()
    {
        var j = PictureBytes.FlatJpeg((76, 85, 255), (29, 255, 107), (200, 128, 128));
        return j[..^4];
    }

    private static byte[] Damage(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // Stops 12 bytes before the end, the size of PNG's closing chunk, so that chunk stays
        // intact. XOR with a non-zero value changes every byte it touches, at most eight.
        for (int i = at; i < Math.Min(c.Length - 12, at + 8); i++) c[i] ^= 0x5A;
        return c;
    }
}
