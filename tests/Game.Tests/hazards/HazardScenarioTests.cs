namespace HazardRide.Game.Tests.Hazards;

using Xunit.Abstractions;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Hazards;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Each kind of hazard on the first of the game's levels that has it: the bicycle is lined up a little before it (as a
/// respawn would put it) and ridden into it with the keyboard; the rider is thrown off, the
/// ragdoll pushed the hazard's way, and the failed panel comes 4 s after the crash.
/// </summary>
public sealed class HazardScenarioTests(ITestOutputHelper output) : GameTest
{
    private const float Frame = 1f / 60f;
    private readonly ScriptedInput keys = new();
    private GameManager hub = null!;
    private BicycleStatus status = null!;

    private Track track = null!;

    /// <summary>Loads the first level with a hazard of this kind and returns where that hazard stands.</summary>
    private Hazard LoadLevelWith(HazardKind kind)
    {
        int level = Array.FindIndex(Levels.All, p => p.Hazards.Any(h => h.Kind == kind));
        var plan = Levels.All[level];
        track = plan.Track;
        InputState.For(Engine).Backend = keys;
        GameScenes.Register(Engine);
        Prefs.SetInt("Activity", level);
        Engine.Scenes.LoadNow(plan.World.LevelScene);
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        hub = GameManager.Instance;
        status = hub.Player.GetComponent<BicycleStatus>()!;
        Run.Step(60 * 4, Frame);   // past the start countdown of timed levels
        return plan.Hazards.First(h => h.Kind == kind);
    }

    /// <summary>Puts the bicycle at rest <paramref name="before"/> metres before the hazard, in line with it, facing down the track.</summary>
    private void LineUp(Hazard h, float before)
    {
        var pose = track.At(h.S - before);
        var bike = hub.Player.Transform;
        bike.SetPositionAndRotation(pose.Beside(h.Offset, 0.05f), pose.Rotation);
        foreach (var rb in bike.GetComponentsInChildren<Rigidbody>()) { rb.Velocity = Vector3.zero; rb.AngularVelocity = Vector3.zero; }
        Run.Step(30, Frame);
    }

    /// <summary>How far down the track the bicycle is.</summary>
    private float Along => track.Locate(hub.Player.Transform.Position).S;

    private Vector3 Momentum()
    {
        Vector3 p = Vector3.zero;
        foreach (var rb in status.instantiatedRagdoll!.GetComponentsInChildren<Rigidbody>()) p += rb.Mass * rb.Velocity;
        return p;
    }

    /// <summary>Rides until thrown off, braking from <paramref name="stopAt"/> metres down the track on to wait there.</summary>
    private void RideUntilThrown(float stopAt)
    {
        var bike = hub.Player.Transform;
        keys.Hold(KeyCode.UpArrow);
        bool thrown = Run.StepUntil(() =>
        {
            if (Along > stopAt) { keys.Release(KeyCode.UpArrow); keys.Hold(KeyCode.DownArrow); }
            return status.dislodged;
        }, 60 * 20, Frame);
        keys.Release(KeyCode.UpArrow);
        keys.Release(KeyCode.DownArrow);
        Assert.True(thrown, $"never thrown off; the bicycle is at {bike.Position}");
    }

    /// <summary>Rides into the hazard (see <see cref="RideUntilThrown"/>), then follows the crash to the failed panel.</summary>
    private (Vector3 Push, float FailedAfter) RideIntoIt(float stopAt = float.PositiveInfinity)
    {
        RideUntilThrown(stopAt);
        Run.Step(1, Frame);
        Assert.True(status.instantiatedRagdoll, "no ragdoll");
        float crashAt = Time.GameTime;

        // The first jump in the ragdoll's momentum beyond what gravity gives it: the push. (Its
        // limbs meeting the hazard or the ground make later jumps.)
        float weightPerFrame = status.instantiatedRagdoll!.GetComponentsInChildren<Rigidbody>().Sum(rb => rb.Mass) * 9.81f * Frame;
        Vector3 last = Momentum(), push = Vector3.zero;
        for (int i = 0; i < 30 && push == Vector3.zero; i++)
        {
            Run.Step(1, Frame);
            Vector3 now = Momentum(), change = now - last + new Vector3(0f, weightPerFrame, 0f);
            if (change.magnitude > 100f) push = change;
            last = now;
        }
        var failed = UIManager.Instance.MissionFailedPanel;
        Assert.True(Run.StepUntil(() => failed.ActiveSelf, 60 * 6, Frame), "the failed panel never showed");
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
        return (push, Time.GameTime - crashAt);
    }

    private void AssertPushedAlong(Vector3 push, Vector3 direction, float force)
    {
        output.WriteLine($"push {push} ({push.magnitude:F0} N s) against {direction} × {force * Time.FixedDeltaTime:F0}");
        Assert.True(Vector3.Dot(push.normalized, direction) > 0.9f, $"pushed along {push.normalized}, not {direction}");
        Assert.True(push.magnitude > 0.5f * force * Time.FixedDeltaTime, $"a push of only {push.magnitude:F0} N s");
    }

    private void AssertFailedOnTime(float failedAfter) => Assert.InRange(failedAfter, 3.95f, 4.1f);

    [Fact]
    public void Riding_into_the_first_hurdle_slams_the_rider_down()
    {
        var spot = LoadLevelWith(HazardKind.Hurdle);
        LineUp(spot, 12f);
        var (push, failed) = RideIntoIt();
        AssertPushedAlong(push, Vector3.down, 20000f);
        AssertFailedOnTime(failed);
    }

    [Fact]
    public void Riding_over_the_first_mine_blows_the_rider_up_and_the_mine_is_gone_3_s_later()
    {
        var spot = LoadLevelWith(HazardKind.LandMine);
        LineUp(spot, 12f);
        var mine = Scenes.FindFirst<Land_mine>()!;
        var (push, failed) = RideIntoIt();
        AssertPushedAlong(push, Vector3.up, 20000f);
        AssertFailedOnTime(failed);
        Assert.False(mine.SceneObject.ActiveSelf);
        Assert.Contains(Logs.Lines, l => l.Message == "Land_mine");
    }

    [Fact]
    public void Waiting_on_the_blockers_slot_gets_the_rider_slammed_down_when_it_rises()
    {
        var spot = LoadLevelWith(HazardKind.Blocker);
        LineUp(spot, 8f);
        var (push, failed) = RideIntoIt(stopAt: spot.S);
        AssertPushedAlong(push, Vector3.down, 20000f);
        AssertFailedOnTime(failed);
    }

    [Fact]
    public void Stopping_under_the_hammer_gets_the_rider_knocked_back_down_the_track()
    {
        var spot = LoadLevelWith(HazardKind.Hammer);
        LineUp(spot, 8f);
        var (push, failed) = RideIntoIt(stopAt: spot.S - 0.5f);
        AssertPushedAlong(push, -track.At(spot.S).Forward, 20000f);
        AssertFailedOnTime(failed);
    }

    [Fact]
    public void Riding_into_the_cylinder_bomb_throws_the_rider_forwards_harder()
    {
        var spot = LoadLevelWith(HazardKind.CylinderBomb);
        LineUp(spot, 12f);
        var (push, failed) = RideIntoIt();
        AssertPushedAlong(push, track.At(spot.S).Forward, 30000f);
        AssertFailedOnTime(failed);
    }

    [Fact]
    public void Waiting_in_the_needle_rollers_lane_gets_the_rider_hooked_on_and_carried_away()
    {
        var spot = LoadLevelWith(HazardKind.NeedleRoller);
        LineUp(spot, 8f);
        var roller = Scenes.FindFirst<NIddle_roller>()!;
        var chase = hub.bicycle_camera.GetComponent<BicycleCamera>()!;
        RideUntilThrown(stopAt: spot.S);
        Assert.False(chase.Enabled);
        Run.Step(15, Frame);
        var ragdoll = status.instantiatedRagdoll!.Transform;
        Assert.Same(roller.Transform, ragdoll.Parent);
        var hooked = ragdoll.Position;
        var failed = UIManager.Instance.MissionFailedPanel;
        Assert.True(Run.StepUntil(() => failed.ActiveSelf, 60 * 6, Frame));
        Assert.True(MathF.Abs(Vector3.Dot(ragdoll.Position - hooked, track.At(spot.S).Right)) > 1f, "the roller did not carry the rider across the track");
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
