/*
 * Checks that key taps too short to be down at any frame still reach the game, and reach it once.
 * Each test puts a fake window behind the engine's InputState, queues presses, steps the runner
 * and reads the key state after the step. The fake passes its held keys and its press queue to
 * RaylibInputBackend.PollKeys, so the real polling logic is what runs.
 */
namespace HazardRide.Desktop.Tests.Input;

using Raylib_cs;
using HazardRide.Desktop.Input;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

public class KeyPollTests
{
    /// <summary>Stands in for the window between frames: what is down at the frame, and the presses queued since the last one.</summary>
    private sealed class Window : IInputBackend
    {
        public readonly HashSet<KeyboardKey> Down = new();
        public readonly Queue<KeyboardKey> Pressed = new();
        public void Poll(InputFrame frame) =>
            RaylibInputBackend.PollKeys(frame, Down.Contains, () => Pressed.Count > 0 ? (int)Pressed.Dequeue() : 0);
    }

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_is_pressed_for_one_frame_then_released()
    {
        using var run = new HeadlessRunner();
        var window = new Window();
        var input = InputState.For(run.Engine);
        input.Backend = window;

        // Space goes into the queue but never into Down. The three steps below therefore expect
        // pressed, released and idle in turn.
        window.Pressed.Enqueue(KeyboardKey.Space);        // down and up again within 12 ms
        run.Step();
        Assert.True(input.GetKeyDown(KeyCode.Space));
        run.Step();
        Assert.True(input.GetKeyUp(KeyCode.Space));
        run.Step();
        Assert.False(input.GetKey(KeyCode.Space));

        window.Down.Add(KeyboardKey.W);                   // a key held across frames stays held
        window.Pressed.Enqueue(KeyboardKey.W);
        // The keypad key is only tapped while W is held, so after two steps W is still down
        // without a new press and the tap has already been released.
        window.Pressed.Enqueue(KeyboardKey.KpEnter);
        run.Step();
        run.Step();
        Assert.True(input.GetKey(KeyCode.W));
        Assert.False(input.GetKeyDown(KeyCode.W));
        Assert.True(input.GetKeyUp(KeyCode.KeypadEnter));
    }

    [Fact]
    public void The_desktop_keys_act_once_on_a_tap_that_fell_between_two_frames()
    {
        using var run = new HeadlessRunner();
        var window = new Window();
        InputState.For(run.Engine).Backend = window;
        var display = HazardRide.Platform.Graphics.DisplayOptions.Of(run.Engine);
        int overlay = 0;

        window.Pressed.Enqueue(KeyboardKey.F3);           // both up again before the frame polls
        window.Pressed.Enqueue(KeyboardKey.F11);
        // Three frames cover the press, the release and an idle frame. A hotkey that acted on more
        // than one of them would push the overlay count past 1. Apply follows Step so that it
        // reads the state this frame has just polled.
        for (int frame = 0; frame < 3; frame++)
        {
            run.Step();
            DesktopHotkeys.Apply(run.Engine, () => overlay++);
        }

        Assert.Equal(1, overlay);
        Assert.True(display.Fullscreen);
    }
}
