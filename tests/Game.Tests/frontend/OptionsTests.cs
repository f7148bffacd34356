/*
 * Checks the player's options from three sides: the settings panel, a later run that reads the
 * stored values, and the touch buttons in a level. A click in the panel has to change the caption
 * and the stored preference together, and for fullscreen and shadows the live DisplayOptions too,
 * so these are compared side by side. The restart test creates two runners of its own on one
 * folder; the other tests use the engine of the base class.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

public class OptionsTests : FrontendTest
{
    private string Caption(string button) => Find(button).GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void The_settings_change_the_display_options_and_store_them()
    {
        Open(MainMenuScene.Name);
        Click("Settings");
        // The state with nothing stored; the clicks below are counted from here.
        Assert.Equal(("OFF", "MEDIUM", "SHOWN"), (Caption("Fullscreen"), Caption("Shadows"), Caption("Touch buttons")));

        Click("Fullscreen");
        Click("Shadows");
        Click("Touch buttons");
        var display = DisplayOptions.Of(Engine);
        Assert.True(display.Fullscreen);
        Assert.Equal(ShadowQuality.High, display.Shadows);
        Assert.Equal(("ON", "HIGH", "HIDDEN"), (Caption("Fullscreen"), Caption("Shadows"), Caption("Touch buttons")));
        // The last key stores hiding, not showing, so 1 goes with HIDDEN. GhostOffKey below is
        // turned round in the same way.
        Assert.Equal((1, (int)ShadowQuality.High, 1),
            (Prefs.GetInt(PlayerOptions.FullscreenKey), Prefs.GetInt(PlayerOptions.ShadowsKey), Prefs.GetInt(PlayerOptions.HideTouchButtonsKey)));

        Assert.Equal("ON", Caption("Ghost"));               // the best ride's ghost rides unless turned off
        Click("Ghost");
        Assert.Equal(("OFF", false, 1), (Caption("Ghost"), PlayerOptions.Ghost, Prefs.GetInt(PlayerOptions.GhostOffKey)));

        Click("Shadows");                                   // after high comes off, then round again
        Assert.Equal(ShadowQuality.Off, display.Shadows);

        // Set without the panel, so the caption must follow the live value and not count its own
        // clicks.
        display.Fullscreen = false;                         // the desktop's F11 flips the same value
        Run.Step();
        Assert.Equal("OFF", Caption("Fullscreen"));
    }

    /// <summary>
    /// Fullscreen takes 7 as on, without a warning. Shadow qualities 9 and -1 are unknown, so
    /// Medium stays and a warning is logged, while 0 is a real choice, Off, and must not be taken
    /// for a missing value.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, ShadowQuality.High, false)]
    [InlineData(0, 0, false, ShadowQuality.Off, false)]
    [InlineData(7, 9, true, ShadowQuality.Medium, true)]
    [InlineData(0, -1, false, ShadowQuality.Medium, true)]
    public void The_next_run_starts_with_the_stored_choices_and_a_value_it_does_not_know_keeps_the_default(
        int fullscreen, int shadows, bool expectFullscreen, ShadowQuality expectShadows, bool warned)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hr-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first run before the next one starts on the same folder, as a
            // restart of the program would.
            using (var first = new HeadlessRunner(folder, persistPreferences: true))
            {
                first.Engine.Prefs.SetInt(PlayerOptions.FullscreenKey, fullscreen);
                first.Engine.Prefs.SetInt(PlayerOptions.ShadowsKey, shadows);
            }
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder it uses.
            using var next = new HeadlessRunner(folder, persistPreferences: true);
            HazardRide.Game.Content.GameScenes.Register(next.Engine);
            var display = DisplayOptions.Of(next.Engine);
            Assert.Equal(expectFullscreen, display.Fullscreen);
            Assert.Equal(expectShadows, display.Shadows);
            Assert.Equal(warned, next.Logs.Contains("shadow quality"));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hidden_touch_buttons_are_neither_drawn_nor_touched_but_the_keys_still_press_them(bool shown)
    {
        PlayerOptions.TouchButtons = shown;
        Open(GameScenes.SceneOfLevel(0));
        Run.Step(5);
        var forward = Find("Forward");
        var button = forward.GetComponent<Selectable>()!;
        Assert.Equal(shown, forward.GetComponent<Graphic>()!.Enabled);
        // With the button hidden, a hit on something behind it is as good as no hit; only Forward
        // itself must not be found.
        var hit = UiSystem.Current.Raycast(Centre(forward));
        Assert.Equal(shown, hit is not null && hit.SceneObject == forward);

        // The key presses the same Selectable that a finger would, so hiding has to leave the
        // button itself working.
        Keys.Hold(KeyCode.UpArrow);
        Run.Step(2);
        Assert.True(button.IsPressed);
        Keys.Release(KeyCode.UpArrow);
        Run.Step(2);
        Assert.False(button.IsPressed);
    }
}
