/*
 * Checks the game's generated sounds as raw sample data, without playing them. The tables name
 * each sound, Make turns a name into its clip, and Rms gives the loudness that several tests
 * compare. The checks cover length, level and offset for the listed sounds, a faded end for
 * one-shots, a smooth join for loops, and structure over the bars for the two pieces of music.
 * Samples are interleaved by channel, so neighbours in time lie one channel count apart.
 */
namespace HazardRide.Game.Tests.Sounds;

using HazardRide.Game.Content.Sounds;
using HazardRide.Platform.Audio;

public class SoundTests
{
    /// <summary>
    /// Name, then the shortest and longest length allowed in seconds. A name must also have an arm
    /// in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "complete", 1f, 2f },
        { "failed", 1f, 2f },
        { "checkpoint", 0.4f, 1f },
        { "warning", 0.5f, 1f },
        { "click", 0.08f, 0.2f },
        { "rolling", 1f, 4f },
        { "freewheel", 0.5f, 2f },
        { "chain", 0.5f, 2f },
        { "skid", 1f, 3f },
        { "wind", 2f, 6f },
        { "landing", 0.2f, 1f },
        { "crash 1", 0.8f, 2f },
        { "crash 2", 0.8f, 2f },
        { "crash 3", 0.8f, 2f },
        { "level music", 30f, 60f },
        { "menu music", 30f, 60f },
    };

    public static TheoryData<string> Loops => new() { "rolling", "freewheel", "chain", "skid", "wind", "level music", "menu music" };

    /// <summary>
    /// For the crashes the last character picks the array entry: "crash 2" gives '2' - '1' = 1, the
    /// second clip.
    /// </summary>
    internal static AudioClip Make(string which) => which switch
    {
        "complete" => GameSounds.LevelComplete(),
        "failed" => GameSounds.LevelFailed(),
        "checkpoint" => GameSounds.Checkpoint(),
        "warning" => GameSounds.Warning(),
        "click" => GameSounds.Click(),
        "rolling" => GameSounds.Rolling(),
        "freewheel" => GameSounds.Freewheel(),
        "chain" => GameSounds.Chain(),
        "skid" => GameSounds.Skid(),
        "wind" => GameSounds.Wind(),
        "landing" => GameSounds.Landing(),
        "level music" => GameSounds.LevelMusic(),
        "menu music" => GameSounds.MenuMusic(),
        _ when which.StartsWith("crash ") => GameSounds.Crashes()[which[^1] - '1'],
        _ => throw new ArgumentException(which),
    };

    /// <summary>
    /// Root of the mean square. An empty span gives 0, since the divisor is at least 1.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_audible_unclipped_at_the_mixers_rate_and_of_its_length(string which, float minSeconds, float maxSeconds)
    {
        var clip = Make(which);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(AudioMixer.DefaultSampleRate, clip.SampleRate);
        float peak = 0f;
        foreach (float s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        // The lower bound catches a clip that is nearly silent, the upper one keeps a margin below
        // full scale at 1.
        Assert.InRange(peak, 0.3f, 0.85f);
        Assert.True(Rms(clip.Samples) > 0.02, "too quiet");
        // The mean of the samples should be near zero; a constant offset wastes range and can
        // click where a clip starts or stops.
        double dc = 0;
        foreach (float s in clip.Samples) dc += s;
        Assert.True(Math.Abs(dc / clip.Samples.Length) < 0.01, $"DC offset {dc / clip.Samples.Length}");
    }

    [Fact]
    public void One_shots_end_in_silence_and_the_click_rings_out_fully()
    {
        foreach (var which in new[] { "complete", "failed", "checkpoint", "warning", "click", "landing", "crash 1", "crash 2", "crash 3" })
        {
            var s = Make(which).Samples;
            Assert.True(MathF.Abs(s[^1]) < 1e-4f, $"{which} ends on {s[^1]}");
            // The last hundredth of a second is a fade, not the middle of the sound.
            Assert.True(Rms(s[^480..]) < 0.1 * Rms(s), $"{which} is cut off");
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_seam(string which)
    {
        var clip = Make(which);
        var s = clip.Samples;
        int ch = clip.Channels;
        var steps = new List<float>(s.Length / ch);
        // Compares each sample with the one before it in the same channel, which is two places
        // back in a stereo clip.
        for (int i = ch; i < s.Length; i++) steps.Add(MathF.Abs(s[i] - s[i - ch]));
        steps.Sort();
        // The step that 99.9 % of the clip's own steps do not exceed: of 10,000 sorted steps,
        // number 9,990. A seam is judged by how rough the sound itself is.
        float usual = steps[(int)(steps.Count * 0.999)];
        for (int c = 0; c < ch; c++)
        {
            // On looping, the last frame is followed by the first, so this is the jump heard at
            // the join.
            float seam = MathF.Abs(s[c] - s[s.Length - ch + c]);
            Assert.True(seam <= usual, $"the seam steps by {seam}, where 99.9 % of steps are under {usual}");
        }
        if (which.EndsWith("music")) return;
        // A noise loop keeps its loudness through the join.
        int tenth = clip.FrameCount / 10 * ch;
        // The tenth is rounded in whole frames before it is multiplied by the channels, so each
        // slice starts on channel 0: 1,005 stereo frames give 200 samples. The middle slice runs
        // from 40 % to 50 %.
        double end = Rms(s[^tenth..]), start = Rms(s[..tenth]), middle = Rms(s[(4 * tenth)..(5 * tenth)]);
        Assert.InRange(end / middle, 0.6, 1.6);
        Assert.InRange(start / middle, 0.6, 1.6);
    }

    [Theory]
    [InlineData("level music", 126f, 24)]
    [InlineData("menu music", 96f, 16)]
    public void The_music_has_sections_and_no_bar_pattern_simply_repeats(string which, float bpm, int bars)
    {
        var clip = Make(which);
        // Four beats to the bar: at 96 bpm a bar lasts 2.5 s and 16 bars 40 s; at 126 bpm 24 bars
        // last about 45.7 s.
        double barFrames = 4 * 60.0 / bpm * clip.SampleRate;
        Assert.InRange(clip.FrameCount, bars * barFrames - 2, bars * barFrames + 2);
        // Cutting off the fraction shifts the bar grid by less than one frame per bar.
        int bar = (int)barFrames;
        var s = clip.Samples;
        var loudness = new double[bars];
        // The factor 2 is the channel count, so both pieces of music must be stereo.
        for (int b = 0; b < bars; b++) loudness[b] = Rms(s.Slice(b * bar * 2, bar * 2));
        // A breakdown: some bars far quieter than the loudest.
        Assert.True(loudness.Min() < 0.6 * loudness.Max(), $"bar loudness {string.Join(", ", loudness.Select(l => l.ToString("F3")))}");
        // Repeating every 1, 2, 4 or 8 bars would make each bar near its copy that many bars later.
        foreach (int period in new[] { 1, 2, 4, 8 })
        {
            double diff = 0, energy = 0;
            // Subtracts the music from itself moved by the period. An exact repeat would leave 0,
            // while two unrelated stretches of equal loudness leave about twice the energy; the
            // limit is 0.3 times.
            for (int i = 0; i + period * bar * 2 < s.Length; i++)
            {
                double d = s[i] - s[i + period * bar * 2];
                diff += d * d;
                energy += s[i] * s[i];
            }
            Assert.True(diff > 0.3 * energy, $"the music repeats every {period} bars");
        }
    }
}
