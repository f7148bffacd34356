/*
 * Exercises AudioSource through a headless runner, without a sound device. OneSource builds a
 * scene with a single source and hands back the runner, which the test must dispose. Time moves in
 * two ways: run.Step advances the frame clock and with it the playback time, while Capture pulls
 * sample frames out of the mixer so that levels can be compared. Constant clips make those levels
 * simple products of clip value, volume and gain. Captured audio is interleaved stereo, so sample
 * 2·n is the left channel of frame n and 2·n + 1 the right.
 */
namespace HazardRide.Platform.Tests.Audio;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Tests;
using static HazardRide.Platform.Tests.Audio.MixerTests;

public class AudioSourceTests
{
    /// <summary>
    /// 24,000 frames last half a second at the 48,000 frames per second used here.
    /// </summary>
    private static AudioClip HalfSecond(string name = "half") => Constant(name, 0.1f, 24_000);

    /// <summary>
    /// The setup action runs inside the load callback, right after the component is added, so its
    /// settings are in place before the first step. Ownership of the runner passes to the caller.
    /// </summary>
    private static (HeadlessRunner, AudioSource) OneSource(Action<AudioSource>? setup = null)
    {
        var run = new HeadlessRunner();
        AudioSource? src = null;
        run.Load("t", () =>
        {
            src = new SceneObject("s").AddComponent<AudioSource>();
            setup?.Invoke(src);
        });
        return (run, src!);
    }

    [Fact]
    public void A_clip_plays_to_its_end_headless_unless_it_loops()
    {
        var (run, src) = OneSource(s => s.Clip = HalfSecond());
        using var _ = run;
        src.Play();
        // 24 frames at 1/60 s make 0.4 s, still inside the clip; the 8 below bring it to 0.53 s,
        // past the end, where the time goes back to 0.
        run.Step(24, 1f / 60);
        Assert.True(src.IsPlaying);
        Near.Equal(0.4f, src.PlaybackTime, 1e-3f);
        run.Step(8, 1f / 60);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime);

        src.Loop = true;
        src.Play();
        run.Step(60, 1f / 60);
        Assert.True(src.IsPlaying);
        Near.Equal(0f, src.PlaybackTime, 1e-3f);    // two whole passes
    }

    [Fact]
    public void Play_restarts_pause_holds_unpause_resumes_stop_ends_one_shots_too()
    {
        // Five seconds of clip outlast the whole test, so IsPlaying turns false only through Pause
        // or Stop, never by reaching the end.
        var (run, src) = OneSource(s => { s.Clip = Constant("long", 0.1f, 48_000 * 5); });
        using var _ = run;
        src.Play();
        src.PlayOneShot(HalfSecond("shot"));
        run.Step(10, 0.1f);
        Near.Equal(1f, src.PlaybackTime, 1e-3f);

        src.Pause();
        Assert.False(src.IsPlaying);
        run.Step(5, 0.1f);
        Near.Equal(1f, src.PlaybackTime, 1e-3f);
        src.UnPause();
        // One step after 1 s gives 1.1 s, so the five paused steps were not made up for.
        run.Step(1, 0.1f);
        Near.Equal(1.1f, src.PlaybackTime, 1e-3f);

        src.Play();
        Assert.Equal(0f, src.PlaybackTime);
        // A fresh one-shot is started because the first, half a second long, is over by now; the
        // voice count below must cover both it and the main clip.
        src.PlayOneShot(HalfSecond("shot"));
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioMixer.Of(run.Engine).ActiveVoiceCount);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_follow_its_volume_and_mute()
    {
        var (run, src) = OneSource();
        using var _ = run;
        var hit = Constant("hit", 0.1f, 1000);
        src.PlayOneShot(hit);
        src.PlayOneShot(hit, 2f);
        src.PlayOneShot(hit);
        // Set after the shots have started, so the expected 0.2 shows that volume acts on voices
        // already playing.
        src.Volume = 0.5f;
        var mixer = AudioMixer.Of(run.Engine);
        var capture = new Capture(mixer);
        capture.Render(10);
        Assert.False(src.IsPlaying);              // one-shots are not the main clip

        src.Mute = true;
        capture.Render(10);
        capture.Render(10);
        var buffer = capture.Dry();
        Near.Equal(0.2f, buffer[0], 1e-6f);       // (1 + 2 + 1) × 0.1 × 0.5
        // Samples 40 to 59 are frames 20 to 29, the third block. The block rendered straight after
        // muting is left unchecked, so the level may ramp down there.
        Assert.All(buffer[40..60], s => Assert.Equal(0f, s));
        Assert.Equal(3, mixer.ActiveVoiceCount);  // muted, not stopped
    }

    [Fact]
    public void Disabling_stops_the_source_and_a_disabled_source_refuses_to_play()
    {
        var (run, src) = OneSource(s => { s.Clip = HalfSecond(); s.Loop = true; });
        using var _ = run;
        src.Play();
        src.PlayOneShot(HalfSecond("shot"));
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioMixer.Of(run.Engine).ActiveVoiceCount);

        src.Play();
        src.PlayOneShot(HalfSecond("shot"));
        Assert.Equal(0, AudioMixer.Of(run.Engine).ActiveVoiceCount);
        // One message for Play and one for PlayOneShot: a refused call is logged and does not
        // throw.
        Assert.Equal(2, run.Logs.Count("ignored, the source is disabled"));

        src.Enabled = true;
        src.Play();
        // Deactivating the whole object must silence the source just as disabling the component
        // does.
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_create_starts_on_every_enable_and_a_clone_plays_on_its_own()
    {
        var (run, src) = OneSource(s => { s.Clip = HalfSecond(); s.PlayOnCreate = true; s.Loop = true; });
        using var _ = run;
        // PlayOnCreate was set after the component was added, yet the source is already playing
        // once loading is done.
        Assert.True(src.IsPlaying);
        run.Step(6, 0.05f);

        // Six steps of 0.05 s put the first source at 0.3 s; the copy begins at 0 instead of
        // taking over that position.
        var copy = SceneObject.Instantiate(src.SceneObject).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.Equal(0f, copy.PlaybackTime);
        Near.Equal(0.3f, src.PlaybackTime, 1e-3f);
        copy.Stop();
        Assert.True(src.IsPlaying);

        src.Enabled = false;
        src.Enabled = true;
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_a_missing_clip_plays_nothing()
    {
        var (run, src) = OneSource(s => s.Clip = HalfSecond("track0"));
        using var _ = run;
        src.Play();
        // Assigning a clip only stops the old one; the new one stays silent until Play is called.
        src.Clip = HalfSecond("track1");
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.True(src.IsPlaying);
        src.Clip = null;
        src.Play();
        Assert.False(src.IsPlaying);
        src.PlayOneShot(null);
        Assert.True(run.Logs.Contains("PlayOneShot was given no clip"));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("new clip")]
    public void A_sound_stopped_while_it_plays_falls_silent_without_a_click(string how)
    {
        var (run, src) = OneSource(s => { s.Clip = Constant("c", 0.5f, 48_000); s.Loop = true; });
        using var _ = run;
        var mixer = AudioMixer.Of(run.Engine);
        var capture = new Capture(mixer);
        src.Play();
        // The main clip and the one-shot add up to 0.8, so cutting them off at once would show as
        // a step far above the 0.01 allowed.
        src.PlayOneShot(Constant("shot", 0.3f, 48_000));
        capture.Render(800);
        switch (how)
        {
            case "stop": src.Stop(); break;
            case "disable": src.Enabled = false; break;
            default: src.Clip = Constant("other", 0f, 10); break;
        }
        Assert.False(src.IsPlaying);
        Assert.Equal(how == "new clip" ? 1 : 0, mixer.ActiveVoiceCount);   // stopped at once, for anyone asking
        capture.Render(800);
        capture.Render(800);
        var y = capture.Dry();
        float jump = 0f;
        // Compares neighbouring frames of the left channel. Starting at index 2 leaves the onset
        // at frame 0 out, since only the ending is under test.
        for (int i = 2; i < y.Length; i += 2) jump = MathF.Max(jump, MathF.Abs(y[i] - y[i - 2]));
        Assert.True(jump < 0.01f, $"a step of {jump}");
        float end = how == "new clip" ? 0.3f : 0f;                            // a new clip leaves the one-shot alone
        // Frame 1,600 begins the third block, so the ramp must finish within the 800 frames after
        // the stop.
        Assert.All(y[(2 * 1_600)..], v => Near.Equal(end, v, 1e-6f));
    }

    [Fact]
    public void A_fading_source_fades_in_crossfades_to_a_new_clip_and_fades_out_on_stop()
    {
        // The looping one-second clips hold a constant level, so changes in the captured signal
        // come from the fades.
        var (run, src) = OneSource(s => { s.Clip = Constant("first", 0.4f, 48_000); s.Loop = true; s.FadeSeconds = 0.5f; });
        using var _ = run;
        var mixer = AudioMixer.Of(run.Engine);
        var capture = new Capture(mixer);
        src.Play();
        for (int i = 0; i < 60; i++) capture.Render(480);        // 0.6 s in 10 ms blocks
        src.Clip = Constant("second", 0.2f, 48_000);
        src.Play();
        Assert.Equal(2, mixer.ActiveVoiceCount);                   // the first still fading out
        for (int i = 0; i < 60; i++) capture.Render(480);
        Assert.Equal(1, mixer.ActiveVoiceCount);
        Assert.True(src.IsPlaying);
        // The source reports itself stopped at once, while its voice stays in the mixer for the
        // 0.5 s fade: still there after 0.3 s, gone after 0.6 s.
        src.Stop();
        Assert.False(src.IsPlaying);
        for (int i = 0; i < 30; i++) capture.Render(480);
        Assert.Equal(1, mixer.ActiveVoiceCount);                   // half-way out
        for (int i = 0; i < 30; i++) capture.Render(480);
        Assert.Equal(0, mixer.ActiveVoiceCount);

        var y = capture.Dry();
        float At(double seconds) => y[2 * (int)(seconds * 48_000)];
        Near.Equal(0f, At(0), 1e-3f);
        // Fades follow a quarter sine in and a quarter cosine out, so half-way the level is about
        // 0.71 of full: 0.4 gives 0.283. The crossfade starts at 0.6 s, so 0.85 s is its middle,
        // where both curves add up to 0.424.
        Near.Equal(0.4f * MathF.Sin(MathF.PI / 4), At(0.25), 3e-3f);
        Near.Equal(0.4f, At(0.55), 1e-6f);
        Near.Equal(0.4f * MathF.Cos(MathF.PI / 4) + 0.2f * MathF.Sin(MathF.PI / 4), At(0.85), 3e-3f);
        Near.Equal(0.2f, At(1.15), 1e-6f);
        Near.Equal(0.2f * MathF.Cos(MathF.PI / 4), At(1.45), 3e-3f);
        Assert.All(y[(2 * 48_000 * 17 / 10)..], s => Assert.True(MathF.Abs(s) < 1e-6f));
        float step = 0f;
        for (int i = 2; i < y.Length; i += 2) step = MathF.Max(step, MathF.Abs(y[i] - y[i - 2]));
        Assert.True(step < 1e-3f, $"a jump of {step}");

        // Without a device the fade runs out on the frame clock as well.
        src.Play();
        src.Stop();
        // 31 frames at 1/60 s make about 0.517 s, just over the fade time.
        run.Step(31, 1f / 60);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// Gain is the minimum distance divided by the actual one, with the distance held between 1 and
    /// 50: 5 m gives 0.2 and 500 m gives 0.02. The ear on the far side gets 0.4 of that. A blend of
    /// 0.5 averages this with the flat level of 1, so the left is (1 + 0.08) / 2 = 0.54 and the
    /// right (1 + 0.2) / 2 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1f, true, 0.2f * 0.4f, 0.2f)]        // five metres to the right
    [InlineData(-2f, 0f, 1f, true, 0.5f, 0.5f * 0.4f)]       // two to the left
    [InlineData(0f, 0.5f, 1f, true, 1f, 1f)]                 // within the full-volume distance, ahead
    [InlineData(500f, 0f, 1f, true, 0.02f * 0.4f, 0.02f)]    // past the far distance: no quieter than there
    [InlineData(5f, 0f, 0.5f, true, 0.54f, 0.6f)]            // half three-dimensional
    [InlineData(5f, 0f, 1f, false, 1f, 1f)]                  // nobody listening: two-dimensional
    [InlineData(5f, 0f, 0f, true, 1f, 1f)]
    public void A_three_dimensional_source_falls_off_with_distance_and_leans_to_its_side(float x, float z, float blend, bool listening, float left, float right)
    {
        var (run, src) = OneSource(s => { s.SpatialBlend = blend; s.MinDistance = 1f; s.MaxDistance = 50f; });
        using var _ = run;
        if (listening)
        {
            // The listener faces the world's -x, so the world's +z is on its right...
            var ear = new SceneObject("ear").AddComponent<AudioListener>();
            // Turning the listener proves that sides are taken in its own frame: x = 5 becomes
            // world (0, 0, 5), which has no world x to lean on.
            ear.Transform.Rotation = Platform.Mathematics.Quaternion.Euler(0f, -90f, 0f);
            // ...and the source is placed in its frame.
            src.Transform.Position = ear.Transform.TransformPoint(new Platform.Mathematics.Vector3(x, 0f, z));
        }
        else src.Transform.Position = new Platform.Mathematics.Vector3(x, 0f, z);
        src.Clip = MixerTests.Constant("c", 0.5f, 48_000);
        src.Loop = true;
        src.Play();
        run.Step(1, 1f / 60);
        var capture = new Capture(AudioMixer.Of(run.Engine));
        capture.Render(100);
        var y = capture.Dry();
        // Frame 50 is read, in the middle of the captured block; the expected gains are scaled by
        // the clip's constant 0.5.
        Near.Equal(0.5f * left, y[2 * 50], 1e-5f);
        Near.Equal(0.5f * right, y[2 * 50 + 1], 1e-5f);
    }

    [Theory]
    [InlineData(1.5f, 1f, 9f, 4f)]
    [InlineData(-0.5f, 0f, -1f, 0f)]
    public void Volume_and_pitch_are_limited_to_their_ranges(float volume, float expectedVolume, float pitch, float expectedPitch)
    {
        var (run, src) = OneSource();
        using var _ = run;
        src.Volume = volume;
        src.Pitch = pitch;
        // This volume belongs to the type, so it can be set with no listener in the scene, and it
        // clamps to 0–1 like the source's own.
        AudioListener.Volume = volume;
        Assert.Equal(expectedVolume, src.Volume);
        Assert.Equal(expectedPitch, src.Pitch);
        Assert.Equal(expectedVolume, AudioListener.Volume);
        // Clamping cannot place NaN in a range, so it must throw. Assert.Throws accepts exactly
        // ArgumentException here and not a type derived from it.
        Assert.Throws<ArgumentException>(() => src.Volume = float.NaN);
        Assert.Throws<ArgumentException>(() => AudioListener.Volume = float.NaN);
    }
}
