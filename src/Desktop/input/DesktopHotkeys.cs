namespace HazardRide.Desktop.Input;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Input;

/// <summary>
/// The desktop's own keys: F3 shows or hides the frame-rate overlay, F11 turns fullscreen on and
/// off for this run. They are read from the engine's input, as every game key is, so a tap
/// pressed and released between two frames counts; the window library's key state alone misses
/// a key that is up again by the time it is polled.
/// </summary>
internal static class DesktopHotkeys
{
    /// <summary>Acts on the keys pressed in the engine frame just run.</summary>
    public static void Apply(Engine engine, Action toggleOverlay)
    {
        var input = InputState.For(engine);
        if (input.GetKeyDown(KeyCode.F3)) toggleOverlay();
        if (input.GetKeyDown(KeyCode.F11))
        {
            var display = DisplayOptions.Of(engine);
            display.Fullscreen = !display.Fullscreen;
        }
    }
}
