/*
 * Pins down how tweens behave over time: progress, completion, restart, kill, delay, loops, time
 * scale and errors. Most tests take a runner and a box at the origin from Fixture, start a tween
 * through the Transform methods or Tween.To, step a counted number of frames and compare the box
 * with a value worked out from the elapsed time. TweenRunner.Current holds the active tweens, and
 * its count shows whether ended ones were let go. A tween moves only while the runner steps, so
 * nothing depends on real time.
 */
namespace HazardRide.Platform.Tests.Tween;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tests;
using HazardRide.Platform.Tween;

public class TweenTests
{
    // 1/8 s frames add up exactly, so a 1 s tween ends on the 8th frame.
    private const float Frame = 0.125f;

    /// <summary>
    /// The caller takes over the runner and must dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    private static (HeadlessRunner Run, Transform Box) Fixture()
    {
        var run = new HeadlessRunner();
        Transform? box = null;
        run.Load("t", () => box = new SceneObject("box").Transform);
        return (run, box!);
    }

    [Fact]
    public void A_move_reaches_its_target_on_time_and_completes_once()
    {
        var (run, box) = Fixture();
        using var _ = run;
        int done = 0;
        var tween = box.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);

        // Four of the eight frames cover half of the 8 units, so x is 4.
        run.Step(4, Frame);
        Near.Equal(new Vector3(4, 0, 0), box.Position);
        Assert.True(tween.IsActive);

        run.Step(4, Frame);
        Assert.Equal(new Vector3(8, 0, 0), box.Position);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // Frames after the end must not call back again, and the runner must have dropped the
        // tween.
        run.Step(5, Frame);
        Assert.Equal(1, done);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void A_restarted_tween_plays_again_from_where_the_value_now_is_and_once_per_frame()
    {
        var (run, box) = Fixture();
        using var _ = run;
        int done = 0;
        Vector3 end = new(8, 0, 0);
        Tween tween = null!;
        // Each pass goes 8 further, restarted from its own completion.
        void Again() { done++; end += new Vector3(8, 0, 0); if (done < 3) tween.Restart().OnComplete(Again); }
        // The interpolation ignores the end value passed in, hence the zero vector, and reads the
        // captured variable end instead. Again raises that by 8 before restarting, and the getter
        // supplies the new start, so the passes run 0 to 8, 8 to 16 and 16 to 24.
        tween = Tween.To(() => box.Position, p => box.Position = p, Vector3.zero, (from, _, e) => Vector3.LerpUnclamped(from, end, e), 1f, box)
            .SetEase(Ease.Linear).OnComplete(Again);

        run.Step(8, Frame);
        Assert.Equal(new Vector3(8, 0, 0), box.Position);
        run.Step(4, Frame);                                // restarted in the 8th frame, stepped from the 9th
        Near.Equal(new Vector3(12, 0, 0), box.Position);   // half way, not twice as far: stepped once a frame
        // Four frames finish the second pass at 16 and eight more make the third, which ends at 24
        // with no further restart.
        run.Step(12, Frame);
        Assert.Equal(new Vector3(24, 0, 0), box.Position);
        Assert.Equal(3, done);
        Assert.False(tween.IsActive);

        // A killed one plays again as well.
        tween.Restart();
        // The third completion had already raised end to 32. Two frames bring the box to 26, where
        // the kill leaves it, and the next restart runs from there to 32.
        run.Step(2, Frame);
        tween.Kill();
        tween.Restart();
        run.Step(9, Frame);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(32, 0, 0), box.Position);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void MoveTo_sets_the_world_position_under_a_moved_parent()
    {
        var (run, box) = Fixture();
        using var _ = run;
        var parent = new SceneObject("parent").Transform;
        // The raised and turned parent makes local and world coordinates differ. A tween that
        // wrote its target as a local position would end at world y = 12 instead of 2.
        parent.Position = new Vector3(0, 10, 0);
        parent.Rotation = Quaternion.Euler(0, 90, 0);
        box.SetParent(parent, worldPositionStays: false);
        box.MoveTo(new Vector3(1, 2, 3), 0.5f);
        run.Step(4, Frame);
        Near.Equal(new Vector3(1, 2, 3), box.Position);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_never_completes()
    {
        var (run, box) = Fixture();
        using var _ = run;
        int done = 0;
        var tween = box.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        run.Step(2, Frame);
        tween.Kill();
        // Ten more frames would be ample to finish the move, so x staying at 2, the value after
        // 0.25 s, shows that the kill held.
        run.Step(10, Frame);
        Near.Equal(new Vector3(2, 0, 0), box.Position);
        Assert.Equal(0, done);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);

        // Killing with completion jumps to the end and calls back, once.
        var second = box.LocalMoveTo(new Vector3(0, 5, 0), 1f).OnComplete(() => done++);
        run.Step(1, Frame);
        second.Kill(complete: true);
        // The second call meets a tween that has already ended, so it must not raise done to 2.
        second.Kill(complete: true);
        Assert.Equal(new Vector3(0, 5, 0), box.Position);
        Assert.Equal(1, done);
        // Both tweens have ended by now, so there is none left on the box to kill.
        Assert.Equal(0, box.KillTweens());
    }

    [Fact]
    public void Game_time_tweens_hold_at_time_scale_0_and_real_time_tweens_run()
    {
        var (run, box) = Fixture();
        using var _ = run;
        var other = new SceneObject("other").Transform;
        box.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        var real = other.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).SetRealTime();
        run.Step(2, Frame);
        run.Engine.Time.TimeScale = 0f;
        // The runner still steps 0.125 s a frame, but scaled time stands still: the box keeps its
        // two frames of travel while the other has six.
        run.Step(4, Frame);
        Near.Equal(new Vector3(2, 0, 0), box.Position);
        Near.Equal(new Vector3(6, 0, 0), other.Position);

        run.Engine.Time.TimeScale = 1f;
        // The box resumes where it held, reaching 4 after four counted frames; the real-time tween
        // has had all eight.
        run.Step(2, Frame);
        Near.Equal(new Vector3(4, 0, 0), box.Position);
        Assert.True(real.IsComplete);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_quietly()
    {
        var (run, box) = Fixture();
        using var _ = run;
        int done = 0;
        var tween = box.MoveTo(new Vector3(8, 0, 0), 1f).OnComplete(() => done++);
        run.Step(2, Frame);
        // The object goes away mid-move, with frames enough left to finish. The tween must drop
        // out without its callback, and the log check makes sure it didn't end through a reported
        // error.
        EngineObject.Destroy(box.SceneObject);
        run.Step(10, Frame);
        Assert.False(tween.IsActive);
        Assert.Equal(0, done);
        Assert.DoesNotContain(run.Logs.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void The_delay_waits_and_the_start_is_read_when_the_tween_begins()
    {
        var (run, box) = Fixture();
        using var _ = run;
        // The delay lasts four frames, and the box is moved after two of them. The start is
        // therefore read as 2, and halfway is 2 + 8 / 2 = 6; a start read at creation would give
        // 5.
        box.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        run.Step(2, Frame);
        box.Position = new Vector3(2, 0, 0);    // moved by someone else during the delay
        run.Step(2, Frame);
        Assert.Equal(new Vector3(2, 0, 0), box.Position);
        run.Step(4, Frame);
        Near.Equal(new Vector3(6, 0, 0), box.Position);
        run.Step(4, Frame);
        Assert.Equal(new Vector3(10, 0, 0), box.Position);
    }

    [Fact]
    public void Yoyo_loops_go_forth_and_back_then_complete()
    {
        var (run, box) = Fixture();
        using var _ = run;
        int done = 0;
        // Each direction counts as one loop, so two loops of 0.5 s take eight frames: four out and
        // four back. Completion comes once, after the last loop.
        box.LocalMoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        run.Step(4, Frame);
        Near.Equal(new Vector3(4, 0, 0), box.LocalPosition);
        run.Step(2, Frame);
        Near.Equal(new Vector3(2, 0, 0), box.LocalPosition);
        run.Step(2, Frame);
        Assert.Equal(Vector3.zero, box.LocalPosition);
        Assert.Equal(1, done);

        // A count of -1 repeats without end: 40 frames are 5 s, ten full loops, and the tween is
        // still active.
        var forever = box.LocalMoveTo(new Vector3(4, 0, 0), 0.5f).SetLoops(-1);
        run.Step(40, Frame);
        Assert.True(forever.IsActive);
        forever.Kill();

        // A frame far longer than a loop finishes all those loops at once, it does not step through them.
        var flicker = box.LocalMoveTo(new Vector3(4, 0, 0), 1e-20f).SetLoops(-1, LoopType.Yoyo);
        // A 0.3 s frame holds about 3e19 of these loops, more than a 64-bit integer can count.
        // Walking through them would hang the test, and a careless division could leave a position
        // that isn't finite.
        run.Step(2, 0.3f);
        Assert.True(flicker.IsActive);
        Assert.True(box.LocalPosition.IsFinite);
    }

    [Fact]
    public void Rotations_take_the_short_way_and_overshooting_curves_pass_the_target()
    {
        var (run, box) = Fixture();
        using var _ = run;
        box.Rotation = Quaternion.Euler(0, 350, 0);
        box.RotateTo(new Vector3(0, 30, 0), 1f).SetEase(Ease.Linear);
        run.Step(4, Frame);
        // From 350° to 30° the short way is 40° through zero, so halfway is 10°; the long way
        // round would be at 190°.
        Near.Equal(10f, box.EulerAngles.y, 1e-3f);
        run.Step(4, Frame);
        Near.Equal(Quaternion.Euler(0, 30, 0), box.Rotation);

        box.RotateTo(Quaternion.Euler(0, 90, 0), 1f).SetEase(Ease.OutBack);
        float most = 0f;
        // The peak lies inside the run, so the angle is sampled after each frame. At half time
        // OutBack gives about 1.0877, which is 30 + 60 × 1.0877 ≈ 95.3°; an interpolation clamped
        // at the target would not pass 90°.
        for (int i = 0; i < 8; i++) { run.Step(1, Frame); most = MathF.Max(most, box.EulerAngles.y); }
        Assert.True(most > 91f, $"peak {most}");
        Near.Equal(Quaternion.Euler(0, 90, 0), box.Rotation);

        // RotateBy counts whole turns: halfway through 360 is half a turn.
        box.Rotation = Quaternion.identity;
        // Start and end are the same orientation here, so a tween that only blended between the
        // two would not turn at all.
        box.RotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        run.Step(4, Frame);
        Near.Equal(Vector3.back, box.Forward);
        run.Step(4, Frame);
        Near.Equal(Quaternion.identity, box.Rotation);
    }

    [Fact]
    public void A_tween_started_inside_a_frame_first_moves_in_the_next_frame()
    {
        using var run = new HeadlessRunner();
        Starter? starter = null;
        run.Load("t", () => starter = new SceneObject("s").AddComponent<Starter>());
        run.Step(1, Frame);                         // OnStart makes the tween; it does not move yet
        Assert.Equal(Vector3.zero, starter!.Transform.Position);
        // The first step that counts is one frame of 0.125 s at 8 units a second, so x is 1.
        run.Step(1, Frame);
        Near.Equal(new Vector3(1, 0, 0), starter.Transform.Position);
    }

    [Fact]
    public void A_failing_completion_callback_is_logged_and_other_tweens_go_on()
    {
        var (run, box) = Fixture();
        using var _ = run;
        var other = new SceneObject("other").Transform;
        // This tween ends on the second frame and the other on the fourth, so the other can
        // complete only if the runner outlives the exception. A single log entry also shows that
        // the callback isn't tried again.
        box.MoveTo(Vector3.one, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        var next = other.MoveTo(Vector3.one, 0.5f);
        run.Step(4, Frame);
        Assert.True(next.IsComplete);
        Assert.Equal(1, run.Logs.Count("boom"));
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var (run, box) = Fixture();
        using var _ = run;
        // Duration and target are checked in MoveTo itself, loops and delay in their setters, so
        // the exception reaches the caller who passed the value. NaN needs attention of its own
        // because it compares false with every bound. Zero loops are refused although -1 is
        // accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.one, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.one, float.NaN));
        Assert.Throws<ArgumentException>(() => box.MoveTo(new Vector3(float.NaN, 0, 0), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.one, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.one, 1f).SetDelay(-2f));
    }

    private sealed class Starter : Behaviour
    {
        /// <summary>
        /// OnStart runs while a frame is under way, which creates the tween in the middle of a step
        /// rather than between steps as in the other tests.
        /// </summary>
        protected internal override void OnStart() => Transform.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
    }
}
