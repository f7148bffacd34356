/*
 * Checks MasterBus from the outside, by feeding it generated two-second stereo signals and
 * comparing the output samples and the reported gain with the input. Make builds a signal by name,
 * and the tests process it in place. Expectations are shifted by LatencyFrames, because what
 * leaves at frame n went in that many frames earlier. Between them the tests pin down the ceiling,
 * the timing of the gain's fall and recovery, and the volume ramp across a block.
 */
namespace HazardRide.Platform.Tests.Audio;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Tests;

public class MasterBusTests
{
    private const int Rate = 48_000;

    public static TheoryData<string> Signals => new() { "steady overload", "spike", "tone bursts", "noise burst over a tone" };

    /// <summary>Two seconds of stereo that goes far past full scale in different ways.</summary>
    private static float[] Make(string which)
    {
        var x = new float[2 * 2 * Rate];
        // A fixed seed keeps the noise, and so any failure, repeatable.
        var random = new Random(3);
        for (int n = 0; n < x.Length / 2; n++)
        {
            double t = (double)n / Rate;
            float l, r;
            switch (which)
            {
                case "steady overload": l = r = n > Rate / 2 ? 1.8f : 0.2f; break;
                // The single frame of 4 sits at exactly frame Rate; the look-ahead test finds the
                // spike in the output by that position.
                case "spike": l = n == Rate ? 4f : 0.3f * (float)Math.Sin(2 * Math.PI * 220 * t); r = l; break;
                case "tone bursts":
                    // Each level lasts 6,000 frames (an eighth of a second) in the order 0.4, 2.5,
                    // 1.2, so the gain has to fall and recover again and again.
                    float level = ((n / (Rate / 8)) % 3) switch { 0 => 0.4f, 1 => 2.5f, _ => 1.2f };
                    l = level * (float)Math.Sin(2 * Math.PI * 440 * t);
                    r = level * (float)Math.Sin(2 * Math.PI * 660 * t);
                    break;
                default:
                    // The noise is added to the left and subtracted from the right, so the two
                    // sides peak at different frames and a limiter that watched one side would
                    // miss peaks on the other.
                    float noise = t is > 0.7 and < 1.1 ? 3f * (float)(random.NextDouble() * 2 - 1) : 0f;
                    l = 0.5f * (float)Math.Sin(2 * Math.PI * 100 * t) + noise;
                    r = 0.5f * (float)Math.Sin(2 * Math.PI * 100 * t) - noise;
                    break;
            }
            x[2 * n] = l;
            x[2 * n + 1] = r;
        }
        return x;
    }

    [Theory]
    [MemberData(nameof(Signals))]
    public void Overloads_stay_under_the_ceiling_by_turning_the_gain_down_smoothly_ahead_of_the_peak(string which)
    {
        var input = Make(which);
        var bus = new MasterBus(Rate);
        var output = (float[])input.Clone();
        var gain = new float[output.Length / 2];
        // Odd block sizes: the state carries across blocks.
        for (int at = 0, block = 1; at < gain.Length; at += block, block = block * 3 % 1_001 + 1)
        {
            // The blocks run 1, 4, 13, 40, 121, 364, 92 and so on; the last one is cut to the
            // frames that are left.
            int n = Math.Min(block, gain.Length - at);
            bus.Process(output.AsSpan(2 * at, 2 * n), 1f, gain.AsSpan(at, n));
        }

        float peak = output.Max(MathF.Abs);
        // -0.5 dBFS is 10^(-0.5/20), about 0.944.
        Assert.True(peak < 0.944f, $"peak {20 * Math.Log10(peak):F2} dBFS reaches -0.5 dBFS");
        Assert.True(peak > 0.8f * MasterBus.Ceiling, "the limiter turns down more than it must");

        int d = bus.LatencyFrames;
        float largestStep = 0f;
        for (int n = 0; n < gain.Length; n++)
        {
            // The bus only scales the delayed input: no clipping, no change of shape.
            for (int c = 0; c < 2; c++)
            {
                // The gain is indexed by output frame and the input by n - d, so gain[n] is what
                // was applied to the frame leaving at n.
                float expected = n < d ? 0f : input[2 * (n - d) + c] * MasterBus.Headroom * gain[n];
                Near.Equal(expected, output[2 * n + c], 1e-5f);
            }
            if (n > 0) largestStep = MathF.Max(largestStep, MathF.Abs(gain[n] - gain[n - 1]));
        }
        Assert.True(largestStep < 0.01f, $"the gain jumps by {largestStep} in one frame");
        // Without this a signal that never triggered the limiter would pass the checks above.
        Assert.Contains(gain, g => g < 0.9f);
    }

    [Fact]
    public void A_gain_change_takes_the_look_ahead_time_and_recovers_slowly()
    {
        var bus = new MasterBus(Rate);
        var x = Make("spike");
        var gain = new float[x.Length / 2];
        bus.Process(x, 1f, gain);
        int lowest = Array.IndexOf(gain, gain.Min());
        Assert.Equal(Rate + bus.LatencyFrames, lowest);          // the spike leaves at the gain's lowest point
        // Searches backwards from the lowest point for the last frame still at full gain; the
        // distance between them is the fall time, 192 to 288 frames here.
        int fallStart = Array.FindLastIndex(gain, lowest, g => g >= 0.999f);
        Assert.InRange((lowest - fallStart) / (float)Rate, 0.004f, 0.006f);
        float tenMsLater = gain[lowest + Rate / 100], fiftyMsLater = gain[lowest + Rate / 20];
        Assert.True(tenMsLater < 0.5f && fiftyMsLater < 0.8f && fiftyMsLater > tenMsLater, "the gain should come back over a tenth of a second");
        Assert.Equal(1f, gain[^1], 1e-3f);
    }

    [Fact]
    public void Quiet_sound_passes_untouched_apart_from_headroom_and_delay_and_volume_ramps_over_a_block()
    {
        var bus = new MasterBus(Rate);
        // The first 4,800 frames end long before the spike, which leaves just the 0.3 sine.
        var x = Make("spike").AsSpan(0, 2 * 4_800).ToArray();
        var y = (float[])x.Clone();
        bus.Process(y, 1f);
        int d = bus.LatencyFrames;
        for (int n = d; n < 4_800; n++) Assert.Equal(x[2 * (n - d)] * MasterBus.Headroom, y[2 * n], 1e-7f);
        Assert.Equal(1f, bus.Gain, 1e-6f);

        float[] Half() => Enumerable.Repeat(0.5f, 2 * 1_000).ToArray();
        // Fills the delay line with the same constant, so the next block starts from a known state
        // at full volume.
        bus.Process(Half(), 1f);
        var fading = Half();
        bus.Process(fading, 0f);                                   // full volume to none across this block
        float h = 0.5f * MasterBus.Headroom;
        Assert.Equal(h, fading[2 * d], 1e-6f);
        // The ramp follows the input frame, not the output frame: frame 500 of 1,000 went in at
        // half volume and comes out d frames later. The index stays inside the block while d is
        // below 500.
        Assert.Equal(0.5f * h, fading[2 * (d + 500)], 1e-5f);
        Assert.Throws<ArgumentException>(() => bus.Process(new float[3], 1f));
    }
}
