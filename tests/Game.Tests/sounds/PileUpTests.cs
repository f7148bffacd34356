namespace HazardRide.Game.Tests.Sounds;

using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Tests;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using Xunit.Abstractions;

public class PileUpTests(ITestOutputHelper log) : GameTest
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    private const int Block = Rate / 60;              // what a 60 Hz frame renders

    /// <summary>
    /// Everything the game can sound at once, each at the most it can be set to: the level music with
    /// the sound switch on (volume 1), the five ride loops and the landing at full volume, and on the
    /// hub's source the level-complete jingle, a checkpoint, the timer warning, a crash, the loudest
    /// hazard hits (a bomb's boom, a hammer's clang) and a click, started together and again a
    /// quarter of a second later, with the listener at full volume.
    /// </summary>
    private (float[] Output, float[] Gain, float DryPeak) PileUp()
    {
        AudioSource? hub = null, music = null, ride = null, ui = null;
        var loops = new List<AudioSource>();
        Run.Load("pile-up", () =>
        {
            music = new SceneObject("Music").AddComponent<AudioSource>();
            music.Clip = GameSounds.LevelMusic();
            music.Loop = true;
            music.Volume = 1f;
            hub = new SceneObject("GameManager").AddComponent<AudioSource>();
            ui = new SceneObject("HUD").AddComponent<AudioSource>();
            var bike = new SceneObject("Bicycle");
            ride = bike.AddComponent<AudioSource>();
            foreach (var clip in new[] { GameSounds.Rolling(), GameSounds.Freewheel(), GameSounds.Chain(), GameSounds.Skid(), GameSounds.Wind() })
            {
                var loop = bike.AddComponent<AudioSource>();
                loop.Clip = clip;
                loop.Loop = true;
                loops.Add(loop);
            }
        });
        AudioListener.Volume = 1f;
        // Start in the music's loudest stretch: the groove's first bar, with its crash cymbal.
        music!.Play();
        var mixer = AudioMixer.Of(Engine);
        mixer.Skip((int)(7.6f * Rate));
        foreach (var loop in loops) loop.Play();

        void Everything()
        {
            hub!.PlayOneShot(GameSounds.LevelComplete());
            hub.PlayOneShot(GameSounds.Checkpoint());
            hub.PlayOneShot(GameSounds.Warning());
            hub.PlayOneShot(GameSounds.Crashes()[0]);
            hub.PlayOneShot(HazardSounds.Boom());
            hub.PlayOneShot(HazardSounds.Clang());
            ui!.PlayOneShot(GameSounds.Click());
            ride!.PlayOneShot(GameSounds.Landing());
        }

        var output = new float[2 * 3 * Rate];
        var gain = new float[output.Length / 2];
        for (int at = 0; at < gain.Length; at += Block)
        {
            if (at == 0 || at == Rate / 4) Everything();
            mixer.Render(output.AsSpan(2 * at, 2 * Block), gain.AsSpan(at, Block));
        }
        // What the same sounds add up to before the bus: the largest sample the limiter had to catch.
        float dryPeak = 0f;
        for (int n = mixer.LatencyFrames; n < gain.Length; n++)
            for (int c = 0; c < 2; c++)
                dryPeak = MathF.Max(dryPeak, MathF.Abs(output[2 * n + c] / gain[n] / MasterBus.Headroom));
        return (output, gain, dryPeak);
    }

    [Fact]
    public void The_worst_pile_up_stays_under_minus_half_a_dBFS_without_an_audible_gain_step()
    {
        var (output, gain, dryPeak) = PileUp();
        Assert.True(dryPeak > 1.2f, $"the pile-up adds up to only {dryPeak:F2}: it would not have clipped anyway");

        float peak = output.Max(MathF.Abs);
        int loud = output.Count(s => MathF.Abs(s) >= 0.944f);        // −0.5 dBFS
        Assert.True(loud == 0, $"{loud} samples at or above -0.5 dBFS; peak {20 * MathF.Log10(peak):F2} dBFS");

        float largestStep = 0f;
        for (int n = 1; n < gain.Length; n++) largestStep = MathF.Max(largestStep, MathF.Abs(gain[n] - gain[n - 1]));
        // 0.01 is 0.09 dB at full gain: the gain glides over milliseconds instead of jumping.
        Assert.True(largestStep < 0.01f, $"the gain jumps by {largestStep} between two samples");
        Assert.True(gain.Min() < 0.95f, "the limiter never had to act");
        log.WriteLine($"sum before the bus {20 * MathF.Log10(dryPeak):F1} dBFS; out {20 * MathF.Log10(peak):F2} dBFS; " +
            $"lowest gain {20 * MathF.Log10(gain.Min()):F1} dB; largest step {largestStep:E2} per sample");
    }
}
