/*
 * Checks that keyboard, gamepad and stick input reaches the bicycle through the on-screen buttons,
 * on the test track and in a real level. Each row of the Presses table is held for a few frames,
 * then the test reads which button handlers are pressed and what the controller makes of them.
 * LoadLevel points the inherited Bike, Controller and Status at the level's bicycle, so both
 * places run the same checks.
 */
namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The desktop's controls press the on-screen riding buttons the way a finger would, on the test
/// track's buttons and on the level's HUD alike, and each button does what its label says.
/// </summary>
public sealed class RidingControlsTests : BikeTest
{
    private static readonly Vector2 StickLeft = new(-1f, 0f), StickRight = new(1f, 0f), StickUp = new(0f, 1f), StickDown = new(0f, -1f);

    // What the player holds, and the button it must press.
    private static readonly (string Input, KeyCode? Key, Vector2 Stick, string Button)[] Presses =
    [
        ("←", KeyCode.LeftArrow, default, "Left"), ("A", KeyCode.A, default, "Left"), ("stick left", null, StickLeft, "Left"),
        ("→", KeyCode.RightArrow, default, "Right"), ("D", KeyCode.D, default, "Right"), ("stick right", null, StickRight, "Right"),
        ("↑", KeyCode.UpArrow, default, "Forward"), ("W", KeyCode.W, default, "Forward"), ("stick up", null, StickUp, "Forward"),
        ("↓", KeyCode.DownArrow, default, "Backward"), ("S", KeyCode.S, default, "Backward"), ("stick down", null, StickDown, "Backward"),
        ("left shift", KeyCode.LeftShift, default, "Sprint"), ("right shift", KeyCode.RightShift, default, "Sprint"), ("pad west", KeyCode.GamepadWest, default, "Sprint"),
        ("space", KeyCode.Space, default, "BHop"), ("pad south", KeyCode.GamepadSouth, default, "BHop"),
    ];

    /// <summary>
    /// Does for a level what LoadTrack does for the track. The key backend and the scenes are set
    /// up before loading, and the player is fetched only once an activity is current, which must
    /// happen within 10 steps.
    /// </summary>
    private void LoadLevel()
    {
        InputState.For(Engine).Backend = Keys;
        GameScenes.Register(Engine);
        Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(0));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 10));
        Bike = GameManager.Instance.Player;
        Controller = Bike.GetComponent<BicycleController>()!;
        Status = Bike.GetComponent<BicycleStatus>()!;
    }

    [Theory]
    [InlineData("track")]
    [InlineData("level")]
    public void Keys_and_the_stick_press_the_riding_buttons_and_each_button_rides_as_it_says(string where)
    {
        if (where == "level") LoadLevel(); else LoadTrack(buttons: true);
        Run.Step(2, Frame);
        var m = Controller.mobileControls;
        var buttons = new Dictionary<string, MobileButtonHandler>
        {
            ["Left"] = m.left!, ["Right"] = m.right!, ["Forward"] = m.forward!, ["Backward"] = m.backward!, ["Sprint"] = m.sprint!, ["BHop"] = m.bHop!,
        };
        // All rows run in one loaded scene, so each must leave the controls at rest for the next.
        foreach (var (input, key, stick, button) in Presses)
        {
            if (key is { } k) Keys.Hold(k); else Keys.Stick = stick;
            Run.Step(12, Frame);
            // Compares both ways: the expected button must read pressed and the other five must
            // not, so an input that also touches a second button fails.
            foreach (var (name, handler) in buttons)
                Assert.True((handler.buttonPressed != 0) == (name == button), $"{input} ({where}): '{name}' reads {handler.buttonPressed}");
            // An empty text means the bicycle did what the label says; otherwise the text finishes
            // the failure message. The default arm is the hop, so a new button needs its own arm.
            string effect = button switch
            {
                "Left" => Controller.customSteerAxis < 0f ? "" : $"steers {Controller.customSteerAxis}",
                "Right" => Controller.customSteerAxis > 0f ? "" : $"steers {Controller.customSteerAxis}",
                "Forward" => Controller.rawCustomAccelerationAxis > 0f ? "" : $"pedals {Controller.rawCustomAccelerationAxis}",
                "Backward" => Controller.rawCustomAccelerationAxis < 0f ? "" : $"pedals {Controller.rawCustomAccelerationAxis}",
                "Sprint" => Controller.sprint ? "" : "no sprint",
                _ => Controller.bunnyHopInputState == 1 ? "" : $"hop state {Controller.bunnyHopInputState}",
            };
            Assert.True(effect == "", $"{input} ({where}) pressed '{button}' but the bicycle {effect}");
            // Must let go of the stick as well as the keys, or the next row would find two buttons
            // pressed. The 60 frames give the axes time to return.
            Keys.ReleaseAll();
            Run.Step(60, Frame);
        }
    }

    [Fact]
    public void Backspace_presses_the_level_respawn_button()
    {
        LoadLevel();
        var start = ActivityManager.Instance.CurrentActivity.PlayerInitPosition!.Position;
        Keys.Hold(KeyCode.UpArrow);
        Seconds(3f);
        Keys.Release(KeyCode.UpArrow);
        // Proves the ride left the start; otherwise the final distance check would pass without
        // any respawn.
        Assert.True(Vector3.Distance(start, Position) > 5f);
        Keys.Hold(KeyCode.Backspace);
        Run.Step(2, Frame);
        Keys.Release(KeyCode.Backspace);
        Run.Step(2, Frame);
        Assert.True(Vector3.Distance(start, Position) < 0.3f, $"the bicycle is at {Position}, the start at {start}");
    }
}
