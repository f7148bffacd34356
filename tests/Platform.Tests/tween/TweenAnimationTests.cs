/*
 * Checks the TweenAnimation component, which builds a tween from its configured properties,
 * through headless frames of fixed length. Flag builds the scene most tests share, a relative
 * linear rise of 2 m in 1 s, and each test then plays, restarts, hides or copies it and compares
 * positions after a counted number of frames. Expected heights follow from 0.25 m per frame. Each
 * test disposes the runner it was given.
 */
namespace HazardRide.Platform.Tests.Tween;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tests;
using HazardRide.Platform.Tween;

public class TweenAnimationTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to 1 s without rounding and
    /// end positions can be compared exactly.
    /// </summary>
    private const float Frame = 0.125f;

    // A flag that rises 2 m over 1 s when asked.
    private static (HeadlessRunner Run, TweenAnimation Anim) Flag(bool autoPlay, bool hidden)
    {
        // The component is assigned inside the load callback, so it is valid only after Load has
        // run that callback. With Relative set, EndValue is an offset: from (5, 0, 0) the flag
        // ends at (5, 2, 0).
        var run = new HeadlessRunner();
        TweenAnimation? anim = null;
        run.Load("t", () =>
        {
            var flag = new SceneObject("Flag");
            flag.Transform.Position = new Vector3(5, 0, 0);
            anim = flag.AddComponent<TweenAnimation>();
            anim.Kind = TweenKind.Move;
            anim.EndValue = new Vector3(0, 2, 0);
            anim.Relative = true;
            anim.Duration = 1f;
            anim.Ease = Ease.Linear;
            anim.AutoPlay = autoPlay;
            if (hidden) flag.SetActive(false);
        });
        return (run, anim!);
    }

    [Fact]
    public void Play_on_demand_runs_the_configured_tween_and_reports_completion()
    {
        var (run, anim) = Flag(autoPlay: false, hidden: false);
        using var _ = run;
        int done = 0;
        anim.OnCompleted.AddListener(() => done++);
        // Without AutoPlay, passing frames alone must neither start the tween nor move the flag.
        run.Step(3, Frame);
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(5, 0, 0), anim.Transform.Position);

        anim.Play();
        // Four frames are 0.5 s, half of the 2 m rise, so y is 1.
        run.Step(4, Frame);
        Near.Equal(new Vector3(5, 1, 0), anim.Transform.Position);
        anim.Play();                                  // already playing: carries on
        run.Step(4, Frame);
        Assert.Equal(new Vector3(5, 2, 0), anim.Transform.Position);
        // Had the second Play begun anew, only 0.5 s would have run by now and done would still be
        // 0.
        Assert.Equal(1, done);
        Assert.False(anim.IsPlaying);

        // Replaying starts from the origin again instead of rising further.
        anim.Restart();
        // Compared before any step: Restart itself puts the flag back, without waiting for a
        // frame.
        Assert.Equal(new Vector3(5, 0, 0), anim.Transform.Position);
        run.Step(8, Frame);
        Assert.Equal(new Vector3(5, 2, 0), anim.Transform.Position);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Auto_play_starts_when_a_hidden_flag_is_shown_and_hiding_stops_it()
    {
        var (run, anim) = Flag(autoPlay: true, hidden: true);
        using var _ = run;
        run.Step(4, Frame);
        Assert.False(anim.IsPlaying);

        anim.SceneObject.SetActive(true);
        // No frame lies between showing the flag and this check, so activation itself starts the
        // tween.
        Assert.True(anim.IsPlaying);
        run.Step(2, Frame);
        Near.Equal(new Vector3(5, 0.5f, 0), anim.Transform.Position);

        anim.SceneObject.SetActive(false);
        Assert.False(anim.IsPlaying);
        run.Step(4, Frame);
        // Hiding leaves the flag at the height it had reached, neither finishing the rise nor
        // undoing it.
        Near.Equal(new Vector3(5, 0.5f, 0), anim.Transform.Position);

        // Shown again: from the origin, the same rise.
        anim.SceneObject.SetActive(true);
        run.Step(8, Frame);
        // A rise measured from the height where it was hidden would end at 2.5 instead of 2.
        Assert.Equal(new Vector3(5, 2, 0), anim.Transform.Position);
    }

    [Fact]
    public void A_copy_of_a_playing_animation_plays_on_its_own()
    {
        var (run, anim) = Flag(autoPlay: false, hidden: false);
        using var _ = run;
        anim.Play();
        run.Step(4, Frame);
        // Copied at y = 1 while the source plays. The copy takes over the position but not the
        // running state, and its Play must make a tween of its own.
        var copy = SceneObject.Instantiate(anim.SceneObject).GetComponent<TweenAnimation>()!;
        Assert.False(copy.IsPlaying);
        copy.Play();
        Assert.NotSame(anim.Current, copy.Current);
        run.Step(8, Frame);
        Assert.Equal(new Vector3(5, 2, 0), anim.Transform.Position);
        // The copy started halfway up and rose another 2 m from there.
        Assert.Equal(new Vector3(5, 3, 0), copy.Transform.Position);
    }

    [Fact]
    public void Scale_and_rotation_kinds_reach_their_values()
    {
        using var run = new HeadlessRunner();
        TweenAnimation? grow = null, turn = null;
        run.Load("t", () =>
        {
            grow = new SceneObject("grow").AddComponent<TweenAnimation>();
            grow.Kind = TweenKind.Scale;
            grow.EndValue = new Vector3(2, 3, 4);
            grow.Duration = 0.5f;
            turn = new SceneObject("turn").AddComponent<TweenAnimation>();
            turn.Kind = TweenKind.LocalRotate;
            turn.EndValue = new Vector3(0, 0, 90);
            turn.Duration = 0.5f;
            turn.Delay = 0.25f;
        });
        // Seven frames are 0.875 s, enough for the turn's 0.25 s delay plus 0.5 s run. Only end
        // values are compared, so the ease, left unset, doesn't matter. A turn of 90° about z
        // carries the right axis onto up.
        run.Step(7, Frame);
        Assert.Equal(new Vector3(2, 3, 4), grow!.Transform.LocalScale);
        Near.Equal(Vector3.up, turn!.Transform.Right);
    }
}
