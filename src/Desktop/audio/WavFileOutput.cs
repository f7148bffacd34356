namespace HazardRide.Desktop.Audio;

using System.Buffers.Binary;
using HazardRide.Platform.Audio;

/// <summary>
/// The mixer's sound into a WAV file instead of a sound device (32-bit float stereo at 48 kHz), for
/// listening to and measuring a run without speakers. Each engine frame renders exactly that
/// frame's length of sound. The file is written under a temporary name and renamed only when it is
/// complete, so an interrupted run never leaves a half-written file under the asked-for name.
/// </summary>
internal sealed class WavFileOutput : IAudioOutput, IDisposable
{
    public const int Rate = AudioMixer.DefaultSampleRate;
    private const int HeaderBytes = 58;      // RIFF, fmt (18 bytes), fact, data headers

    private readonly string path, partial;
    private readonly double frameSeconds;
    private FileStream? file;
    private float[] block = [];
    private byte[] bytes = [];
    private double due;
    private long frames;

    private WavFileOutput(string path, string partial, FileStream file, double frameSeconds)
    {
        this.path = path;
        this.partial = partial;
        this.file = file;
        this.frameSeconds = frameSeconds;
    }

    public int SampleRate => Rate;

    /// <summary>The first error met while writing, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => (double)frames / Rate;

    /// <summary>Starts a file that will receive <paramref name="frameSeconds"/> of sound per engine frame; null and a reason when it cannot be created.</summary>
    public static WavFileOutput? Create(string path, double frameSeconds, out string? why)
    {
        string full = Path.GetFullPath(path);
        string partial = full + ".part";
        try
        {
            var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(new byte[HeaderBytes]);
            why = null;
            return new WavFileOutput(full, partial, file, frameSeconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    public void Update(AudioMixer mixer)
    {
        due += frameSeconds * Rate;
        int n = (int)Math.Floor(due);
        due -= n;
        if (n == 0 || file is null) return;
        if (block.Length < 2 * n) { block = new float[2 * n]; bytes = new byte[8 * n]; }
        var samples = block.AsSpan(0, 2 * n);
        mixer.Render(samples);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), samples[i]);
        try
        {
            if (HeaderBytes + (frames + n) * 8 > uint.MaxValue) throw new IOException("the sound is longer than a WAV file can hold");
            file.Write(bytes, 0, 8 * n);
            frames += n;
        }
        catch (IOException e) { Fail(e.Message); }
    }

    /// <summary>Completes the header and gives the file its name; false (see <see cref="Failure"/>) when that failed.</summary>
    public bool Finish()
    {
        if (file is null) return Failure is null && File.Exists(path);
        try
        {
            file.Position = 0;
            file.Write(Header(frames));
            file.Flush(flushToDisk: true);
            file.Dispose();
            file = null;
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void Fail(string why)
    {
        Failure ??= why;
        Discard();
    }

    private void Discard()
    {
        if (file is null) return;
        file.Dispose();
        file = null;
        try { File.Delete(partial); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal static byte[] Header(long frames)
    {
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        uint data = (uint)(frames * 8);
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(HeaderBytes - 8) + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 3);             // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], Rate * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 0);
        "fact"u8.CopyTo(s[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(s[46..], (uint)frames);
        "data"u8.CopyTo(s[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[54..], data);
        return h;
    }

    /// <summary>An unfinished file is removed: only complete sound gets the asked-for name.</summary>
    public void Dispose() => Discard();
}
