/*
 * Checks how the chase camera follows the bicycle: a test loads a track, changes the camera, the
 * bicycle or the pointer, steps frames and reads back the camera's transform and fields.
 * LoadWithCamera fills chase and look, so it has to run before either is used; the stunt camera
 * test builds its own camera instead. The camera eases towards its goals, so many expected numbers
 * hold only for the number of frames stepped before them.
 */
namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed class CameraTests : BikeTest
{
    private BicycleCamera chase = null!;
    private PerfectMouseLook look = null!;

    private void LoadWithCamera(Action? extras = null)
    {
        LoadTrack(extras);
        chase = Chase;
        look = chase.GetComponent<PerfectMouseLook>()!;
    }

    [Fact]
    public void A_hazard_hit_pulls_the_camera_from_20_to_8_within_about_a_quarter_second_and_drops_the_look_point_a_frame_later()
    {
        LoadWithCamera();
        chase.distance = 20f;
        chase.lookAtHeight = 1.5f;
        // Three seconds let the distance and the look point settle on the values just set, so the
        // change below starts from a known state.
        Seconds(3f);
        Assert.Equal(20f, chase.usedDistance, 2);
        Assert.Equal(1.5f, chase.lookAtVector.y);

        chase.lookAtHeight = 0f; chase.distance = 8f; chase.height = 7f;
        Run.Step(1, Frame);
        Assert.True(LooksAt(Position + new Vector3(0f, 1.5f, 0f)), "the first frame still uses the old look-at height");
        float heightAfterOne = chase.currentHeight;
        Run.Step(1, Frame);
        Assert.True(LooksAt(Position), "one frame later the camera looks at the target's origin");
        // With the two frames above this makes 15, or 0.25 s at 60 frames a second; of the 12 m to
        // cover, at most 0.6 m may be left.
        Run.Step(13, Frame);
        Assert.InRange(chase.usedDistance, 8f, 8.6f);
        Run.Step(15, Frame);
        Assert.InRange(chase.usedDistance, 8f, 8.05f);
        // The height follows at heightDamping per physics step length, not per frame.
        Assert.True(heightAfterOne < Bike.Transform.Position.y + 7f);
        // usedDistance is measured over the ground, so the camera's height above the bicycle is
        // left out of the length.
        float horizontal = new Vector2(chase.Transform.Position.x - Position.x, chase.Transform.Position.z - Position.z).magnitude;
        Assert.Equal(chase.usedDistance, horizontal, 2);
    }

    /// <summary>
    /// The dot product of two unit vectors is the cosine of the angle between them. 0.99999 allows
    /// about a quarter of a degree, while 1.5 m of look height seen from 20 m is about 4°.
    /// </summary>
    private bool LooksAt(Vector3 point) =>
        Vector3.Dot((point - chase.Transform.Position).normalized, chase.Transform.Forward) > 0.99999f;

    [Fact]
    public void The_height_eases_by_heightDamping_times_the_physics_step_each_frame()
    {
        LoadWithCamera();
        Seconds(2f);
        // 10 m below its wanted height, with the default damping 2 and physics steps of 0.02 s, it
        // rises 10 × 2 × 0.02 = 0.4 m in a frame (the frame time, 1/60 s, would give 0.33 m).
        Assert.Equal((2f, 0.02f), (chase.heightDamping, Time.FixedDeltaTime));
        float start = chase.Transform.Position.y;
        // The wanted height counts from the bicycle, so the camera's present height over it plus
        // 10 puts the goal 10 m above the camera.
        chase.height = start - Position.y + 10f;
        Run.Step(1, Frame);
        Assert.Equal(start + 0.4f, chase.Transform.Position.y, 2);
    }

    [Fact]
    public void The_first_frame_looks_at_the_target_origin()
    {
        LoadWithCamera();
        Run.Step(1, Frame);
        Assert.True(LooksAt(Position));
    }

    [Fact]
    public void The_camera_turns_after_the_bicycle_heading_when_nobody_drags()
    {
        LoadWithCamera();
        Seconds(1f);
        Bike.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Seconds(2f);
        Assert.Equal(90f, chase.Transform.EulerAngles.y, 0);
        Assert.False(look.movement);
    }

    [Fact]
    public void A_long_horizontal_drag_is_not_limited_and_a_vertical_one_stops_at_90_degrees()
    {
        LoadWithCamera();
        look.autoRotate = false;
        Run.Step(1, Frame);
        var pointer = new Vector2(300f, 300f);
        Keys.PointerDown(0, pointer);
        Run.Step(1, Frame);
        // This drags 600 pixels each way: enough for the horizontal angle to pass 200 and for the
        // vertical one to reach its stop.
        for (int i = 0; i < 60; i++)
        {
            pointer += new Vector2(10f, 10f);
            Keys.PointerMove(0, pointer);
            Run.Step(1, Frame);
        }
        Assert.True(look.movement);
        Assert.True(look._mouseAbsolute.x > 200f, $"x {look._mouseAbsolute.x}");
        Assert.Equal(90f, look._mouseAbsolute.y);
    }

    [Fact]
    public void With_auto_rotate_off_the_look_keeps_reporting_movement_and_the_heading_follow_stops()
    {
        LoadWithCamera();
        look.autoRotate = false;
        Seconds(1f);
        float heading = chase.Transform.EulerAngles.y;
        Bike.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Seconds(2f);
        Assert.True(look.movement);
        Assert.Equal(heading, chase.Transform.EulerAngles.y, 0);
    }

    [Fact]
    public void After_a_crash_the_camera_follows_the_ragdoll_hips_and_returns_to_the_bicycle_when_it_is_gone()
    {
        LoadWithCamera();
        // The hips are found by name, so a ragdoll with nothing but that child will do.
        Status.ragdollPrefab = new Template("Ragdoll", () =>
        {
            var r = new SceneObject("Ragdoll");
            new SceneObject(TPSCamSwitch.RagdollHipsName, r.Transform);
            return r;
        });
        Seconds(1f);
        Assert.Same(Bike.Transform, chase.target);
        Status.dislodged = true;
        Run.Step(2, Frame);
        Assert.Same(Status.instantiatedRagdoll!.Transform.Find(TPSCamSwitch.RagdollHipsName), chase.target);
        Status.Dislodged(true);
        Run.Step(2, Frame);
        Assert.Same(Bike.Transform, chase.target);
    }

    [Fact]
    public void A_walking_figure_takes_the_camera_while_it_is_active()
    {
        SceneObject walker = null!;
        LoadWithCamera(() => walker = new SceneObject("Walker"));
        var tps = chase.GetComponent<TPSCamSwitch>()!;
        tps.externalCharacter = walker;
        Run.Step(2, Frame);
        Assert.Same(walker.Transform, chase.target);
        walker.SetActive(false);
        Run.Step(1, Frame);
        Assert.Same(Bike.Transform, chase.target);
    }

    [Fact]
    public void A_chase_camera_without_its_drag_look_stops_each_frame_where_it_meets_it_and_says_so()
    {
        LoadWithCamera();
        Seconds(1f);
        EngineObject.Destroy(look);
        Run.Step(1, Frame);     // it goes at the end of this frame
        // Read only after the look has gone, so that the last frame in which the camera still
        // worked does not count.
        var before = chase.Transform.Position;
        Bike.Transform.Position += new Vector3(0f, 0f, 5f);
        Seconds(0.5f);
        Assert.Equal(before, chase.Transform.Position);
        Assert.True(Logs.Contains("BicycleCamera on 'BicycleCamera' failed in OnAfterFrame: MissingReferenceException"));
    }

    [Fact]
    public void The_stunt_camera_follows_a_point_at_the_frame_box_centre()
    {
        LoadTrack();
        var cam = new SceneObject("Cam");
        cam.AddComponent<PerfectMouseLook>();
        var stunt = cam.AddComponent<BicycleCamera>();
        // The flag and both heights must be set before the first frame, in which the camera makes
        // its Follow point and rewrites the heights.
        stunt.stuntCamera = true;
        stunt.height = 3.5f; stunt.lookAtHeight = 1.73f;
        Run.Step(1, Frame);
        var centre = Bike.GetComponent<BoxCollider>()!.Center;
        Assert.Equal("Follow", stunt.target!.SceneObject.Name);
        Assert.Same(Bike.Transform, stunt.target.Parent);
        Assert.True((stunt.target.Position - (Position + centre)).magnitude < 0.05f);
        // Heights now count from the Follow point instead of the bicycle's origin, so the centre's
        // height comes off both: with a centre at 0.5 m, 3.5 would become 3.0.
        Assert.Equal(3.5f - centre.y, stunt.height, 4);
        Assert.Equal(1.73f - centre.y, stunt.lookAtHeight, 4);
    }
}
