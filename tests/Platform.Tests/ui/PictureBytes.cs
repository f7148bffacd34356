/*
 * Builds picture files byte by byte, just rich enough for a decoder to accept them. Png compresses
 * unfiltered rows and wraps them in chunks through Chunk, which adds length and checksum. FlatJpeg
 * writes the headers and tables itself, then sends Huffman codes from CanonicalCodes through a
 * BitWriter onto the same stream. The headers must therefore be complete before the first bit is
 * written, and the bits flushed before the end marker.
 */
namespace HazardRide.Platform.Tests.Ui;

using System.IO.Compression;

/// <summary>Writes tiny PNG and JPEG files in memory, so decoding tests need no picture files.</summary>
internal static class PictureBytes
{
    /// <summary>An RGBA PNG; <paramref name="rgbaTopDown"/> holds the rows from the top.</summary>
    public static byte[] Png(int width, int height, byte[] rgbaTopDown)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);   // no filter
            // The input must hold at least width * height * 4 bytes; a shorter array makes this
            // write throw.
            raw.Write(rgbaTopDown, y * width * 4, width * 4);
        }
        var z = new MemoryStream();
        // The compressor has to be disposed before z is read, since that writes out the last block
        // and the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, width); BigEndian(ihdr, 4, height);
        // The three bytes left at zero select the standard compression and filtering and no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6;   // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// A baseline JPEG 8 pixels wide made of flat 8×8 blocks stacked top to bottom, one colour each
    /// (as Y, Cb, Cr). Flat blocks need only the DC coefficient, so the coder stays tiny.
    /// </summary>
    public static byte[] FlatJpeg(params (byte Y, byte Cb, byte Cr)[] blocksTopDown)
    {
        var o = new MemoryStream();
        void W(params byte[] b) => o.Write(b);
        W(0xFF, 0xD8);
        W(0xFF, 0xDB, 0, 67, 0); for (int i = 0; i < 64; i++) o.WriteByte(1);       // quantiser: all ones
        int h = 8 * blocksTopDown.Length;
        // All three components use 1×1 sampling, so each 8-row step of the picture is one Y, one
        // Cb and one Cr block, the order in which the loop below writes them.
        W(0xFF, 0xC0, 0, 17, 8, (byte)(h >> 8), (byte)h, 0, 8, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0);
        byte[] dcBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };         // the usual DC table, categories 0..11
        W(0xFF, 0xC4, 0, 31, 0x00); W(dcBits); for (byte v = 0; v < 12; v++) o.WriteByte(v);
        W(0xFF, 0xC4, 0, 20, 0x10, 1); W(new byte[15]); W(0x00);                     // AC table with just end-of-block
        W(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x00, 3, 0x00, 0, 63, 0);

        var dcCodes = CanonicalCodes(dcBits);
        var bits = new BitWriter(o);
        int[] previous = new int[3];
        foreach (var (y, cb, cr) in blocksTopDown)
        {
            int[] values = { y, cb, cr };
            for (int c = 0; c < 3; c++)
            {
                // A flat block's DC term is 64 × (value - 128) / 8, and a quantiser of one keeps
                // it exact: value 255 gives 1016.
                int dc = 8 * (values[c] - 128);
                // DC terms are coded as the change since the previous block of the same component,
                // hence one remembered value for each. The change stays within ±2040, which fits
                // category 11, the last one in the table.
                int diff = dc - previous[c];
                previous[c] = dc;
                int cat = diff == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(diff));
                bits.Write(dcCodes[cat].Code, dcCodes[cat].Length);
                // The category is the number of bits that follow. A change of 5 has category 3 and
                // is written as 101; -5 becomes -5 + 8 - 1 = 2, written as 010. No change has
                // category 0 and no extra bits.
                if (cat > 0) bits.Write(diff > 0 ? diff : diff + (1 << cat) - 1, cat);
                bits.Write(0, 1);   // end of block
            }
        }
        bits.Flush();
        W(0xFF, 0xD9);
        return o.ToArray();
    }

    /// <summary>
    /// Codes of one length count upwards, and moving to the next length appends a zero bit. For the
    /// DC table this gives 00, then 010 to 110, then 1110 and so on. The table lists its symbols as
    /// 0 to 11 in order, so the index in the result is the category.
    /// </summary>
    private static (int Code, int Length)[] CanonicalCodes(byte[] bitsPerLength)
    {
        var codes = new List<(int, int)>();
        int code = 0;
        for (int len = 1; len <= 16; len++)
        {
            for (int i = 0; i < bitsPerLength[len - 1]; i++) codes.Add((code++, len));
            code <<= 1;
        }
        return codes.ToArray();
    }

    private sealed class BitWriter(Stream s)
    {
        private int acc, n;
        public void Write(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                acc = (acc << 1) | ((value >> i) & 1);
                if (++n == 8) Emit();
            }
        }
        /// <summary>
        /// Pads the last byte with one bits; writes nothing when the output already ends on a byte
        /// boundary.
        /// </summary>
        public void Flush() { while (n != 0) Write(1, 1); }
        private void Emit()
        {
            s.WriteByte((byte)acc);
            // Inside the coded data 0xFF would read as the start of a marker, so a zero byte
            // follows it.
            if (acc == 0xFF) s.WriteByte(0);
            acc = n = 0;
        }
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data; an empty
    /// chunk such as IEND still gets both.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BigEndian(len, 0, data.Length); s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4]; BigEndian(crc, 0, (int)Crc32(body)); s.Write(crc);
    }

    /// <summary>
    /// The bitwise form of the CRC that PNG uses, taking the low bit first; slow, but it needs no
    /// table for pictures this small.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
