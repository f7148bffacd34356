/*
 * Checks how the bicycle controller turns keys, on-screen buttons and recorded samples into its
 * pedal, steering, lean, sprint and hop values. A test loads a track, chooses the source of input,
 * steps whole frames and compares the controller's fields with sums worked out by hand. Buttons
 * are made by SixButtons while the track loads and are then worked through Press and Lift.
 * Playback tests put a recording made by Recording or TimedRecording into the controller before
 * stepping, and the file tests set RideRecordingOptions before loading, since the ride picks its
 * recording state up from there.
 */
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
    /// <summary>
    /// One frame of 1/60 s. The expected axis values are multiples of it, so another frame length
    /// would need new numbers.
    /// </summary>
    private const float U = Frame;
    /// <summary>
    /// Filled by SixButtons, read by Press and Lift, and emptied by ReloadWith so that no handler
    /// of the previous track is pressed by mistake.
    /// </summary>
    private readonly Dictionary<string, MobileButtonHandler> buttons = new();

    /// <summary>The six buttons as plain handlers, pressed by the test rather than by keys.</summary>
    private void SixButtons()
    {
        // The direction is the value a button reports while pressed. The two buttons of a pair
        // have opposite signs, which is why pressing both sums to 0.
        foreach (var (name, direction) in new[] { ("Forward", 1), ("Backward", -1), ("Left", -1), ("Right", 1), ("Sprint", 1), ("BHop", 1) })
        {
            var o = new SceneObject(name);
            var b = o.AddComponent<MobileButtonHandler>();
            b.direction = direction;
            buttons[name] = b;
        }
    }

    /// <summary>
    /// Calls the handler directly, so no pointer position or hit test is involved and an empty
    /// event is enough.
    /// </summary>
    private void Press(string name) => buttons[name].OnPointerDown(new PointerEvent());
    private void Lift(string name) => buttons[name].OnPointerUp(new PointerEvent());

    [Fact]
    public void The_buttons_are_found_by_name_and_report_their_direction_while_pressed()
    {
        LoadTrack(SixButtons);
        // The controller has its button references only after its set-up, so one frame runs before
        // they are read.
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
        // Starts away from zero so that the decay has something to remove; from 0 the test could
        // not tell one smoothing call from two.
        Controller.customAccelerationAxis = 0.5f;
        Press("Forward"); Press("Backward");
        Run.Step(1, U);
        // Two decays of 1 × 1/60 each.
        Assert.Equal(0.4667f, Controller.customAccelerationAxis, 4);
        Assert.Equal(0f, Controller.rawCustomAccelerationAxis);
    }

    [Fact]
    public void With_buttons_present_a_key_alone_moves_nothing_and_a_button_raises_the_axes_by_u_and_5u_a_frame()
    {
        LoadTrack(SixButtons);
        Keys.Hold(KeyCode.W);
        Keys.Hold(KeyCode.D);
        // Twenty frames would bring the pedal axis to about 0.33 if the key counted, so staying at
        // exactly 0 is a real result.
        Run.Step(20, U);
        Assert.Equal(0f, Controller.customAccelerationAxis);
        Assert.Equal(0f, Controller.customSteerAxis);
        Assert.Equal(0f, Controller.rawCustomAccelerationAxis);
        // The keys are let go so that the numbers below come from the buttons alone.
        Keys.ReleaseAll();

        Press("Forward"); Press("Right");
        Run.Step(1, U);
        // From rest the key's decay has nothing to remove on the first frame: a button counts twice,
        // so 2 × 1 × 1/60 for the pedals and 2 × 5 × 1/60 for the steering.
        Assert.Equal(0.0333f, Controller.customAccelerationAxis, 4);
        Assert.Equal(0.1667f, Controller.customSteerAxis, 4);
        Assert.Equal(2f, Controller.rawCustomAccelerationAxis);
        Run.Step(9, U);
        // Then 2/60 up and 1/60 down a frame: 2/60 + 9/60 = 11/60.
        Assert.Equal(0.1833f, Controller.customAccelerationAxis, 4);
        // The lean is fed by the same Right button as the steering but moves at the pedals' rate
        // of 1, not at 5, so it equals the pedal value.
        Assert.Equal(0.1833f, Controller.customLeanAxis, 4);
        // Steering: 10/60 + 9 × (10 − 5)/60 = 55/60.
        Assert.Equal(0.9167f, Controller.customSteerAxis, 4);
    }

    [Theory]
    [InlineData("Forward")]
    [InlineData("Left")]
    public void A_button_without_its_partner_leaves_that_pair_of_axes_to_the_keys(string lone)
    {
        // Only one button of a pair exists here, and its direction is 1 even for Left; it is never
        // pressed, so the sign plays no part in the result.
        LoadTrack(() => new SceneObject(lone).AddComponent<MobileButtonHandler>().direction = 1);
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.D); Keys.Hold(KeyCode.LeftShift);
        Run.Step(6, U);
        // Six frames of 1/60 s: the pedals at sensitivity 1, the steering at 5.
        Assert.Equal(0.1f, Controller.customAccelerationAxis, 4);
        Assert.Equal(0.5f, Controller.customSteerAxis, 4);
        Assert.Equal(1f, Controller.rawCustomAccelerationAxis);
        // and the rest of the input step, after the button pairs, still runs.
        Assert.True(Controller.sprint);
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
        // The -1 lasts a single frame, so whatever acts on the release has to read it in that
        // frame.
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
        // The button itself now reports 0, the same as if it had never been pressed. The -1 can
        // only come from comparing with the state kept from the frame before.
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
        // Left shift was not released before the reload, so false here shows that the key is
        // ignored once there is a sprint button.
        Assert.False(Controller.sprint);
        Press("Sprint");
        Run.Step(1, U);
        Assert.True(Controller.sprint);
    }

    /// <summary>
    /// Loads a second track in the same run, with the extras placed before the bicycle is built.
    /// Controller has to be fetched again at the end, because the old reference belongs to the
    /// bicycle of the previous track.
    /// </summary>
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
        // Set after one normal frame, so the controller is already set up when scaled time stops.
        Time.TimeScale = 0f;
        Keys.Hold(KeyCode.W);
        Run.Step(10, U);
        // Ten frames of 1/60 s of real time at sensitivity 1.
        Assert.Equal(0.1667f, Controller.customAccelerationAxis, 4);
    }

    [Fact]
    public void Recording_samples_frames_0_3_6_of_the_run_with_positions_kept_to_two_decimals()
    {
        // 0.125 lies exactly half-way between two hundredths, so the first sample also pins the
        // rounding: it must give 0.12, not 0.13.
        LoadTrack(start: new Vector3(0.125f, 0f, 0f));
        // Samples a scene brought along are dropped when a recording starts.
        Controller.wayPointSystem = Recording(5);
        // Recording returns its samples in the Playback state, so the state has to be changed
        // after the assignment above.
        Controller.wayPointSystem.recordingState = RecordingState.Record;
        Controller.wayPointSystem.frameIncrement = 3;
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.A);
        // Eight frames are numbers 0 to 7; with a spacing of 3, samples fall on 0, 3 and 6. A
        // ninth frame would still give three, a tenth would add one.
        Run.Step(8, U);

        var w = Controller.wayPointSystem;
        Assert.Equal(3, w.Count);
        Assert.Equal(3, w.bicyclePositionTransform.Count);
        Assert.Equal(3, w.bicycleRotationTransform.Count);
        Assert.Equal(3, w.sprintInstructionSet.Count);
        Assert.Equal(3, w.bHopInstructionSet.Count);
        Assert.Equal(0.12f, w.bicyclePositionTransform[0].x);
        // A gives -1 for the steering and W gives 1 for the pedals, kept as whole numbers and not
        // as the smoothed axes.
        Assert.All(w.movementInstructionSet, m => Assert.Equal(new Vector2Int(-1, 1), m));
    }

    /// <summary>
    /// Builds a straight ride along z, one metre a sample from z = 1, with full pedal and steering
    /// input and a hop in the first sample only. With a spacing of 1 every sample sprints; with a
    /// wider one only the odd samples do, so that the sprint flag tells which sample is playing.
    /// </summary>
    private static WayPointSystem Recording(int samples, int spacing = 1)
    {
        var w = new WayPointSystem { recordingState = RecordingState.Playback, frameIncrement = spacing };
        for (int i = 0; i < samples; i++)
            w.Append(new Vector3(0f, 0f, 1f + i), Quaternion.identity, 1f, 1f, spacing == 1 || i % 2 == 1, i == 0 ? 1 : 0);
        return w;
    }

    [Fact]
    public void A_ride_recorded_from_its_start_keeps_each_samples_time_on_its_own_clock_which_a_hold_stops()
    {
        LoadTrack();
        var w = Controller.wayPointSystem;
        w.recordingState = RecordingState.Record;
        w.fromRideStart = true;
        w.frameIncrement = 2;
        Keys.Hold(KeyCode.W);
        Run.Step(10, 1f / 30f);
        Time.TimeScale = 0f;                       // paused, or an ad over the ride
        Run.Step(7, 1f / 30f);
        Time.TimeScale = 1f;
        Run.Step(6, 1f / 30f);

        // Steps 0, 2, … 14 of the sixteen the ride ran, each at its time; none while held.
        Assert.Equal(8, w.Count);
        Assert.Equal(8, w.sampleTimes.Count);
        // Sample 5 is taken on step 10, the first after the hold, and must read 10/30 = 0.333 s.
        // If the seven held frames counted it would read 0.567 s.
        for (int i = 0; i < 8; i++) Assert.Equal(i * 2 / 30f, w.sampleTimes[i], 4);
    }

    /// <summary>
    /// Adds a time to each sample, the first at 0, and overwrites the sprint flags that Recording
    /// set to true throughout, so that odd samples sprint and even ones do not.
    /// </summary>
    private static WayPointSystem TimedRecording(int samples, float every)
    {
        var w = Recording(samples);
        w.fromRideStart = true;
        for (int i = 0; i < samples; i++)
        {
            w.sampleTimes.Add(i * every);
            w.sprintInstructionSet[i] = i % 2 == 1;
        }
        return w;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 24f)]
    public void A_ride_counted_from_its_start_plays_each_sample_at_its_time_at_any_frame_rate_and_stands_still_while_held(float frame)
    {
        LoadTrack();
        // Not a whole number of frames at any of the three rates, so samples mostly change between
        // frames. Forty of them last 4.1 s, longer than the 3 s played below.
        const float every = 0.1037f;
        Controller.wayPointSystem = TimedRecording(40, every);
        Time.TimeScale = 0f;                       // held before it starts (a form, an ad): nothing is played
        Run.Step(20, frame);
        // Sample 0 would set this to 1, so 0 shows that it was not played during the hold.
        Assert.Equal(0f, Controller.rawCustomAccelerationAxis);
        Time.TimeScale = 1f;

        // The test's own ride clock, which the held frames below do not advance. It is moved on
        // after the check, because a frame plays the sample due at its start: at 0.25 s, 0.25 /
        // 0.1037 = 2.41, so sample 2 plays and there is no sprint.
        double clock = 0;
        for (int step = 0; clock < 3.0; step++)
        {
            if (step == 30) { Time.TimeScale = 0f; Run.Step(25, frame); Time.TimeScale = 1f; }   // a hold half-way
            Run.Step(1, frame);
            double at = clock / every;
            // The controller's clock may differ from this one by rounding, so frames that start
            // almost exactly on a change of sample are not judged.
            if (Math.Abs(at - Math.Round(at)) > 1e-3)            // clear of the moment a sample takes over
                Assert.True(Controller.sprint == ((int)at % 2 == 1), $"step {step} at {clock:0.000} s played the wrong sample");
            clock += frame;
        }
    }

    [Fact]
    public void A_ride_put_elsewhere_in_its_recording_is_put_there_in_playback_not_eased_across()
    {
        LoadTrack();
        var w = TimedRecording(10, 0.1f);
        for (int i = 5; i < 10; i++) w.bicyclePositionTransform[i] = new Vector3(30f, 0f, 1f + i);   // a respawn far along
        Controller.wayPointSystem = w;
        Run.Step(33, U);                          // 0.53 s: sample 5 plays
        // Easing by 1/60 of the gap a frame, as in the untimed playback, would have covered less
        // than 2 m of the 30 m since sample 5 began.
        Assert.Equal(30f, Position.x, 1);
    }

    [Theory]
    // spacing → how far the first frame draws the bicycle from 0 towards the first sample's z of 1:
    // spacing × 1/60 of the way
    [InlineData(2, 0.0333f)]
    [InlineData(3, 0.05f)]
    public void Playback_with_a_wider_spacing_takes_each_sample_for_that_many_frames_and_moves_that_much_faster(int spacing, float firstZ)
    {
        LoadTrack();
        Controller.wayPointSystem = Recording(20, spacing);
        for (int frame = 0; frame < 4 * spacing; frame++)
        {
            Run.Step(1, U);
            if (frame == 0) Assert.Equal(firstZ, Position.z, 3);
            // Samples alternate between sprinting (odd) and not (even).
            Assert.True(Controller.sprint == (frame / spacing % 2 == 1), $"frame {frame} played the wrong sample");
        }
    }

    [Fact]
    public void Playback_follows_the_recording_and_ignores_the_controls()
    {
        LoadTrack();
        Controller.wayPointSystem = Recording(100);
        // S would give a raw pedal value of -1, so the 1 expected below can only come from the
        // recording.
        Keys.Hold(KeyCode.S);
        Run.Step(1, U);
        Assert.Equal(1f, Controller.rawCustomAccelerationAxis);
        Assert.True(Controller.sprint);
        Assert.Equal(1, Controller.bunnyHopInputState);
        // Sensitivity 1 and 5 over one frame of 1/60 s.
        Assert.Equal(0.0167f, Controller.customAccelerationAxis, 4);
        Assert.Equal(0.0833f, Controller.customSteerAxis, 4);
        Assert.Equal(0.0167f, Controller.customLeanAxis, 4);
        // The frame is drawn from 0 towards the recorded z of 1 by 1 × 1/60 of the way.
        Assert.Equal(0.0167f, Position.z, 3);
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

        // The place in the playback is not reset by swapping the recording. Five frames have
        // already passed, so the next one lies beyond samples 0 to 2.
        Controller.wayPointSystem = Recording(3);
        // Neither a key nor a sample gives -7, so any write to the axis in the next frame would
        // show.
        Controller.rawCustomAccelerationAxis = -7f;
        Run.Step(1, U);
        Assert.Equal(-7f, Controller.rawCustomAccelerationAxis);
    }

    [Fact]
    public void A_recording_state_outside_the_three_reads_nothing()
    {
        LoadTrack();
        Controller.wayPointSystem.recordingState = (RecordingState)7;
        // If the keys were read, five frames would leave the pedal axis at 5/60 and the hop state
        // at 1.
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.Space);
        Run.Step(5, U);
        Assert.Equal(0f, Controller.customAccelerationAxis);
        Assert.Equal(0, Controller.bunnyHopInputState);
    }

    [Fact]
    public void Quitting_before_anything_was_recorded_leaves_an_earlier_recording_in_the_file()
    {
        // A new folder name for each run keeps runs at the same time from sharing files.
        string dir = Path.Combine(Path.GetTempPath(), "hazardride-ride-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "ride.json");
        Directory.CreateDirectory(dir);
        try
        {
            Directory.CreateDirectory(dir);
            RideRecordingFile.Save(Recording(3), path);
            string saved = File.ReadAllText(path);
            RideRecordingOptions.RecordPath = path;
            LoadTrack();
            // No frame is stepped by the test before quitting, so there is no sample to save and
            // the file must keep its text.
            Engine.Shutdown();
            Assert.Equal(saved, File.ReadAllText(path));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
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
            // Taken before the shutdown, which writes the file, to be compared with what is read
            // back.
            int recorded = Controller.wayPointSystem.Count;
            Engine.Shutdown();
            Assert.True(File.Exists(path));
            // Cleared so that the ride loaded further down plays the replay instead of recording
            // again.
            RideRecordingOptions.RecordPath = null;

            RideRecordingOptions.LoadReplay(path);
            // The format name is right but the version is refused. The checks after it need the
            // loader to reject the file before it touches the replay already held.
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
            // The level is built inside the load so that it is part of the track; the captured
            // variable can be used once the load returns.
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
            // One second at one sample a frame is about 60; the margin allows for a few frames
            // more or less around the start and the finish.
            Assert.InRange(samples, 55, 65);

            ReloadTrack();                                             // Restart: a new ride
            Seconds(0.5f);
            Engine.Shutdown();
            // The second ride must leave the first file alone and go to a numbered one beside it.
            // Its level never ends, so here it is the shutdown that writes it, with about 30
            // samples for half a second.
            Assert.Equal(samples, RideRecordingFile.Load(Path.Combine(dir, "ride.json")).Samples.Count);
            Assert.InRange(RideRecordingFile.Load(Path.Combine(dir, "ride-2.json")).Samples.Count, 25, 35);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
