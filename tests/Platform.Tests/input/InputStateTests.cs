/*
 * Drives the engine's input through a scripted back end and checks what the static Input calls
 * then report. Rig joins a HeadlessRunner to a ScriptedInput, and a test changes the script, steps
 * the runner so that a frame takes the change in, and reads Input afterwards. Keys, axes and
 * touches are therefore judged frame by frame, so the order of script call, step and read matters.
 * The last test needs no engine: it feeds bad values straight into an InputFrame.
 */
namespace HazardRide.Platform.Tests.Input;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

public class InputStateTests
{
    /// <summary>
    /// Attaches the script to this runner's own engine before any frame has run. The caller owns
    /// the returned runner and has to dispose it, which the tests do with a using variable.
    /// </summary>
    private static (HeadlessRunner Run, ScriptedInput Script) Rig()
    {
        var run = new HeadlessRunner();
        var script = new ScriptedInput();
        InputState.For(run.Engine).Backend = script;
        return (run, script);
    }

    [Fact]
    public void A_key_counts_as_pressed_and_as_released_for_one_frame_each()
    {
        var (run, script) = Rig();
        using var _ = run;
        var seen = new List<string>();
        // Reads held/down/up as one string, so a frame's three answers are compared together.
        // Holding for two frames and then releasing for two gives down in the first frame and up
        // in the third.
        string Frame() => $"{Input.GetKey(KeyCode.Space)}/{Input.GetKeyDown(KeyCode.Space)}/{Input.GetKeyUp(KeyCode.Space)}";

        script.Hold(KeyCode.Space);
        run.Step(); seen.Add(Frame());
        run.Step(); seen.Add(Frame());
        script.Release(KeyCode.Space);
        run.Step(); seen.Add(Frame());
        run.Step(); seen.Add(Frame());
        Assert.Equal(new[] { "True/True/False", "True/False/False", "False/False/True", "False/False/False" }, seen);
        Assert.False(Input.GetKey(KeyCode.LeftShift));
    }

    /// <summary>
    /// Columns are the held keys, stick x, stick y, then the expected horizontal and vertical
    /// values. Letters and arrows feed the same axes, so S with DownArrow gives −1, not −2.
    /// </summary>
    public static TheoryData<KeyCode[], float, float, float, float> AxisCases => new()
    {
        { Array.Empty<KeyCode>(), 0, 0, 0, 0 },
        { new[] { KeyCode.D }, 0, 0, 1, 0 },
        { new[] { KeyCode.LeftArrow, KeyCode.W }, 0, 0, -1, 1 },
        { new[] { KeyCode.A, KeyCode.D }, 0, 0, 0, 0 },                 // opposite keys cancel
        { new[] { KeyCode.S, KeyCode.DownArrow }, 0, 0, 0, -1 },
        { Array.Empty<KeyCode>(), 0.8f, -0.9f, 1, -1 },                 // the stick reads as a direction
        { Array.Empty<KeyCode>(), 0.2f, 0.3f, 0, 0 },                   // inside the dead zone
        { new[] { KeyCode.RightArrow }, -1f, 0, 1, 0 },                 // keys win over the stick
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Horizontal_and_vertical_read_minus_one_zero_or_one(KeyCode[] keys, float stickX, float stickY, float h, float v)
    {
        var (run, script) = Rig();
        using var _ = run;
        foreach (var k in keys) script.Hold(k);
        script.Stick = new Vector2(stickX, stickY);
        run.Step();
        Assert.Equal((h, v), (Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical")));
    }

    [Fact]
    public void The_smoothed_axis_eases_in_real_time_and_snaps_through_zero_when_turning_round()
    {
        var (run, script) = Rig();
        using var _ = run;
        run.Engine.Time.TimeScale = 0f;   // paused: the axes still move
        script.Hold(KeyCode.D);
        // Reaching 0.3 after 0.1 s means a rate of 3 per second. Four more steps would add 1.2,
        // but the value stops at 1; one step after the release brings it back to 0.7.
        run.Step(1, 0.1f);
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        run.Step(4, 0.1f);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 4);
        script.Release(KeyCode.D);
        run.Step(1, 0.1f);
        Assert.Equal(0.7f, Input.GetAxis("Horizontal"), 4);
        script.Hold(KeyCode.A);
        // Turning round drops the remaining 0.7 to zero first and then moves by 0.3, giving −0.3.
        // Easing without the snap would give 0.4.
        run.Step(1, 0.1f);
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void An_unknown_axis_name_is_a_clear_error()
    {
        var (run, _) = Rig();
        using var __ = run;
        // Axis names are case-sensitive, so the lower-case spelling is refused. The message has to
        // quote the bad name and also mention a valid one.
        var ex = Assert.Throws<ArgumentException>(() => Input.GetAxisRaw("horizontal"));
        Assert.Contains("unknown input axis 'horizontal'", ex.Message);
        Assert.Contains("\"Mouse X\"", ex.Message);
    }

    [Fact]
    public void Pointers_are_touches_with_phases_and_their_drag_feeds_the_pointer_axes()
    {
        var (run, script) = Rig();
        using var _ = run;
        var phases = new List<string>();
        void Record() => phases.Add(string.Join(",", Enumerable.Range(0, Input.TouchCount).Select(i => $"{Input.GetTouch(i).FingerId}{Input.GetTouch(i).Phase}")));

        script.PointerDown(3, new Vector2(100, 100)); run.Step(); Record();
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));
        script.PointerMove(3, new Vector2(150, 80)); run.Step(); Record();
        // The delta is the new position minus the previous frame's: (150, 80) − (100, 100) = (50,
        // −20). The pointer axes report a tenth of it, and GetAxis gives the same 5 without
        // easing.
        Assert.Equal(new Vector2(50, -20), Input.GetTouch(0).DeltaPosition);
        Assert.Equal((5f, -2f), (Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y")));
        Assert.Equal(5f, Input.GetAxis("Mouse X"));
        script.PointerDown(4, new Vector2(10, 10)); run.Step(); Record();
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));
        // A lifted pointer stays in the list for one frame as Ended, placed after the pointers
        // still down. That is why finger 3 moves from index 0 to index 1 here.
        script.PointerUp(3); run.Step(); Record();
        Assert.Equal(new Vector2(150, 80), Input.GetTouch(1).Position);   // the end is reported where it lifted
        script.PointerUp(4); run.Step(); Record();
        run.Step(); Record();
        Assert.Equal(new[] { "3Began", "3Moved", "3Stationary,4Began", "4Stationary,3Ended", "4Ended", "" }, phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void A_back_end_that_reports_nonsense_is_refused_at_the_door()
    {
        var frame = new InputFrame();
        frame.AddPointer(1, Vector2.zero);
        Assert.Throws<ArgumentException>(() => frame.AddPointer(1, Vector2.one));
        Assert.Throws<ArgumentException>(() => frame.AddPointer(2, new Vector2(float.NaN, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => frame.SetKey((KeyCode)9999));
        // An infinite component becomes 0, while a finite one outside the range is clamped, so −3
        // becomes −1. Unlike bad pointers and keys, a bad stick does not throw.
        frame.Stick = new Vector2(float.PositiveInfinity, -3f);
        Assert.Equal(new Vector2(0, -1), frame.Stick);
    }
}
