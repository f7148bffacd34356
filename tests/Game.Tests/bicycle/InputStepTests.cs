namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>The input step: keys, on-screen buttons, recording and playback.</summary>
public sealed class InputStepTests : BikeTest
{
    private const float U = Frame;
    private readonly Dictionary<string, MobileButtonHandler> buttons = new();

    /// <summary>The six buttons as plain handlers, pressed by the test rather than by keys.</summary>
    private void SixButtons()
    {
        foreach (var (name, direction) in new[] { ("Forward", 1), ("Backward", -1), ("Left", -1), ("Right", 1), ("Sprint", 1), ("BHop", 1) })
        {
            var o = new SceneObject(name);
            var b = o.AddComponent<MobileButtonHandler>();
            b.direction = direction;
            buttons[name] = b;
        }
    }

    private void Press(string name) => buttons[name].OnPointerDown(new PointerEvent());
    private void Lift(string name) => buttons[name].OnPointerUp(new PointerEvent());

    [Fact]
    public void The_buttons_are_found_by_name_and_report_their_direction_while_pressed()
    {
        LoadTrack(SixButtons);
        Run.Step(1, U);
        var m = Controller.mobileControls;
        Assert.Same(buttons["Forward"], m.forward);
        Assert.Same(buttons["Backward"], m.backward);
        Assert.Same(buttons["Left"], m.left);
        Assert.Same(buttons["Right"], m.right);
        Assert.Same(buttons["Sprint"], m.sprint);
        Assert.Same(buttons["BHop"], m.bHop);
        Press("Backward");
        Assert.Equal(-1, buttons["Backward"].buttonPressed);
        Lift("Backward");
        Assert.Equal(0, buttons["Backward"].buttonPressed);
    }

    [Fact]
    public void Forward_and_backward_together_cancel_and_both_smoothing_calls_decay_the_axis()
    {
        LoadTrack(SixButtons);
        Run.Step(1, U);
        Controller.customAccelerationAxis = 0.5f;
        Press("Forward"); Press("Backward");
        Run.Step(1, U);
        Assert.Equal(0.5f - 2f * U, Controller.customAccelerationAxis, 5);
        Assert.Equal(0f, Controller.rawCustomAccelerationAxis);
    }

    [Fact]
    public void With_buttons_present_a_key_alone_moves_nothing_and_a_button_raises_the_axes_by_u_and_5u_a_frame()
    {
        LoadTrack(SixButtons);
        Keys.Hold(KeyCode.W);
        Keys.Hold(KeyCode.D);
        Run.Step(20, U);
        Assert.Equal(0f, Controller.customAccelerationAxis);
        Assert.Equal(0f, Controller.customSteerAxis);
        Assert.Equal(0f, Controller.rawCustomAccelerationAxis);
        Keys.ReleaseAll();

        Press("Forward"); Press("Right");
        Run.Step(1, U);
        // From rest the key's decay has nothing to remove on the first frame.
        Assert.Equal(2f * U, Controller.customAccelerationAxis, 5);
        Assert.Equal(10f * U, Controller.customSteerAxis, 5);
        Assert.Equal(2f, Controller.rawCustomAccelerationAxis);
        Run.Step(9, U);
        Assert.Equal(11f * U, Controller.customAccelerationAxis, 4);
        Assert.Equal(11f * U, Controller.customLeanAxis, 4);
        Assert.Equal(Maths.Clamp(10f * U + 9f * 5f * U, -1f, 1f), Controller.customSteerAxis, 4);
    }

    [Fact]
    public void Without_a_hop_button_space_gives_1_while_held_minus_1_on_release_then_0()
    {
        LoadTrack();
        Keys.Hold(KeyCode.Space);
        Run.Step(1, U);
        Assert.Equal(1, Controller.bunnyHopInputState);
        Run.Step(1, U);
        Assert.Equal(1, Controller.bunnyHopInputState);
        Keys.Release(KeyCode.Space);
        Run.Step(1, U);
        Assert.Equal(-1, Controller.bunnyHopInputState);
        Run.Step(1, U);
        Assert.Equal(0, Controller.bunnyHopInputState);
    }

    [Fact]
    public void A_one_frame_press_of_the_hop_button_still_gives_the_release_on_the_next_frame()
    {
        LoadTrack(SixButtons);
        Run.Step(1, U);
        Press("BHop");
        Run.Step(1, U);
        Assert.Equal(1, Controller.bunnyHopInputState);
        Lift("BHop");
        Run.Step(1, U);
        Assert.Equal(-1, Controller.bunnyHopInputState);
        Run.Step(1, U);
        Assert.Equal(0, Controller.bunnyHopInputState);
    }

    [Fact]
    public void Sprint_comes_from_the_button_when_there_is_one_and_from_left_shift_otherwise()
    {
        LoadTrack();
        Keys.Hold(KeyCode.LeftShift);
        Run.Step(1, U);
        Assert.True(Controller.sprint);

        ReloadWith(SixButtons);
        Run.Step(1, U);
        Assert.False(Controller.sprint);
        Press("Sprint");
        Run.Step(1, U);
        Assert.True(Controller.sprint);
    }

    private void ReloadWith(Action extras)
    {
        buttons.Clear();
        Run.Load("track2", () =>
        {
            BikeTestTrack.Ground();
            extras();
            Bike = BikeTestTrack.Bicycle(Vector3.zero);
        });
        Controller = Bike.GetComponent<BicycleController>()!;
    }

    [Fact]
    public void Pausing_does_not_freeze_the_axes_because_they_move_on_unscaled_time()
    {
        LoadTrack();
        Run.Step(1, U);
        Time.TimeScale = 0f;
        Keys.Hold(KeyCode.W);
        Run.Step(10, U);
        Assert.Equal(10f * U, Controller.customAccelerationAxis, 4);
    }

    [Fact]
    public void Recording_samples_frames_0_3_6_of_the_run_with_positions_kept_to_two_decimals()
    {
        LoadTrack(start: new Vector3(0.125f, 0f, 0f));
        Controller.wayPointSystem.recordingState = RecordingState.Record;
        Controller.wayPointSystem.frameIncrement = 3;
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.A);
        Run.Step(8, U);

        var w = Controller.wayPointSystem;
        Assert.Equal(3, w.Count);
        Assert.Equal(3, w.bicyclePositionTransform.Count);
        Assert.Equal(3, w.bicycleRotationTransform.Count);
        Assert.Equal(3, w.sprintInstructionSet.Count);
        Assert.Equal(3, w.bHopInstructionSet.Count);
        Assert.Equal(0.12f, w.bicyclePositionTransform[0].x);
        Assert.All(w.movementInstructionSet, m => Assert.Equal(new Vector2Int(-1, 1), m));
    }

    private static WayPointSystem Recording(int samples)
    {
        var w = new WayPointSystem { recordingState = RecordingState.Playback, frameIncrement = 1 };
        for (int i = 0; i < samples; i++)
            w.Append(new Vector3(0f, 0f, 1f + i), Quaternion.identity, 1f, 1f, true, i == 0 ? 1 : 0);
        return w;
    }

    [Fact]
    public void Playback_follows_the_recording_and_ignores_the_controls()
    {
        LoadTrack();
        Controller.wayPointSystem = Recording(100);
        Keys.Hold(KeyCode.S);
        Run.Step(1, U);
        Assert.Equal(1f, Controller.rawCustomAccelerationAxis);
        Assert.True(Controller.sprint);
        Assert.Equal(1, Controller.bunnyHopInputState);
        Assert.Equal(U, Controller.customAccelerationAxis, 5);
        Assert.Equal(5f * U, Controller.customSteerAxis, 5);
        // The frame is drawn towards the recorded position by frameIncrement · dt.
        Assert.Equal(U * 1f, Position.z, 3);
    }

    [Fact]
    public void Playback_with_fewer_than_two_samples_or_past_the_end_changes_nothing()
    {
        LoadTrack();
        Controller.wayPointSystem = Recording(1);
        Run.Step(5, U);
        Assert.Equal(0f, Controller.rawCustomAccelerationAxis);
        Assert.False(Controller.sprint);
        Assert.Equal(0f, Controller.customSteerAxis);

        Controller.wayPointSystem = Recording(3);
        Controller.rawCustomAccelerationAxis = -7f;
        Run.Step(1, U);
        Assert.Equal(-7f, Controller.rawCustomAccelerationAxis);
    }

    [Fact]
    public void A_recording_state_outside_the_three_reads_nothing()
    {
        LoadTrack();
        Controller.wayPointSystem.recordingState = (RecordingState)7;
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.Space);
        Run.Step(5, U);
        Assert.Equal(0f, Controller.customAccelerationAxis);
        Assert.Equal(0, Controller.bunnyHopInputState);
    }

    [Fact]
    public void A_ride_recorded_to_a_file_plays_back_from_it_and_a_bad_file_leaves_the_options_as_they_were()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hazardride-ride-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "ride.json");
        Directory.CreateDirectory(dir);
        try
        {
            RideRecordingOptions.RecordPath = path;
            LoadTrack();
            Assert.Equal(RecordingState.Record, Controller.wayPointSystem.recordingState);
            Keys.Hold(KeyCode.W);
            Seconds(2f);
            int recorded = Controller.wayPointSystem.Count;
            Engine.Shutdown();
            Assert.True(File.Exists(path));
            RideRecordingOptions.RecordPath = null;

            RideRecordingOptions.LoadReplay(path);
            File.WriteAllText(path + ".bad", "{\"format\":\"HazardRide.RideRecording\",\"version\":9}");
            Assert.Throws<RideRecordingException>(() => RideRecordingOptions.LoadReplay(path + ".bad"));
            Assert.NotNull(RideRecordingOptions.Replay);
            Assert.Equal(recorded, RideRecordingOptions.Replay!.Samples.Count);

            ReloadWith(() => { });
            Assert.Equal(RecordingState.Playback, Controller.wayPointSystem.recordingState);
            Assert.Equal(recorded, Controller.wayPointSystem.Count);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Each_ride_of_a_session_gets_its_own_file_written_when_its_level_ends()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hazardride-ride-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            RideRecordingOptions.RecordPath = Path.Combine(dir, "ride.json");
            Prefs.SetInt("Activity", 1);
            Gameplay.LevelFixture? level = null;
            LoadTrack(() => level = Gameplay.LevelFixture.Build([0, 1]));
            level!.Registry.NextActivity();
            Keys.Hold(KeyCode.W);
            Seconds(1f);
            level.Registry.CurrentActivityComplete();
            Run.Step(1, U);
            var first = RideRecordingFile.Load(Path.Combine(dir, "ride.json"));   // written at the finish, not at quit
            Assert.Equal("track", first.Scene);
            Assert.Equal(1, first.Level);
            int samples = first.Samples.Count;
            Assert.InRange(samples, 55, 65);

            ReloadTrack();                                             // Restart: a new ride
            Seconds(0.5f);
            Engine.Shutdown();
            Assert.Equal(samples, RideRecordingFile.Load(Path.Combine(dir, "ride.json")).Samples.Count);
            Assert.InRange(RideRecordingFile.Load(Path.Combine(dir, "ride-2.json")).Samples.Count, 25, 35);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
