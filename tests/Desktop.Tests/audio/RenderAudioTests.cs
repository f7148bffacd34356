/*
 * Tests --render-audio, which writes the sound of a run to a WAV file. Run sends arguments through
 * the real command line into the game host, with Hum registering a scene whose output is a known
 * constant, and returns the exit code and error text. One test reads the written file back field
 * by field; the others check that bad requests are refused with a usage error. Tests that touch
 * the disk work in a temporary folder and delete it afterwards.
 */
namespace HazardRide.Desktop.Tests.Audio;

using System.Buffers.Binary;
using HazardRide.Desktop;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

public class RenderAudioTests
{
    /// <summary>A scene with one looping source playing a constant 0.5 on both sides.</summary>
    private static void Hum(Engine e) => e.Scenes.Register("Hum", () =>
    {
        var source = new SceneObject("hum").AddComponent<AudioSource>();
        // 480 mono samples at 48 kHz last 10 ms, so a half-second run depends on the clip looping.
        source.Clip = new AudioClip("hum", Enumerable.Repeat(0.5f, 480).ToArray(), 1, 48_000);
        source.Loop = true;
        source.Play();
    });

    private static (int Exit, string Err) Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = CommandLine.Run(args, o => GameHost.Run(o, output, error, Hum), output, error);
        return (exit, error.ToString());
    }

    [Fact]
    public void The_run_is_written_as_a_float_wav_of_exactly_its_frames_without_a_window()
    {
        string dir = Directory.CreateTempSubdirectory("hr-wav-").FullName;
        try
        {
            string wav = Path.Combine(dir, "hum.wav");
            var (exit, err) = Run(["--render-audio", wav, "--frames", "30", "--data", dir]);
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            // No partial file may remain beside the finished one.
            Assert.False(File.Exists(wav + ".part"));

            byte[] file = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
            Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(20)));          // IEEE float
            Assert.Equal(48_000u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(24)));
            // The data size sits at offset 54 and the samples start at 58, which is why the file
            // length below is 58 + data.
            uint data = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(54));
            // A frame is 48000 / 60 = 800 samples, each 8 bytes as two 4-byte floats, so 30 frames
            // make 192000 bytes.
            Assert.Equal(30 * 800 * 8u, data);                                                  // 30 frames of 1/60 s
            Assert.Equal(58 + data, (uint)file.Length);
            // The RIFF size leaves out the 8 bytes of its own tag and size field.
            Assert.Equal(file.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)));
            float last = BinaryPrimitives.ReadSingleLittleEndian(file.AsSpan(file.Length - 4));
            // The last sample shows that the source was still playing at the end, scaled by the
            // master bus headroom.
            Assert.Equal(0.5f * MasterBus.Headroom, last, 1e-6f);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("--render-audio out.wav", "--render-audio needs --frames")]
    [InlineData("--render-audio out.wav --frames 5 --screenshot a.png", "cannot be combined with --screenshot")]
    public void A_render_without_an_end_or_with_a_screenshot_is_refused(string line, string expected)
    {
        // The line is split at single spaces, so no argument in the test data may contain one.
        var (exit, err) = Run(line.Split(' '));
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_refused_before_the_run_and_leaves_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("hr-wav-").FullName;
        try
        {
            // The parent folder is deliberately never created, so opening the file must fail.
            string wav = Path.Combine(dir, "no such folder", "hum.wav");
            var (exit, err) = Run(["--render-audio", wav, "--frames", "3", "--data", dir]);
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains($"--render-audio: '{wav}' cannot be written", err);
            // The refusal must not have created the missing folder either.
            Assert.False(Directory.Exists(Path.GetDirectoryName(wav)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
