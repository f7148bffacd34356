/*
 * Checks the animator from clips through states and blends to the pose on the bones. Small
 * controllers are built in code, put on a test figure inside a headless run and stepped with fixed
 * frame times, so that the expected angle can be worked out by hand. The yaw of the spine shows
 * which clip plays and how far a blend has come. Probe components on the figure record the events
 * and the order within a frame. Parameters take effect at the next step, while Play switches the
 * state at once.
 */
namespace HazardRide.Platform.Tests.Animation;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

public class AnimatorTests
{
    // Spine turns 0° → 90° about y over one second; the hips rise by 1 over the same second.
    private static AnimationClip Turn(string name, bool loop, TrackInterpolation interpolation = TrackInterpolation.Linear) =>
        new AnimationClip(name, loop)
            .SetRotationKeys("Hips/Spine", interpolation, RotationKey.Euler(0, 0, 0, 0), RotationKey.Euler(1, 0, 90, 0))
            .SetPositionKeys("Hips", interpolation, new PositionKey(0, new Vector3(0, 1, 0)), new PositionKey(1, new Vector3(0, 2, 0)));

    /// <summary>
    /// One key gives a constant yaw, so the angle read from the spine identifies the clip. The bone
    /// is addressed by its bare name here, and by its path in Turn.
    /// </summary>
    private static AnimationClip Pose(string name, float yaw) =>
        new AnimationClip(name, loop: true).SetRotationKeys("Spine", RotationKey.Euler(0, 0, yaw, 0));

    /// <summary>
    /// The figure has to be built inside the load callback so that it belongs to the loaded scene.
    /// The callback has run by the time Load returns, which is why the result is not null.
    /// </summary>
    private static Figure Load(HeadlessRunner run, AnimatorController c)
    {
        Figure? f = null;
        run.Load("t", () => f = Figure.Build(c));
        return f!;
    }

    /// <summary>
    /// The spine turns by 90° a second and the hips rise from 1 to 2: at 1.75 s a loop is at 0.75,
    /// which gives 67.5° and 1.75. Step interpolation keeps the first key until the second is
    /// reached, so at 0.75 s it still shows 0° and 1.
    /// </summary>
    [Theory]
    [InlineData(true, TrackInterpolation.Linear, 0.25f, 22.5f, 1.25f)]
    [InlineData(true, TrackInterpolation.Linear, 1.25f, 22.5f, 1.25f)]   // a loop starts over
    [InlineData(true, TrackInterpolation.Linear, 1.75f, 67.5f, 1.75f)]
    [InlineData(false, TrackInterpolation.Linear, 0.5f, 45f, 1.5f)]
    [InlineData(false, TrackInterpolation.Linear, 2f, 90f, 2f)]          // holds its last pose
    [InlineData(false, TrackInterpolation.Step, 0.75f, 0f, 1f)]
    [InlineData(false, TrackInterpolation.Smooth, 1f, 90f, 2f)]
    public void A_clip_poses_its_bones_at_the_played_time(bool loop, TrackInterpolation interpolation, float seconds, float yaw, float hipsY)
    {
        using var run = new HeadlessRunner();
        var c = new AnimatorController();
        c.AddState("Turn", Turn("Turn", loop, interpolation));
        var f = Load(run, c);
        // Quarter seconds are exact in binary, so the frames add up without rounding: 1.75 s is 7
        // frames.
        run.Step((int)(seconds / 0.25f), 0.25f);
        Assert.Equal(yaw, Figure.Yaw(f.Spine), 2);
        Assert.Equal(hipsY, f.Hips.LocalPosition.y, 4);
        Assert.Equal(new Vector3(0, 0.5f, 0), f.Spine.LocalPosition);   // position not animated: untouched
    }

    // ---- events ----

    private static AnimationClip Marked(float length, bool loop) =>
        new AnimationClip("Marked", loop) { Length = length }
            .AddEvent(0, "start").AddEvent(length / 2, "mid").AddEvent(length, "end");

    /// <summary>
    /// Frames last 0.1 s and no case stops right on an event, so rounding cannot change the result.
    /// 29 frames reach 2.9 s: two whole passes, then "start" and "mid" of the third. Backwards from
    /// 0.75, 10 frames pass 0.5 and 0, wrap to the end and stop near 0.75.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f, 29, "start mid end start mid end start mid")]   // once per pass, also when looping
    [InlineData(false, 1f, 0f, 29, "start mid end")]                         // once, then never again
    [InlineData(false, -1f, 1f, 12, "end mid start")]                        // played backwards from the end
    [InlineData(true, -1f, 0.75f, 10, "mid start end")]                      // backwards through the loop point
    public void Events_fire_once_each_time_playback_passes_them(bool loop, float speed, float startAt, int frames, string expected)
    {
        using var run = new HeadlessRunner();
        var c = new AnimatorController();
        c.AddState("S", Marked(1f, loop), speed);
        Figure? f = null; EventProbe? probe = null;
        run.Load("t", () => { f = Figure.Build(c); probe = f.Root.AddComponent<EventProbe>(); });
        // Comes before the first step, so playback begins at startAt. An event lying exactly there
        // counts: backwards from 1, "end" is the first to fire.
        f!.Animator.Play("S", startAt);
        run.Step(frames, 0.1f);
        Assert.Equal(expected, string.Join(" ", probe!.Names));
    }

    [Fact]
    public void A_frame_spanning_many_passes_fires_each_pass()
    {
        using var run = new HeadlessRunner();
        var c = new AnimatorController();
        c.AddState("S", Marked(0.1f, loop: true));
        Figure? f = null; EventProbe? probe = null;
        run.Load("t", () => { f = Figure.Build(c); probe = f.Root.AddComponent<EventProbe>(); });
        // Each frame covers 2.6 passes of the 0.1 s clip, so comparing the positions before and
        // after a frame would not be enough to find the events.
        run.Step(4, 0.26f);   // 1.04 s: eleven pass starts, ten middles, ten ends
        Assert.Equal(11, probe!.Names.Count(n => n == "start"));
        Assert.Equal(10, probe.Names.Count(n => n == "mid"));
        Assert.Equal(10, probe.Names.Count(n => n == "end"));
    }

    [Fact]
    public void Events_reach_enabled_listeners_on_the_animators_object_and_a_failing_one_is_logged()
    {
        using var run = new HeadlessRunner();
        var c = new AnimatorController();
        c.AddState("S", new AnimationClip("Once").AddEvent(0.05f, "hit"));
        EventProbe? failing = null, off = null, ok = null, child = null;
        // The failing probe is added before the working one, so the second is reached only if the
        // exception does not stop delivery. The child probe sits on the spine's object, not on the
        // animator's.
        run.Load("t", () =>
        {
            var f = Figure.Build(c);
            failing = f.Root.AddComponent<EventProbe>();
            failing.Throw = true;
            off = f.Root.AddComponent<EventProbe>();
            off.Enabled = false;
            ok = f.Root.AddComponent<EventProbe>();
            child = f.Spine.SceneObject.AddComponent<EventProbe>();
        });
        // The event at 0.05 s falls into the first frame; the second frame shows that it does not
        // fire again.
        run.Step(2, 0.1f);
        Assert.Equal(new[] { "hit" }, failing!.Names);
        Assert.Equal(new[] { "hit" }, ok!.Names);
        Assert.Empty(off!.Names);
        Assert.Empty(child!.Names);
        Assert.Equal(1, run.Logs.Count("failed in OnAnimationEvent"));
    }

    // ---- states and transitions ----

    private static AnimatorController Rider()
    {
        // Idle is added first and is the state the animator starts in. Each clip holds its own yaw
        // (0, 90, 45, -30 and -90), so the angle alone tells the states apart. No transition leads
        // to OffBike; it is reached by name.
        var c = new AnimatorController();
        c.AddFloat("Speed");
        c.AddBool("isAirborne");
        c.AddTrigger("Hop");
        var idle = c.AddState("Idle", Pose("IdleClip", 0));
        var ride = c.AddState("Ride", Pose("RideClip", 90));
        var air = c.AddState("Air", Pose("AirClip", 45));
        // The second key has the same angle and is there to give the clip a length of 0.5 s, which
        // the exit time below needs.
        var hop = c.AddState("HopState", new AnimationClip("HopClip").SetRotationKeys("Spine", RotationKey.Euler(0, 0, -30, 0), RotationKey.Euler(0.5f, 0, -30, 0)));
        c.AddState("OffBike", Pose("OffBikeClip", -90));
        // The two limits meet at 0.1, and a speed of exactly 0.1 meets neither condition, so the
        // state then stays as it is.
        idle.AddTransition(ride, 0.5f).When("Speed", ConditionMode.Greater, 0.1f);
        ride.AddTransition(idle, 0.5f).When("Speed", ConditionMode.Less, 0.1f);
        c.AddAnyStateTransition(air, 0f).When("isAirborne", ConditionMode.If);
        air.AddTransition(idle, 0f).When("isAirborne", ConditionMode.IfNot);
        idle.AddTransition(hop, 0f).When("Hop", ConditionMode.If);
        // The exit time counts in clip lengths, not seconds: 1 means after the whole 0.5 s clip.
        hop.AddTransition(idle, 0f).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// The yaw expected from a blend of normalised quaternions, which does not turn evenly: a
    /// quarter of the way from 0° to 90° is about 21.6°, not 22.5°. DeltaAngle brings an Euler
    /// angle such as 350° back to -10°.
    /// </summary>
    private static float BlendedYaw(float fromYaw, float toYaw, float w) =>
        Maths.DeltaAngle(0f, Quaternion.Lerp(Quaternion.Euler(0, fromYaw, 0), Quaternion.Euler(0, toYaw, 0), w).eulerAngles.y);

    [Fact]
    public void Parameters_move_between_states_with_blends_and_the_clip_name_follows()
    {
        using var run = new HeadlessRunner();
        var f = Load(run, Rider());
        var a = f.Animator;
        Assert.Equal("IdleClip", a.CurrentClipName);

        a.SetFloat("Speed", 1f);
        // One step is 0.125 of the 0.5 s blend, a weight of 0.25. The target state is already the
        // current one while the blend runs.
        run.Step(1, 0.125f);
        Assert.Equal("Ride", a.CurrentStateName);
        Assert.Equal("RideClip", a.CurrentClipName);
        Assert.True(a.IsInTransition);
        Assert.Equal(BlendedYaw(0, 90, 0.25f), Figure.Yaw(f.Spine), 2);
        // Three more steps complete the 0.5 s, so the pose is now Ride's alone.
        run.Step(3, 0.125f);
        Assert.False(a.IsInTransition);
        Assert.Equal(90f, Figure.Yaw(f.Spine), 2);

        a.SetBool("isAirborne", true);      // from any state, no blend
        run.Step(1, 0.125f);
        Assert.Equal("Air", a.CurrentStateName);
        Assert.Equal(45f, Figure.Yaw(f.Spine), 2);
        run.Step(2, 0.125f);
        Assert.Equal("Air", a.CurrentStateName);   // never re-enters itself

        a.SetBool("isAirborne", false);
        // Speed drops as well, so that Idle is not left again for Ride.
        a.SetFloat("Speed", 0f);
        run.Step(1, 0.125f);
        Assert.Equal("IdleClip", a.CurrentClipName);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_an_exit_time_waits_for_the_clip()
    {
        using var run = new HeadlessRunner();
        var f = Load(run, Rider());
        var a = f.Animator;
        a.SetTrigger("Hop");
        // A trigger reads as a bool: true from when it is set until a transition uses it.
        Assert.True(a.GetBool("Hop"));
        run.Step(1, 0.1f);
        Assert.Equal("HopState", a.CurrentStateName);
        Assert.False(a.GetBool("Hop"));
        run.Step(4, 0.1f);                          // 0.4 of 0.5 s played
        Assert.Equal("HopState", a.CurrentStateName);
        run.Step(2, 0.1f);
        Assert.Equal("Idle", a.CurrentStateName);

        // Ride needs a speed above 0.1 to last. Otherwise it would go back to Idle, whose Hop
        // transition would use up the trigger.
        a.SetFloat("Speed", 1f);
        a.Play("Ride");
        a.SetTrigger("Hop");                        // no transition from Ride tests it: it stays set
        run.Step(3, 0.1f);
        Assert.True(a.GetBool("Hop"));
        a.ResetTrigger("Hop");
        Assert.False(a.GetBool("Hop"));
    }

    [Fact]
    public void Play_by_name_switches_at_once_and_unknown_names_are_logged_once()
    {
        using var run = new HeadlessRunner();
        var f = Load(run, Rider());
        var a = f.Animator;
        run.Step(1, 0.1f);
        a.Play("OffBike");
        // Read before any step: the name changes inside the call to Play, while the bones follow
        // in the next frame.
        Assert.Equal("OffBikeClip", a.CurrentClipName);
        run.Step(1, 0.1f);
        Assert.False(a.IsInTransition);
        Assert.Equal(-90f, Figure.Yaw(f.Spine), 2);

        // Each wrong name is used twice to show that the message appears once. An unknown state
        // also leaves the current one playing.
        a.Play("OnBikeFlipped");
        a.Play("OnBikeFlipped");
        a.SetFloat("Sped", 1f);
        a.SetFloat("Sped", 1f);
        // A setter of the wrong kind logs and leaves the value at 0; it does not convert 3 to a
        // float.
        a.SetInteger("Speed", 3);                   // wrong kind
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal("OffBike", a.CurrentStateName);
        Assert.Equal(1, run.Logs.Count("no state named 'OnBikeFlipped'"));
        Assert.Equal(1, run.Logs.Count("no parameter named 'Sped'"));
        Assert.Equal(1, run.Logs.Count("parameter 'Speed' is a Float, not a Integer"));
        // A value that is not a number is refused with an exception, unlike an unknown name, which
        // is only logged.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetFloat("Speed", float.NaN));
    }

    [Fact]
    public void A_cross_fade_interrupting_a_blend_starts_from_the_pose_on_screen()
    {
        using var run = new HeadlessRunner();
        var f = Load(run, Rider());
        var a = f.Animator;
        a.SetFloat("Speed", 1f);
        run.Step(2, 0.125f);                        // half way from 0° to 90°
        Assert.Equal(45f, Figure.Yaw(f.Spine), 1);
        // Still above 0.1, so Ride's own transition to Idle does not compete with the cross-fade.
        a.SetFloat("Speed", 0.5f);
        a.CrossFade("OffBike", 0.5f);
        run.Step(1, 0.125f);
        // A quarter of the way from the 45° shown to −90°, blended as normalised quaternions:
        // 0.75 (0, sin 22.5°, 0, cos 22.5°) + 0.25 (0, −sin 45°, 0, cos 45°) = (0, 0.110, 0, 0.870),
        // a turn of 2 atan(0.110 / 0.870) = 14.4° (an even turn rate would give 11.3°).
        Assert.Equal(14.4f, Figure.Yaw(f.Spine), 1);
        // Together with the step above this makes 0.5 s, the full length of the fade.
        run.Step(3, 0.125f);
        Assert.Equal(-90f, Figure.Yaw(f.Spine), 2);
    }

    [Fact]
    public void A_blend_ends_after_its_time_even_when_no_bone_is_animated()
    {
        using var run = new HeadlessRunner();
        var c = new AnimatorController();
        // The clips carry events but no bone tracks, so the end of the blend has to come from
        // elapsed time and not from work done on bones.
        c.AddState("A", new AnimationClip("A", loop: true).AddEvent(0.5f, "a"));
        c.AddState("B", new AnimationClip("B", loop: true).AddEvent(0.5f, "b"));
        var f = Load(run, c);
        run.Step(1, 0.1f);
        f.Animator.CrossFade("B", 0.3f);
        // 0.2 of the 0.3 s have passed, so the blend must still be on; the next step completes it.
        run.Step(2, 0.1f);
        Assert.True(f.Animator.IsInTransition);
        run.Step(1, 0.1f);
        Assert.False(f.Animator.IsInTransition);
    }

    /// <summary>
    /// Reads the spine's yaw at two points of the same frame. Both fields start as NaN, so a hook
    /// that never ran cannot pass the checks.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        public Transform Bone = null!;
        public float InFrame = float.NaN, AfterFrame = float.NaN;
        protected internal override void OnFrame() => InFrame = Figure.Yaw(Bone);
        protected internal override void OnAfterFrame() => AfterFrame = Figure.Yaw(Bone);
    }

    [Fact]
    public void The_pose_is_written_after_the_frame_step_and_before_the_after_frame_step_and_not_while_disabled()
    {
        using var run = new HeadlessRunner();
        var c = new AnimatorController();
        c.AddState("Turn", Turn("Turn", loop: false));
        Figure? f = null; OrderProbe? probe = null;
        run.Load("t", () => { f = Figure.Build(c); probe = f.Root.AddComponent<OrderProbe>(); probe.Bone = f.Spine; });
        run.Step(1, 0.25f);
        // The frame step still sees the pose from before the animator ran, 0°. The after-frame
        // step sees 0.25 s of turning at 90° a second, 22.5°.
        Assert.Equal(0f, probe!.InFrame, 2);
        Assert.Equal(22.5f, probe.AfterFrame, 2);

        f!.Animator.Enabled = false;
        // If the clip ran on while disabled, these 0.5 s would bring it to 67.5°. The 45° after
        // enabling shows that only 0.5 s were played in all.
        run.Step(2, 0.25f);
        Assert.Equal(22.5f, Figure.Yaw(f.Spine), 2);
        f.Animator.Enabled = true;
        run.Step(1, 0.25f);
        Assert.Equal(45f, Figure.Yaw(f.Spine), 2);  // carries on from where it stopped
    }

    [Fact]
    public void Humanoid_bones_are_found_by_name_or_path()
    {
        using var run = new HeadlessRunner();
        var f = Load(run, Rider());
        var a = f.Animator;
        Assert.Null(a.GetBoneTransform(HumanBone.Head));                         // no map yet
        // Head is mapped by bare name and the chest by path. Jaw is mapped to a bone the figure
        // does not have, to tell "mapped but missing" from "not mapped".
        a.Humanoid = new HumanoidMap().Map(HumanBone.Head, "Head").Map(HumanBone.Hips, "Hips").Map(HumanBone.Chest, "Hips/Spine").Map(HumanBone.Jaw, "Jaw");
        Assert.Same(f.Head, a.GetBoneTransform(HumanBone.Head));
        Assert.Same(f.Hips, a.GetBoneTransform(HumanBone.Hips));
        Assert.Same(f.Spine, a.GetBoneTransform(HumanBone.Chest));
        Assert.Null(a.GetBoneTransform(HumanBone.LeftFoot));                     // not mapped
        Assert.Null(a.GetBoneTransform(HumanBone.Jaw));                          // mapped, missing
        // Asked a second time so that the count below proves the missing bone is logged once, not
        // at each lookup.
        Assert.Null(a.GetBoneTransform(HumanBone.Jaw));
        Assert.Equal(1, run.Logs.Count("humanoid bone Jaw ('Jaw') is not below it"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetBoneTransform((HumanBone)999));
    }

    [Fact]
    public void A_copied_figure_animates_its_own_bones_with_its_own_parameters()
    {
        using var run = new HeadlessRunner();
        var f = Load(run, Rider());
        f.Animator.Humanoid = new HumanoidMap().Map(HumanBone.Head, "Head");
        run.Step(1, 0.1f);
        // Looked up before the copy is made, so that a bone the original may have remembered would
        // show up if the copy used it too.
        Assert.Same(f.Head, f.Animator.GetBoneTransform(HumanBone.Head));
        var copy = SceneObject.Instantiate(f.Root);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copySpine = copy.Transform.Find("Hips/Spine")!;
        // Set on the copy alone: the copy must go to Air at 45° while the original stays in Idle
        // at 0°.
        copyAnimator.SetBool("isAirborne", true);
        run.Step(1, 0.1f);
        Assert.Equal(45f, Figure.Yaw(copySpine), 2);
        Assert.Equal(0f, Figure.Yaw(f.Spine), 2);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        // The copy has the humanoid map as well, but resolves it to the head below its own root.
        Assert.Same(copy.Transform.Find("Hips/Spine/Head"), copyAnimator.GetBoneTransform(HumanBone.Head));
    }

    [Fact]
    public void Bad_clip_and_controller_input_is_refused_with_the_data_unchanged()
    {
        // The length is fixed at 1 s so that the position key at 2 s below lies outside the clip.
        var clip = new AnimationClip("C") { Length = 1f };
        Assert.Throws<ArgumentException>(() => clip.SetRotationKeys("Spine", RotationKey.Euler(0.5f, 0, 0, 0), RotationKey.Euler(0.5f, 0, 9, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.SetPositionKeys("Hips", new PositionKey(2f, Vector3.zero)));
        Assert.Throws<ArgumentException>(() => clip.SetRotationKeys("Spine", new RotationKey(0, new Quaternion(float.NaN, 0, 0, 1))));
        Assert.Throws<ArgumentException>(() => clip.SetRotationKeys("Spine"));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(-1f, "x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Length = -1f);
        // None of the refused calls may leave half a track or an event behind.
        Assert.Empty(clip.Tracks);
        Assert.Empty(clip.Events);
        clip.AddEvent(0.8f, "late");
        // Shortening to 0.5 s would leave the event at 0.8 s beyond the end, so the new length is
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Length = 0.5f);

        var c = new AnimatorController();
        c.AddBool("On");
        var s = c.AddState("S", clip);
        Assert.Throws<ArgumentException>(() => c.AddState("S", clip));
        Assert.Throws<ArgumentException>(() => c.AddBool("On"));
        // A condition is checked when it is added: the parameter must already exist in the
        // controller, and the mode must suit its kind, so Greater is refused for a bool.
        Assert.Throws<ArgumentException>(() => s.AddTransition(s).When("Off", ConditionMode.If));
        Assert.Throws<ArgumentException>(() => s.AddTransition(s).When("On", ConditionMode.Greater, 1f));
        // The target state belongs to another controller, which a transition may not cross into.
        Assert.Throws<ArgumentException>(() => s.AddTransition(new AnimatorController().AddState("X", null)));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AddTransition(s, -1f));
    }
}
