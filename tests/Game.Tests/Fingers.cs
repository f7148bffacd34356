namespace HazardRide.Game.Tests;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

/// <summary>Presses on the screen as a player's finger or mouse makes them.</summary>
public static class Fingers
{
    /// <summary>A finger down and up on the middle of an object, a frame each.</summary>
    public static void Click(this ScriptedInput input, HeadlessRunner run, SceneObject target)
    {
        var centre = target.GetComponent<RectTransform>()!.ScreenRect.center;
        input.PointerDown(0, centre);
        run.Step();
        input.PointerUp(0);
        run.Step();
    }
}
