namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed class StatusTests : BikeTest
{
    private const string RagdollName = "TestRagdoll";

    private static Template RagdollTemplate() => new("Ragdoll", () =>
    {
        var r = new SceneObject(RagdollName);
        new SceneObject(TPSCamSwitch.RagdollHipsName, r.Transform);
        return r;
    });

    private int Ragdolls() => Engine.Scenes.AllObjects().Count(o => o.Name == RagdollName);

    private void LoadWithRagdoll(Action? extras = null)
    {
        LoadTrack(extras);
        Status.ragdollPrefab = RagdollTemplate();
        Seconds(1.5f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void A_hit_at_the_threshold_does_nothing_and_just_above_it_throws_the_rider_off(float above, bool thrown)
    {
        LoadWithRagdoll();
        Status.Impact(new Vector3(0f, 0f, Status.impactThreshold + above));
        Assert.Equal(thrown, Status.dislodged);
    }

    [Fact]
    public void Without_a_ragdoll_template_no_collision_throws_the_rider_off()
    {
        LoadTrack();
        Seconds(1f);
        Status.Impact(new Vector3(0f, 50f, 0f));
        Assert.False(Status.dislodged);
    }

    [Theory]
    [InlineData(1.5f, false)]   // about 5.4 m/s
    [InlineData(5f, true)]      // about 9.9 m/s
    public void A_box_dropped_on_the_frame_crashes_it_only_when_it_hits_hard(float dropHeight, bool thrown)
    {
        LoadWithRagdoll();
        var box = BikeTestTrack.Block("Falling", new Vector3(0f, 1.3f + dropHeight, -0.05f), new Vector3(0.3f, 0.3f, 0.3f));
        box.AddComponent<Rigidbody>().Mass = 20f;
        Seconds(2f);
        Assert.Equal(thrown, Status.dislodged);
    }

    [Fact]
    public void A_crash_takes_the_physics_away_once_and_clearing_it_gives_everything_back_in_the_same_frame()
    {
        LoadWithRagdoll();
        // A hazard and a hard collision in the same frame.
        Status.dislodged = true;
        Status.Impact(new Vector3(20f, 0f, 0f));
        Run.Step(1, Frame);
        Run.Step(1, Frame);

        Assert.Equal(1, Ragdolls());
        Assert.True(Status.instantiatedRagdoll);
        Assert.False(Controller.Enabled);
        Assert.False(Controller.fPhysicsWheel.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(Controller.rPhysicsWheel.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(Status.inactiveColliders!.ActiveSelf);
        Assert.Equal(Bike.GetComponent<BoxCollider>()!.Center, Controller.rb.CenterOfMass);

        Status.Dislodged(true);
        Run.Step(1, Frame);
        Assert.True(Controller.Enabled);
        Assert.True(Controller.fPhysicsWheel.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(Status.inactiveColliders.ActiveSelf);
        Assert.Equal(Controller.centerOfMassOffset, Controller.rb.CenterOfMass);
        Assert.Equal(0, Ragdolls());
        Assert.True(Status.BIker!.ActiveSelf);
    }

    [Fact]
    public void Getting_off_while_thrown_off_parks_the_bicycle_leaning_on_its_stand()
    {
        LoadWithRagdoll();
        Status.dislodged = true;
        Run.Step(1, Frame);
        Status.onBike = false;
        Seconds(2.5f);
        Assert.False(Controller.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, Controller.rb.Constraints);
        Assert.Equal(5f, Bike.Transform.EulerAngles.z, 1);
        Assert.True(Controller.customSteerAxis < -1f);
    }

    [Fact]
    public void Getting_back_on_stands_the_bicycle_up_and_frees_it()
    {
        LoadTrack();
        Seconds(1f);
        Status.onBike = false;
        Seconds(2.5f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, Controller.rb.Constraints);
        Status.onBike = true;
        Seconds(0.5f);
        Assert.True(Controller.Enabled);
        Assert.Equal(RigidbodyConstraints.None, Controller.rb.Constraints);
        Assert.True(MathF.Abs(Maths.DeltaAngle(0f, Bike.Transform.EulerAngles.z)) < 1f);
    }

    [Fact]
    public void Respawning_after_a_checkpoint_puts_the_bicycle_there_and_resets_the_camera()
    {
        Transform checkpoint = null!;
        GameManager hub = null!;
        BicycleCamera camera = null!;
        LoadTrack(() =>
        {
            var cp = new SceneObject("Checkpoint");
            cp.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 30f), Quaternion.Euler(0f, 90f, 0f));
            checkpoint = cp.Transform;
            hub = new SceneObject("GameManager").AddComponent<GameManager>();
        });
        var cam = BicycleCameraRig.Build(Bike);
        camera = cam.GetComponent<BicycleCamera>()!;
        hub.Player = Bike;
        hub.bicycle_camera = cam;
        Seconds(1f);
        camera.distance = 8f; camera.height = 7f; camera.lookAtHeight = 0f;
        hub.last_check_point = checkpoint;

        Status.Set_camera();

        Assert.Equal(new Vector3(5f, 0f, 30f), Position);
        Assert.Equal(90f, Bike.Transform.EulerAngles.y, 2);
        Assert.Equal((5.24f, 3.5f, 1.73f), (camera.distance, camera.height, camera.lookAtHeight));
        Seconds(2f);
        AssertRidingIntact();
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 30f), Position) < 0.3f, "the bicycle should stay at the checkpoint");
    }

    [Fact]
    public void Respawning_with_no_checkpoint_and_no_level_start_resets_the_camera_and_leaves_the_bicycle()
    {
        GameManager hub = null!;
        LoadTrack(() => hub = new SceneObject("GameManager").AddComponent<GameManager>());
        var cam = BicycleCameraRig.Build(Bike);
        hub.Player = Bike;
        hub.bicycle_camera = cam;
        Seconds(1f);
        var before = Position;
        Status.Set_camera();
        Assert.Equal(before, Position);
        Assert.Equal(5.24f, cam.GetComponent<BicycleCamera>()!.distance);
    }
}
