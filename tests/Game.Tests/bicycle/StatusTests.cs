/*
 * Puts the bicycle's Status through hits, crashes, parking, remounting and respawning, then reads
 * the outcome from the controller, its rigidbody, the scene objects and the log. Impact, Die_Audio
 * and Set_camera are called directly and checked at once, whereas the dislodged and onBike flags
 * are acted on in later steps, so those tests must advance time before asserting. LoadWithRagdoll
 * supplies the template without which a collision cannot throw the rider, and
 * LoadWithActivityAndCheckpoint supplies the two places a respawn can choose from.
 */
namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed class StatusTests : BikeTest
{
    /// <summary>
    /// Ties the template to the counter: RagdollTemplate gives this name to what it builds and
    /// Ragdolls finds it by exact match, so both must keep using it.
    /// </summary>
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
        // Set after the track is loaded because Status exists only then. The 1.5 s that follow let
        // the bicycle settle before a test hits it.
        Status.ragdollPrefab = RagdollTemplate();
        Seconds(1.5f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void A_hit_at_the_threshold_does_nothing_and_just_above_it_throws_the_rider_off(float above, bool thrown)
    {
        LoadWithRagdoll();
        // Only one component is non-zero, so the vector's length is exactly the number under test.
        // The comparison is strict: a hit equal to the threshold leaves the rider on.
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
        // Half the box is 0.15 m, so its underside starts 1.15 m plus the drop height above the
        // ground. The speeds noted on the rows follow from √(2 × 9.81 × height): 1.5 m gives 5.4
        // m/s and 5 m gives 9.9 m/s. The longer fall takes about one second, well inside the two
        // that are simulated.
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
        // The crash swaps colliders: the wheels' spheres go off and the inactiveColliders object
        // comes on. The centre of mass moves to the box collider's centre as well, so clearing the
        // crash has to undo each of these.
        Assert.False(Controller.fPhysicsWheel.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(Controller.rPhysicsWheel.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(Status.inactiveColliders!.ActiveSelf);
        Assert.Equal(Bike.GetComponent<BoxCollider>()!.Center, Controller.rb.CenterOfMass);

        // Passing true clears the crash. A single step later the controller, wheel colliders,
        // centre of mass and rider must be back and the ragdoll gone.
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
    public void A_crash_that_meets_missing_crash_colliders_stops_there_before_the_ragdoll_and_logs_what_is_missing()
    {
        LoadWithRagdoll();
        // Removing this reference makes the crash handling fail halfway, which exposes its order:
        // the controller is disabled before the colliders are needed, and the ragdoll comes after
        // them.
        Status.inactiveColliders = null;
        Status.dislodged = true;
        Run.Step(1, Frame);
        // What comes before the missing reference is done, what comes after it is not.
        Assert.False(Controller.Enabled);
        Assert.Equal(0, Ragdolls());
        Assert.True(Logs.Contains("The crash colliders (inactiveColliders) is missing."));
    }

    [Fact]
    public void The_death_sound_is_one_of_the_riders_clips_picked_at_random_and_none_without_clips()
    {
        LoadTrack();
        Hub.m_audio_Source = Hub.SceneObject.AddComponent<AudioSource>();
        Run.Step(1, Frame);
        var mixer = AudioMixer.Of(Engine);
        var controls = Controller.mobileControls;
        // The baseline for the counts below, so that a death sound shows up as exactly one voice
        // more.
        int rideLoops = mixer.ActiveVoiceCount;     // the bicycle's own ride sounds, silent at rest

        foreach (var none in new AudioClip[]?[] { null, [] })
        {
            // Null and an empty array must both be accepted and start no voice.
            controls.Player_Die_audio_clips = none;
            Status.Die_Audio();
            Assert.Equal(rideLoops, mixer.ActiveVoiceCount);
        }

        // Two short clips told apart by the sign of what they sound.
        static AudioClip Level(string name, float value) => new(name, [value, value, value, value], 1, 8000);
        controls.Player_Die_audio_clips = [Level("up", 0.5f), Level("down", -0.5f)];
        var heard = new HashSet<int>();
        // Long enough for the clip to finish; the master bus plays it its latency late.
        var buffer = new float[2 * (mixer.LatencyFrames + 64)];
        // With two equally likely clips, the chance that 30 draws miss one of them is about one in
        // 500 million, so the random pick does not make the test flaky.
        for (int i = 0; i < 30; i++)
        {
            Status.Die_Audio();
            Assert.Equal(rideLoops + 1, mixer.ActiveVoiceCount);
            mixer.Render(buffer);
            // The buffer holds two floats per frame, so this index is the first channel of the
            // first frame after the latency. The sign is 1 for "up" and −1 for "down"; silence
            // would add 0 and make the sets differ.
            heard.Add(Math.Sign(buffer[2 * mixer.LatencyFrames]));
        }
        Assert.Equal(new HashSet<int> { 1, -1 }, heard);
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
        // The crash has already disabled the controller, so nothing eases the overshoot back to −1
        // as it does in ordinary parking, and the axis stays beyond full lock.
        Assert.True(Controller.customSteerAxis < -1f);
    }

    [Fact]
    public void Getting_back_on_stands_the_bicycle_up_over_a_fifth_of_a_second_and_frees_it()
    {
        LoadTrack();
        Seconds(1f);
        Status.onBike = false;
        Seconds(2.5f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, Controller.rb.Constraints);
        Status.onBike = true;
        // Half of the 0.2 s it takes to stand up, so the bicycle must still be frozen with its
        // controller off. The later wait brings the total to 0.5 s, past the end.
        Seconds(0.1f);
        Assert.False(Controller.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, Controller.rb.Constraints);
        Seconds(0.4f);
        Assert.True(Controller.Enabled);
        Assert.Equal(RigidbodyConstraints.None, Controller.rb.Constraints);
        // The angle is taken relative to 0 because a slight lean the other way reads as nearly
        // 360°.
        Assert.True(MathF.Abs(Maths.DeltaAngle(0f, Bike.Transform.EulerAngles.z)) < 1f);
    }

    [Fact]
    public void Parking_turns_the_bars_in_a_fifth_of_a_second_waits_a_second_then_leans_onto_the_stand()
    {
        LoadTrack();
        Seconds(1f);
        // Turning the bars ends at about 0.2 s, the wait at 1.2 s and the lean at 1.4 s. The
        // checks fall between those moments, at 0.1, 0.3, 1.1 and 1.5 s, so changing one duration
        // can shift several of them.
        Status.onBike = false;
        // The bars go to full left at 5 × the frame time a frame: about 0.2 s.
        Seconds(0.1f);
        Assert.InRange(Controller.customSteerAxis, -0.7f, -0.3f);
        Assert.True(Controller.Enabled);
        Seconds(0.2f);
        // Full lock (the controller's own input step eases the last −1.08 back to −1 before it stops).
        Assert.Equal(-1f, Controller.customSteerAxis, 3);
        Assert.False(Controller.Enabled);
        // A second of waiting before it goes onto the stand.
        Seconds(0.8f);
        Assert.Equal(RigidbodyConstraints.None, Controller.rb.Constraints);
        // Then it leans over about 0.2 s onto its stand, 5°, and is held there.
        Seconds(0.4f);
        Assert.Equal(5f, Bike.Transform.EulerAngles.z, 1);
        Assert.Equal(RigidbodyConstraints.FreezeAll, Controller.rb.Constraints);
    }

    [Fact]
    public void A_bicycle_that_starts_with_nobody_on_it_parks_and_one_thrown_off_by_a_hazard_without_a_template_gets_no_ragdoll()
    {
        LoadTrack(() => { });
        Status.onBike = false;      // set before its first frame
        Seconds(2f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, Controller.rb.Constraints);
        Assert.Equal(5f, Bike.Transform.EulerAngles.z, 1);

        // Setting the flag directly bypasses Impact, which does nothing without a template. The
        // crash handling itself must therefore cope with the missing template, creating no ragdoll
        // and logging no error.
        Status.dislodged = true;    // a hazard's throw, with no ragdoll template set
        Run.Step(2, Frame);
        Assert.Null(Status.instantiatedRagdoll);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    private static readonly Vector3 LevelStart = new(0f, 0f, -20f);
    /// <summary>
    /// About 50 m from the level start and, in the scene, turned by 90°, so the position and
    /// heading show clearly which of the two places a respawn used.
    /// </summary>
    private static readonly Vector3 CheckpointAt = new(5f, 0f, 30f);

    /// <summary>The track with a running activity that starts the bicycle at <see cref="LevelStart"/>, and a checkpoint.</summary>
    private Transform LoadWithActivityAndCheckpoint()
    {
        // Filled in by the callback, which LoadTrack runs before it returns; the null is never
        // meant to reach the caller.
        Transform checkpoint = null!;
        LoadTrack(() =>
        {
            var registry = new SceneObject("Activities").AddComponent<ActivityManager>();
            registry.InitFromGameManager = false;
            var activity = new SceneObject("Activity 0", registry.Transform).AddComponent<Activity>();
            var start = new SceneObject("Start", activity.Transform);
            start.Transform.Position = LevelStart;
            activity.PlayerInitPosition = start.Transform;
            registry.Activity = [new ActivityData { LevelIndex = 0, m_Activity = activity }];
            var cp = new SceneObject("Checkpoint");
            cp.Transform.SetPositionAndRotation(CheckpointAt, Quaternion.Euler(0f, 90f, 0f));
            checkpoint = cp.Transform;
        }, buttons: true);
        return checkpoint;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Respawning_puts_the_bicycle_at_rest_at_the_last_checkpoint_or_else_the_level_start_and_resets_the_camera(bool checkpointTaken)
    {
        var checkpoint = LoadWithActivityAndCheckpoint();
        Seconds(0.5f);
        Assert.True(Vector3.Distance(LevelStart, Position) < 0.05f, $"the activity put the bicycle at {Position}");
        // Riding along at speed, the camera pulled back by a hazard hit.
        Keys.Hold(KeyCode.W);
        Seconds(4f);
        Assert.True(Speed > 5f);
        // In the other row no checkpoint is recorded, which makes the respawn fall back to the
        // activity's PlayerInitPosition.
        if (checkpointTaken) Hub.last_check_point = checkpoint;
        Chase.distance = 8f; Chase.height = 7f; Chase.lookAtHeight = 0f;
        // Let go before respawning, otherwise the bicycle would pedal away during the 2 s in which
        // it has to stay put.
        Keys.Release(KeyCode.W);

        Status.Set_camera();

        var (spot, heading) = checkpointTaken ? (CheckpointAt, 90f) : (LevelStart, 0f);
        Assert.Equal(spot, Position);
        Assert.Equal(heading, Bike.Transform.EulerAngles.y, 2);
        Assert.Equal((5.24f, 3.5f, 1.73f), (Chase.distance, Chase.height, Chase.lookAtHeight));
        // Covers the child bodies too, because a wheel that kept its speed would pull the freshly
        // placed bicycle along.
        Assert.All(Bike.GetComponentsInChildren<Rigidbody>(), b => Assert.Equal((Vector3.zero, Vector3.zero), (b.Velocity, b.AngularVelocity)));
        Seconds(2f);
        AssertRidingIntact();
        Assert.True(Vector3.Distance(spot, Position) < 0.3f, $"the bicycle rolled on to {Position} from {spot}");
    }

    [Fact]
    public void Respawning_with_no_checkpoint_and_no_level_start_resets_the_camera_and_leaves_the_bicycle()
    {
        LoadTrack();
        Seconds(1f);
        var before = Position;
        Chase.distance = 8f;
        Respawn();
        Assert.Equal(before, Position);
        // The camera is reset before the missing place raises the exception, so this part of the
        // respawn survives the failure.
        Assert.Equal(5.24f, Chase.distance);
        Assert.True(Logs.Contains("Set_camera failed: MissingReferenceException"));
    }

    [Fact]
    public void Respawning_without_the_chase_camera_stops_there_and_leaves_the_bicycle_where_it_is()
    {
        var checkpoint = LoadWithActivityAndCheckpoint();
        Seconds(1f);
        Hub.last_check_point = checkpoint;
        EngineObject.Destroy(Hub.bicycle_camera);
        Run.Step(1, Frame);
        var before = Position;
        Respawn();
        // The camera comes first in Set_camera, so its absence stops the respawn before the
        // bicycle is moved, even though a checkpoint is recorded.
        Assert.Equal(before, Position);
        Assert.True(Logs.Contains("Set_camera failed: MissingReferenceException"));
    }

    // As the HUD's Respawn button does: through a scene event list, which logs what stops it.
    private void Respawn()
    {
        var onClick = new EventList();
        onClick.AddPersistent(Status.Set_camera);
        onClick.Invoke();
    }
}
