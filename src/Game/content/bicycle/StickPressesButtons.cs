namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;

/// <summary>
/// Presses the riding buttons from the gamepad stick, as a thumb on the screen would: the stick
/// (read through the raw "Horizontal" and "Vertical" axes) held in a direction holds that
/// direction's button, and lets it go when it returns.
/// </summary>
public sealed class StickPressesButtons : Behaviour
{
    private MobileButtonHandler? forward, backward, left, right;
    private int heldX, heldY;

    protected override void OnStart()
    {
        forward = Find("Forward");
        backward = Find("Backward");
        left = Find("Left");
        right = Find("Right");
    }

    protected override void OnFrame()
    {
        heldX = Hold(Input.GetAxisRaw("Horizontal"), heldX, right, left);
        heldY = Hold(Input.GetAxisRaw("Vertical"), heldY, forward, backward);
    }

    // Only releases what it pressed itself, so a finger or key on the same button is not cut short.
    private int Hold(float axis, int held, MobileButtonHandler? positive, MobileButtonHandler? negative)
    {
        int now = axis > 0f ? 1 : axis < 0f ? -1 : 0;
        if (now == held) return held;
        var was = held > 0 ? positive : held < 0 ? negative : null;
        if (was && was!.buttonPressed == was.direction) was.buttonPressed = 0;
        var next = now > 0 ? positive : now < 0 ? negative : null;
        if (next) next!.buttonPressed = next.direction;
        return now;
    }

    private MobileButtonHandler? Find(string name)
    {
        var t = Transform.Find(name);
        return t ? t!.SceneObject.GetComponent<MobileButtonHandler>() : null;
    }
}
