/*
 * Tests AudioMixer through the scene objects that drive it: a HeadlessRunner loads AudioSources,
 * the test plays clips of simple, known samples, and the mixer is rendered by hand, by an attached
 * output or by a second thread. Most level checks go through Capture, which removes the master
 * bus's delay and headroom so that a buffer can be compared with plain sums of clip value times
 * volume. FitTone does the same job for resampled tones, where single samples can't be predicted
 * easily. The last tests cover what AudioClip refuses.
 */
namespace HazardRide.Platform.Tests.Audio;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Tests;

public class MixerTests
{
    /// <summary>
    /// A constant clip makes every mixed sample a sum that can be worked out by hand, and shows at
    /// once which voices sounded.
    /// </summary>
    internal static AudioClip Constant(string name, float value, int frames, int rate = AudioMixer.DefaultSampleRate, int channels = 1) =>
        new(name, Enumerable.Repeat(value, frames * channels).ToArray(), channels, rate);

    /// <summary>
    /// Frame i holds i / 1000. In stereo the integer division i / 2 gives both samples of a frame
    /// the same size and the right one a minus sign, so frame 40 is (0.040, -0.040).
    /// </summary>
    private static AudioClip Ramp(int frames, int rate, int channels = 1) =>
        new("ramp", Enumerable.Range(0, frames * channels).Select(i => channels == 1 ? i / 1000f : (i / 2) / 1000f * (i % 2 == 0 ? 1 : -1)).ToArray(), channels, rate);

    /// <summary>
    /// Collects a mixer's output block by block and gives back what the voices summed: the master
    /// bus's delay dropped and its headroom undone (the levels in these tests stay under its limit).
    /// </summary>
    internal sealed class Capture(AudioMixer mixer)
    {
        private readonly List<float> output = new();

        /// <summary>
        /// Each call is one block to the mixer, and volume changes ramp over a block, so the chosen
        /// length decides the length of the ramp.
        /// </summary>
        public float[] Render(int frames)
        {
            var block = new float[2 * frames];
            mixer.Render(block);
            output.AddRange(block);
            return block;
        }

        /// <summary>Renders the bus's delay once more, then returns every frame the voices made so far.</summary>
        public float[] Dry()
        {
            // The last frames rendered are still inside the bus, and this pushes them out. It also
            // moves the voices on by the same number of frames, so positions and voice counts have
            // to be checked before Dry is called.
            Render(mixer.LatencyFrames);
            // Dividing by Headroom gives back the voices' sum just while the limiter's gain is 1.
            return output.Skip(2 * mixer.LatencyFrames).Select(x => x / MasterBus.Headroom).ToArray();
        }
    }

    /// <summary>
    /// The loop contributes 0.2 * 0.5 = 0.1 per sample. The caller owns the runner and has to
    /// dispose of it.
    /// </summary>
    private static (HeadlessRunner Run, AudioSource Music, AudioSource Effects) LoopAndEffectSources()
    {
        var run = new HeadlessRunner();
        AudioSource? music = null, effects = null;
        // The sources are created inside the load callback, so they belong to the loaded scene;
        // the locals carry them out.
        run.Load("t", () =>
        {
            music = new SceneObject("music").AddComponent<AudioSource>();
            music.Clip = Constant("loop", 0.2f, 30);
            music.Loop = true;
            music.Volume = 0.5f;
            effects = new SceneObject("hub").AddComponent<AudioSource>();
        });
        return (run, music!, effects!);
    }

    [Theory]
    [InlineData(1f, 0.3f, 0.1f)]
    [InlineData(0.5f, 0.15f, 0.05f)]
    [InlineData(0f, 0f, 0f)]
    public void A_one_shot_over_a_looping_source_sums_at_their_volumes_times_the_listener_volume(float listener, float both, float loopAlone)
    {
        var (run, music, effects) = LoopAndEffectSources();
        using var _ = run;
        music.Play();
        // The hit adds 0.4 * 0.5 = 0.2 to the loop's 0.1, which gives the 0.3 of the first row for
        // 50 frames; the other rows scale both figures by the listener volume.
        effects.PlayOneShot(Constant("hit", 0.4f, 50), volumeScale: 0.5f);
        // Set before the first block is rendered. The expected level holds from frame 0, so that
        // block has to start at this volume and not ramp towards it.
        AudioListener.Volume = listener;

        var capture = new Capture(AudioMixer.Of(run.Engine));
        capture.Render(100);
        Assert.True(music.IsPlaying);                         // the 30-frame loop went round three times
        Assert.Equal(1, AudioMixer.Of(run.Engine).ActiveVoiceCount);   // the one-shot has ended

        var buffer = capture.Dry();
        for (int frame = 0; frame < 100; frame++)
        {
            float expected = frame < 50 ? both : loopAlone;
            Near.Equal(expected, buffer[2 * frame], 1e-6f);
            Near.Equal(expected, buffer[2 * frame + 1], 1e-6f);
        }
    }

    [Fact]
    public void Global_pause_gives_silence_and_holds_the_position_time_scale_does_not()
    {
        var (run, music, _) = LoopAndEffectSources();
        using var __ = run;
        // Ten seconds long, so that the position is never near the end or a loop point in this
        // test.
        music.Clip = Constant("long", 0.2f, 48_000 * 10);
        music.Play();
        var mixer = AudioMixer.Of(run.Engine);
        var buffer = new float[2 * 480];

        Time.TimeScale = 0f;
        // With no output attached the engine's steps move the position: six of 0.1 s give 0.6 s,
        // although the time scale is zero.
        run.Step(6, 0.1f);
        Near.Equal(0.6f, music.PlaybackTime, 1e-3f);

        AudioListener.Pause = true;
        run.Step(3, 0.1f);
        mixer.Render(buffer);
        // Silence is checked over the whole block, which also shows that nothing from before the
        // pause comes out late.
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Near.Equal(0.6f, music.PlaybackTime, 1e-3f);
        Assert.True(music.IsPlaying);

        AudioListener.Pause = false;
        var capture = new Capture(mixer);
        capture.Render(480);
        // Rendering 480 frames at 48,000 Hz adds 0.01 s to the held 0.6 s. This is read before
        // Dry, which would add the bus's delay.
        Near.Equal(0.61f, music.PlaybackTime, 1e-3f);
        Near.Equal(0.1f, capture.Dry()[0], 1e-6f);
    }

    /// <summary>A sine of amplitude 0.5, one second long.</summary>
    private static AudioClip Tone(float hz, int rate, int channels = 1) =>
        new("tone", Enumerable.Range(0, rate * channels).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * hz * (i / channels) / rate)).ToArray(), channels, rate);

    /// <summary>Fits a sine of <paramref name="hz"/> to the left channel; returns its amplitude and what is left over (images, noise), as RMS.</summary>
    internal static (double Amplitude, double Residual) FitTone(ReadOnlySpan<float> stereo, double hz, int rate)
    {
        int n = stereo.Length / 2;
        double ss = 0, sc = 0, cc = 0, xs = 0, xc = 0;
        for (int k = 0; k < n; k++)
        {
            double w = 2 * Math.PI * hz * k / rate, s = Math.Sin(w), c = Math.Cos(w), x = stereo[2 * k];
            ss += s * s; sc += s * c; cc += c * c; xs += x * s; xc += x * c;
        }
        // Solves the two normal equations by Cramer's rule. Keeping the measured ss, sc and cc,
        // where n / 2 and 0 would hold just for whole cycles, lets the window end anywhere in a
        // cycle. The determinant must not be zero, which rules out an empty window and a tone of 0
        // Hz.
        double det = ss * cc - sc * sc, a = (xs * cc - xc * sc) / det, b = (xc * ss - xs * sc) / det;
        double rest = 0;
        for (int k = 0; k < n; k++)
        {
            double w = 2 * Math.PI * hz * k / rate, e = stereo[2 * k] - a * Math.Sin(w) - b * Math.Cos(w);
            rest += e * e;
        }
        return (Math.Sqrt(a * a + b * b), Math.Sqrt(rest / n));
    }

    [Theory]
    [InlineData(32_000, 5_000f, 1f, 1)]     // the images of linear interpolation sat near −50 dBFS here
    [InlineData(24_000, 3_000f, 1f, 2)]
    [InlineData(22_050, 4_000f, 1f, 1)]
    [InlineData(48_000, 2_000f, 0.77f, 1)]
    [InlineData(48_000, 6_000f, 1.5f, 2)]
    [InlineData(96_000, 3_000f, 1f, 1)]
    [InlineData(48_000, 1_000f, 1f, 2)]     // same rate: copied as it is
    public void Clips_are_resampled_from_their_rate_and_pitch_with_images_below_minus_70_dBFS(int clipRate, float hz, float pitch, int channels)
    {
        using var run = new HeadlessRunner();
        AudioSource? src = null;
        run.Load("t", () => src = new SceneObject("s").AddComponent<AudioSource>());
        src!.Clip = Tone(hz, clipRate, channels);
        src.Pitch = pitch;
        src.Play();
        var capture = new Capture(AudioMixer.Of(run.Engine));
        capture.Render(9_600);
        // Fits 4,800 frames starting at frame 2,000, clear of the start of the sound. Pitch
        // multiplies the tone: 2,000 Hz at 0.77 is looked for at 1,540 Hz.
        var (amplitude, residual) = FitTone(capture.Dry().AsSpan(2 * 2_000, 2 * 4_800), hz * pitch, AudioMixer.DefaultSampleRate);
        // 0.2 dB is a little over 2 % of the amplitude.
        Assert.InRange(20 * Math.Log10(amplitude / 0.5), -0.2, 0.2);
        Assert.True(20 * Math.Log10(residual) < -70, $"images and noise at {20 * Math.Log10(residual):F1} dBFS");
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_pan_turns_one_side_down()
    {
        using var run = new HeadlessRunner();
        AudioSource? src = null;
        run.Load("t", () => src = new SceneObject("s").AddComponent<AudioSource>());
        src!.Clip = Ramp(200, 48_000, channels: 2);      // left rises, right falls
        src.PanStereo = 0.25f;
        src.Play();
        var capture = new Capture(AudioMixer.Of(run.Engine));
        capture.Render(50);
        var buffer = capture.Dry();
        // Panning right by 0.25 scales the left side by 1 - 0.25 and leaves the right side as it
        // was.
        Near.Equal(0.040f * 0.75f, buffer[2 * 40], 1e-6f);
        Near.Equal(-0.040f, buffer[2 * 40 + 1], 1e-6f);
    }

    [Fact]
    public void A_volume_change_ramps_over_one_block_instead_of_clicking()
    {
        using var run = new HeadlessRunner();
        AudioSource? src = null;
        run.Load("t", () => src = new SceneObject("s").AddComponent<AudioSource>());
        src!.Clip = Constant("c", 0.5f, 10_000);
        src.Play();
        var capture = new Capture(AudioMixer.Of(run.Engine));
        capture.Render(100);
        src.Volume = 0f;
        capture.Render(100);
        capture.Render(100);
        var buffer = capture.Dry();
        // Indices count samples, two per frame. Frame 99 ends the first block, and frame 100
        // starts the ramp still at 0.5; frame 150 is half-way at 0.25, and frame 199 is down to
        // 0.005. The third block, frames 200 to 299, is silent.
        Near.Equal(0.5f, buffer[198], 1e-6f);
        Near.Equal(0.5f, buffer[200], 1e-6f);
        Near.Equal(0.25f, buffer[2 * 150], 1e-6f);
        Assert.True(buffer[2 * 199] < 0.01f);
        Assert.All(buffer[400..600], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_full_voice_table_replaces_the_oldest_one_shot_and_never_a_playing_clip()
    {
        using var run = new HeadlessRunner();
        // Puts a three-voice mixer into the engine before any source plays, so that the sources
        // share its small table.
        var mixer = run.Engine.Service(e => new AudioMixer(e, maxVoices: 3));
        AudioSource? music = null, hub = null, other = null;
        run.Load("t", () =>
        {
            music = new SceneObject("music").AddComponent<AudioSource>();
            hub = new SceneObject("hub").AddComponent<AudioSource>();
            other = new SceneObject("other").AddComponent<AudioSource>();
        });
        music!.Clip = Constant("music", 0.01f, 1000);
        music.Play();
        hub!.PlayOneShot(Constant("first", 0.1f, 1000));
        hub.PlayOneShot(Constant("second", 0.2f, 1000));
        // The fourth sound for three voices. The levels are chosen so that each outcome has its
        // own sum: losing the music would give 0.70, losing the third hit 0.31.
        hub.PlayOneShot(Constant("third", 0.4f, 1000));

        var capture = new Capture(mixer);
        capture.Render(4);
        Near.Equal(0.61f, capture.Dry()[0], 1e-6f);    // music + second + third: "first" was replaced
        Assert.True(music.IsPlaying);

        hub.Stop();
        other!.Clip = Constant("o", 0f, 1000);
        other.Play();
        hub.Clip = Constant("h", 0f, 1000);
        // Now music, other and hub each hold a playing clip and no one-shot is left to give way,
        // so the next Play has to be refused and logged.
        hub.Play();
        Assert.True(hub.IsPlaying);
        var late = new SceneObject("late").AddComponent<AudioSource>();
        late.Clip = Constant("late", 0f, 1000);
        late.Play();
        Assert.False(late.IsPlaying);
        Assert.True(run.Logs.Contains("all 3 voices are busy; 'late' was not played"));
    }

    [Fact]
    public void Render_refuses_a_buffer_that_is_not_whole_stereo_frames()
    {
        using var run = new HeadlessRunner();
        Assert.Throws<ArgumentException>(() => AudioMixer.Of(run.Engine).Render(new float[3]));
    }

    /// <summary>
    /// An output that pulls 100 frames on each Update, however much time the engine's step covers.
    /// </summary>
    private sealed class PushOutput(int rate) : IAudioOutput
    {
        public readonly List<float> Played = new();
        public int SampleRate => rate;
        public void Update(AudioMixer mixer)
        {
            var block = new float[2 * 100];
            mixer.Render(block);
            Played.AddRange(block);
        }
    }

    [Fact]
    public void An_attached_output_sets_the_rate_and_drives_playback_instead_of_the_frame_clock()
    {
        using var run = new HeadlessRunner();
        AudioSource? src = null;
        run.Load("t", () => src = new SceneObject("s").AddComponent<AudioSource>());
        var output = new PushOutput(8_000);
        var mixer = AudioMixer.Of(run.Engine);
        mixer.AttachOutput(output);
        Assert.Equal(8_000, mixer.SampleRate);
        src!.Clip = Constant("c", 0.3f, 250, rate: 8_000);
        src.Play();

        // The frame clock alone would have moved the sound 2 s and ended it, as the clip lasts 250
        // / 8,000 s, about 31 ms.
        run.Step(2, 1f);                     // two frames of a second each, but only 200 frames pulled
        Assert.True(src.IsPlaying);
        Near.Equal(200f / 8_000, src.PlaybackTime, 1e-6f);
        run.Step(1, 1f);
        Assert.False(src.IsPlaying);
        int late = mixer.LatencyFrames;                // the bus delays what it plays
        Near.Equal(0.3f * MasterBus.Headroom, output.Played[2 * (249 + late)], 1e-6f);
        // The clip's last frame is 249, so silence starts at 250, both shifted by the bus's delay.
        // Three pulls hold 300 frames, so the delay has to be under 50 frames at this rate for the
        // index to exist.
        Assert.Equal(0f, output.Played[2 * (250 + late)]);
    }

    [Fact]
    public void A_device_thread_can_render_while_the_engine_thread_starts_and_stops_sounds()
    {
        using var run = new HeadlessRunner();
        AudioSource? src = null;
        run.Load("t", () => src = new SceneObject("s").AddComponent<AudioSource>());
        var mixer = AudioMixer.Of(run.Engine);
        // The clips differ in length, rate and channel count, so the voices keep switching between
        // copying and resampling, mono and stereo, while the table changes.
        var clips = new[] { Constant("a", 0.1f, 300), Constant("b", -0.1f, 70, 22_050, 2), Constant("c", 0.05f, 5) };
        Exception? failure = null;
        bool bad = false;
        using var stop = new CancellationTokenSource();
        var device = new Thread(() =>
        {
            // Kept apart from the engine thread: the block belongs to this thread alone.
            var block = new float[2 * 256];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Render(block);
                    foreach (float x in block) if (!float.IsFinite(x) || MathF.Abs(x) > 1f) bad = true;
                }
            }
            catch (Exception ex) { failure = ex; }
        });
        device.Start();
        // The steps 3, 7, 11 and 13 share no factor, so starts, clip changes, pitch changes and
        // stops meet in many different orders.
        for (int i = 0; i < 20_000; i++)
        {
            src!.PlayOneShot(clips[i % 3]);
            if (i % 7 == 0) { src.Clip = clips[i % 2]; src.Play(); }
            if (i % 11 == 0) src.Pitch = 0.5f + i % 5 * 0.3f;
            if (i % 13 == 0) src.Stop();
            _ = src.IsPlaying;
        }
        stop.Cancel();
        // Join comes before the two results are read, so the device thread's last writes are
        // visible and no render runs while the runner is disposed.
        device.Join();
        Assert.Null(failure);
        Assert.False(bad);
    }

    /// <summary>
    /// In order: too many channels, no channels, a zero rate, and three samples that don't make
    /// whole stereo frames.
    /// </summary>
    [Theory]
    [InlineData(3, 48_000, 3)]
    [InlineData(0, 48_000, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 48_000, 3)]
    public void Bad_clips_are_refused_with_a_clear_error(int channels, int rate, int samples)
    {
        var ex = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, rate));
        Assert.False(string.IsNullOrEmpty(ex.Message));
    }

    [Fact]
    public void A_clip_with_a_non_finite_sample_is_refused()
    {
        var ex = Assert.Throws<ArgumentException>(() => new AudioClip("nan", new[] { 0f, float.NaN }, 1, 8000));
        // The message has to give the index of the bad sample, counted from zero.
        Assert.Contains("sample 1", ex.Message);
        var clip = new AudioClip("ok", new float[2 * 4410], 2, 44_100);
        Assert.Equal(4410, clip.FrameCount);
        Near.Equal(0.1f, clip.Length, 1e-6f);
    }
}
