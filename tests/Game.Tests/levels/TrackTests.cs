namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>The tracks as the bicycle meets them: the ground, the fences, the arches, the chicanes and the playable area.</summary>
public class TrackTests : LevelSceneTest
{
    /// <summary>The level, and its bicycle (which may crash: a stand-in ragdoll is ready).</summary>
    private SceneObject Level(int level)
    {
        LoadLevel(level);
        var bike = GameManager.Instance.Player;
        bike.GetComponent<BicycleStatus>()!.ragdollPrefab = new Template("Ragdoll", () => new SceneObject("Ragdoll"));
        return bike;
    }

    /// <summary>Puts the bicycle somewhere facing down the track, at rest, then gives every body of it one velocity.</summary>
    private static void Throw(SceneObject bike, Vector3 at, Quaternion facing, Vector3 velocity)
    {
        bike.Transform.SetPositionAndRotation(at, facing);
        foreach (var body in bike.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.zero;
        }
    }

    public static TheoryData<int> EveryWorld() => new(Enumerable.Range(0, Worlds.All.Length));

    [Theory]
    [MemberData(nameof(EveryWorld))]
    public void The_ground_the_bike_rides_on_is_the_drawn_land_everywhere(int w)
    {
        var world = Worlds.All[w];
        GameScenes.Register(Engine);
        Engine.Scenes.LoadNow(world.EnvironmentScene);
        Run.Step();
        var mesh = Scenes.FindObject("Ground")!.GetComponent<MeshRenderer>()!.Mesh!;
        var drawn = mesh.Vertices;
        var corners = mesh.Triangles;
        int compared = 0, onHills = 0, onFlat = 0;
        for (int t = 0; t < corners.Length; t += 3 * 7)
        {
            // The middle of a drawn triangle, and its height there.
            var v = (drawn[corners[t]] + drawn[corners[t + 1]] + drawn[corners[t + 2]]) / 3f;
            Assert.True(Physics.Raycast(new Vector3(v.x, 200f, v.z), Vector3.down, out var hit), $"nothing to ride on at {v}");
            // Props stand on the ground; the ground is what the ray meets elsewhere.
            if (hit.Collider!.SceneObject.Name is not ("Ground" or "Flat ground")) continue;
            Assert.True(MathF.Abs(hit.Point.y - (v.y + EnvironmentScene.DrawnBelow)) < 0.01f, $"drawn at {v.y + EnvironmentScene.DrawnBelow:F3} but ridden at {hit.Point.y:F3} at {v}");
            compared++;
            if (v.y > 1f) onHills++;
            if (world.OnFlat(v.x, v.z)) onFlat++;
        }
        Assert.True(compared > 400 && onHills > 100 && onFlat > 50, $"{compared} points compared, {onHills} on the hills, {onFlat} on the flat");
    }

    [Theory]
    [InlineData(0, 15f, 0f, 18f, 0f)]       // straight at the fence on the flat at 1.5 × the top speed
    [InlineData(0, 15f, 0f, -18f, 0f)]      // the other side
    [InlineData(4, 110f, 0f, -18f, 0f)]     // at the outside of a bend, where the fence runs in short pieces
    [InlineData(3, 280f, 1.8f, 15f, 4f)]    // thrown sideways off the highest table
    [InlineData(7, 54f, 1.2f, -15f, 3f)]    // off the deck of a gap jump
    public void A_bike_thrown_at_a_fence_stays_on_the_track(int level, float s, float height, float sideways, float up)
    {
        var bike = Level(level);
        var track = Levels.All[level].Track;
        var pose = track.At(s);
        Throw(bike, pose.Beside(0f, height + 0.05f), pose.Rotation, pose.Right * sideways + pose.Forward * 2f + new Vector3(0f, up, 0f));
        float widest = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            Run.Step();
            widest = MathF.Max(widest, MathF.Abs(track.Locate(bike.Transform.Position).Offset));
        }
        Assert.True(widest < Track.EdgeOffset, $"the bike reached {widest:F2} m from the middle; the fence's face is at {Track.EdgeOffset}");
        Assert.NotEqual("OFF THE TRACK", UIManager.Instance.MissionFailed_title!.Value);
    }

    [Fact]
    public void Pressed_against_the_fence_at_an_arch_no_part_of_bike_or_rider_reaches_rails_or_posts()
    {
        var bike = Level(0);
        float arch = Levels.All[0].Checkpoints[0];
        var pose = Levels.All[0].Track.At(arch);
        Throw(bike, pose.Beside(3.5f, 0.05f), pose.Rotation, pose.Right * 3f);
        float reach = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            Run.Step();
            foreach (var r in bike.GetComponentsInChildren<MeshRenderer>())
                foreach (var v in r.Mesh!.Vertices) reach = MathF.Max(reach, Vector3.Dot(r.Transform.TransformPoint(v) - pose.Position, pose.Right));
        }
        const float postInside = Track.FenceOffset - 0.08f;       // inner face of the fence posts
        Assert.True(reach < postInside, $"something of the bike or rider reached {reach:F2} m right of the middle; the fence posts start at {postInside}");

        // The arch's posts stand outside the fence and are solid; the track's edge is the fence's face.
        Assert.True(Physics.Raycast(pose.Beside(0f, 1f), -pose.Right, out var fromTrack));
        Assert.Equal("Fence", fromTrack.Collider!.SceneObject.Name);
        Assert.Equal(Track.EdgeOffset, fromTrack.Distance, 2);
        Assert.True(Physics.Raycast(pose.Beside(-20f, 3f), pose.Right, out var fromOutside));   // above the fence
        Assert.Equal("Post", fromOutside.Collider!.SceneObject.Name);
        Assert.True(20f - fromOutside.Distance > Track.FenceOffset);
    }

    [Fact]
    public void A_chicane_cannot_be_ridden_along_a_fence_and_leaves_a_lane_on_the_other_side_of_each_barrier()
    {
        const int level = 3;
        var bike = Level(level);
        var plan = Levels.All[level];
        foreach (var b in plan.Chicane)
        {
            var before = plan.Track.At(b.S - 5f);
            // Along the fence on the barrier's side the way is shut ...
            Assert.True(Physics.Raycast(before.Beside(b.Side * (Track.EdgeOffset - 0.2f), 0.5f), before.Forward, out var shut, 10f), $"the way beside the barrier at {b.S} is open");
            Assert.Equal("Barrier", shut.Collider!.SceneObject.Name);
            // ... and a lane of 3 m or more stays open on the other side.
            foreach (float x in new[] { -b.Side * (Barrier.Reach + 0.1f), -b.Side * (Track.EdgeOffset - 0.1f) })
                Assert.False(Physics.Raycast(before.Beside(x, 0.5f), before.Forward, 10f), $"the lane {x} m right of the middle by the barrier at {b.S} is shut");
        }

        // Riding along the right fence, the rider meets the first barrier on the right.
        var start = plan.Track.At(plan.Chicane[0].S - 10f);
        Throw(bike, start.Beside(Track.EdgeOffset - 0.5f, 0.05f), start.Rotation, Vector3.zero);
        keys.Hold(KeyCode.UpArrow);
        Run.Step(60 * 8);
        float stop = plan.Chicane.First(c => c.Side > 0).S - 0.3f;
        Assert.True(plan.Track.Locate(bike.Transform.Position).S < stop, $"the rider passed the barrier along the fence, at {bike.Transform.Position}");
    }

    [Fact]
    public void A_bike_outside_the_playable_area_fails_the_run_within_a_few_seconds_and_says_why()
    {
        var bike = Level(0);
        var ui = UIManager.Instance;
        var pose = Levels.All[0].Track.At(100f);
        Throw(bike, pose.Beside(25f, 0.5f), pose.Rotation, Vector3.zero);
        Run.Step(60);                                             // a moment outside is not yet a failure
        Assert.False(ui.MissionFailedPanel.ActiveSelf);
        Assert.True(Run.StepUntil(() => ui.MissionFailedPanel.ActiveSelf, 60 * 2));
        Assert.Equal("OFF THE TRACK", ui.MissionFailed_title!.Value);
        Assert.Equal(LevelResult.Failed, ui.Result);
    }
}
