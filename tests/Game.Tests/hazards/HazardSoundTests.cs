/*
 * Checks the six generated hit sounds by measuring their samples. Make turns each named row into a
 * clip, and the theory checks its length, peak and the loudness of its start against its end. A
 * separate test compares two clips by how often their waveform changes sign. No scene or engine is
 * needed, since the clips are plain sample data.
 */
namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Content.Hazards;
using HazardRide.Platform.Audio;

public class HazardSoundTests
{
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "clang", 0.8f, 1.6f },
        { "thwack", 0.3f, 0.8f },
        { "slam", 0.5f, 1.2f },
        { "shred", 0.4f, 1f },
        { "bang", 1.2f, 2f },
        { "boom", 1.8f, 3f },
    };

    private static AudioClip Make(string which) => which switch
    {
        "clang" => HazardSounds.Clang(),
        "thwack" => HazardSounds.Thwack(),
        "slam" => HazardSounds.Slam(),
        "shred" => HazardSounds.Shred(),
        "bang" => HazardSounds.Bang(),
        _ => HazardSounds.Boom(),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_hit_sound_is_audible_unclipped_of_its_length_and_loudest_at_the_start(string which, float minSeconds, float maxSeconds)
    {
        var clip = Make(which);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        float[] samples = clip.Samples.ToArray();
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.5f, 0.95f);
        // A hit is sudden: the first tenth of a second is louder than the last half of the sound.
        double Rms(int from, int to) { double e = 0; for (int i = from; i < to; i++) e += samples[i] * samples[i]; return Math.Sqrt(e / (to - from)); }
        // Counts samples over all channels, so at 44100 Hz in stereo a tenth of a second is 8820
        // entries.
        int tenth = clip.SampleRate * clip.Channels / 10;
        Assert.True(Rms(0, tenth) > 0.05, "too quiet at the hit");
        Assert.True(Rms(0, tenth) > 2 * Rms(samples.Length / 2, samples.Length), "no sharp attack");
    }

    [Fact]
    public void The_bomb_sounds_deeper_than_the_mine()
    {
        // Fewer zero crossings in the tail: a lower rumble.
        static int Crossings(AudioClip c)
        {
            var s = c.Samples;
            int n = 0;
            for (int i = s.Length / 4 + 1; i < s.Length / 2; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
            // Dividing by the seconds in a quarter of the clip gives crossings per second, so
            // clips of different lengths compare fairly.
            return (int)(n / (c.Length / 4f));
        }
        Assert.True(Crossings(HazardSounds.Boom()) < Crossings(HazardSounds.Bang()));
    }
}
