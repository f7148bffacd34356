namespace HazardRide.Game.Tests.Content;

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

/// <summary>The course as the bicycle meets it: the ground, the fences, the chicane, the arches and the playable area.</summary>
public class CourseTests : LevelSceneTest
{
    /// <summary>The level on an activity, and its bicycle (which may crash: a stand-in ragdoll is ready).</summary>
    private SceneObject Level(int activity)
    {
        LoadLevel(activity);
        var bike = GameManager.Instance.Player;
        bike.GetComponent<HazardRide.Game.Bicycle.BicycleStatus>()!.ragdollPrefab = new Template("Ragdoll", () => new SceneObject("Ragdoll"));
        return bike;
    }

    /// <summary>Puts the bicycle somewhere, at rest, then gives every body of it one velocity.</summary>
    private static void Throw(SceneObject bike, Vector3 at, Vector3 velocity)
    {
        bike.Transform.SetPositionAndRotation(at, Quaternion.identity);
        foreach (var body in bike.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.zero;
        }
    }

    [Fact]
    public void The_ground_the_bike_rides_on_is_the_drawn_terrain_everywhere()
    {
        GameScenes.Register(Engine);
        Engine.Scenes.LoadNow(EnvironmentScene.Name);
        Run.Step();
        var mesh = Scenes.FindObject("Ground")!.GetComponent<MeshRenderer>()!.Mesh!;
        var drawn = mesh.Vertices;
        var corners = mesh.Triangles;
        int compared = 0, onHills = 0, onTrack = 0;
        for (int t = 0; t < corners.Length; t += 3 * 29)
        {
            // The middle of a drawn triangle, and its height there.
            var v = (drawn[corners[t]] + drawn[corners[t + 1]] + drawn[corners[t + 2]]) / 3f;
            Assert.True(Physics.Raycast(new Vector3(v.x, 200f, v.z), Vector3.down, out var hit), $"nothing to ride on at {v}");
            // Fences, ramps and barriers stand on the ground; the ground is what the ray meets elsewhere.
            if (hit.Collider!.SceneObject.Name is not ("Ground" or "Track bed" or "River bed")) continue;
            Assert.True(MathF.Abs(hit.Point.y - (v.y + 0.02f)) < 0.01f, $"drawn at {v.y + 0.02f:F3} but ridden at {hit.Point.y:F3} at {v}");
            compared++;
            if (v.y > 1f) onHills++;
            if (MathF.Abs(v.x) < Course.EdgeX) onTrack++;
        }
        Assert.True(compared > 400 && onHills > 100 && onTrack > 5, $"{compared} points compared, {onHills} on the hills, {onTrack} on the track");
    }

    [Theory]
    [InlineData(60f, 0f, 18f, 0f)]       // straight at the fence on the flat at 1.5 × the top speed
    [InlineData(-60f, 0f, -18f, 0f)]     // the other side
    [InlineData(219f, 1.8f, 15f, 4f)]    // thrown sideways off the highest table
    [InlineData(44f, 1.0f, -12f, 3f)]    // off the first hump's table, where the rails alone were cleared
    public void A_bike_thrown_at_a_fence_stays_on_the_track(float z, float height, float sideways, float up)
    {
        var bike = Level(z > 200f ? 2 : 0);
        Throw(bike, new Vector3(0f, height + 0.05f, MathF.Abs(z)), new Vector3(sideways, up, 2f));
        float widest = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            Run.Step();
            widest = MathF.Max(widest, MathF.Abs(bike.Transform.Position.x));
        }
        Assert.True(widest < Course.EdgeX, $"the bike reached x = {widest:F2}; the fence's face is at {Course.EdgeX}");
        Assert.False(UIManager.Instance.MissionFailed_title!.Value == "OFF THE TRACK");
    }

    [Fact]
    public void Pressed_against_the_fence_at_an_arch_no_part_of_bike_or_rider_reaches_rails_or_posts()
    {
        var bike = Level(0);
        const float arch = 70f;                                   // the checkpoint of level 0
        Throw(bike, new Vector3(3.5f, 0.05f, arch), new Vector3(3f, 0f, 0f));
        float reach = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            Run.Step();
            foreach (var r in bike.GetComponentsInChildren<MeshRenderer>())
                foreach (var v in r.Mesh!.Vertices) reach = MathF.Max(reach, r.Transform.TransformPoint(v).x);
        }
        const float postInside = Course.FenceX - 0.08f;           // inner face of the fence posts
        Assert.True(reach < postInside, $"something of the bike or rider reached x = {reach:F2}; the fence posts start at {postInside}");

        // The arch's posts stand outside the fence and are solid; the track edge is the fence's face.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, arch), Vector3.left, out var fromTrack));
        Assert.Equal("Fence", fromTrack.Collider!.SceneObject.Name);
        Assert.Equal(-Course.EdgeX, fromTrack.Point.x, 2);
        Assert.True(Physics.Raycast(new Vector3(-20f, 3f, arch), Vector3.right, out var fromOutside));   // above the fence
        Assert.Equal("Post", fromOutside.Collider!.SceneObject.Name);
        Assert.True(fromOutside.Point.x < -Course.FenceX);
    }

    [Fact]
    public void Weave_cannot_be_ridden_along_a_fence_and_leaves_a_lane_on_the_other_side_of_each_barrier()
    {
        var bike = Level(4);                                  // "Weave"
        foreach (var (z, side) in Course.Chicane)
        {
            // Along the fence on the barrier's side (where a 0.7 m gap used to be) the way is shut ...
            Assert.True(Physics.Raycast(new Vector3(side * (Course.EdgeX - 0.2f), 0.5f, z - 5f), Vector3.forward, out var shut, 10f), $"the gap beside the barrier at {z} is open");
            Assert.Equal("Barrier", shut.Collider!.SceneObject.Name);
            // ... and a lane of 3 m or more stays open on the other side.
            foreach (float x in new[] { -side * (Course.ChicaneReach + 0.1f), -side * (Course.EdgeX - 0.1f) })
                Assert.False(Physics.Raycast(new Vector3(x, 0.5f, z - 5f), Vector3.forward, 10f), $"the lane at x = {x} by the barrier at {z} is shut");
        }

        // Riding along the right fence, the rider meets the first barrier on the right.
        bike.Transform.SetPositionAndRotation(new Vector3(Course.EdgeX - 0.5f, 0.05f, 400f), Quaternion.identity);
        keys.Hold(KeyCode.UpArrow);
        Run.Step(60 * 8);
        float stop = Course.Chicane.First(c => c.Side > 0).Z - 0.3f;
        Assert.True(bike.Transform.Position.z < stop, $"the rider passed the barrier along the fence, at {bike.Transform.Position}");
    }

    [Fact]
    public void A_bike_outside_the_playable_area_fails_the_run_within_a_few_seconds_and_says_why()
    {
        var bike = Level(0);
        var ui = UIManager.Instance;
        float x = 25f, z = 100f;
        Throw(bike, new Vector3(x, EnvironmentScene.TerrainHeight(x, z) + 0.5f, z), Vector3.zero);
        Run.Step(60);                                             // a moment outside is not yet a failure
        Assert.False(ui.MissionFailedPanel.ActiveSelf);
        Assert.True(Run.StepUntil(() => ui.MissionFailedPanel.ActiveSelf, 60 * 2));
        Assert.Equal("OFF THE TRACK", ui.MissionFailed_title!.Value);
        Assert.Equal(LevelResult.Failed, ui.Result);
    }
}
