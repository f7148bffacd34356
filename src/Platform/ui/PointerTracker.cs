namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>What one pointer (a touch, or a key standing in for a finger) is working right now.</summary>
internal sealed class PointerTracker
{
    public readonly PointerEvent Event = new();
    public SceneObject? Down, Up, Click, Drag;
    public bool Dragging, ClickEligible, Pressed;

    public void Reset()
    {
        Down = Up = Click = Drag = null;
        Dragging = ClickEligible = Pressed = false;
        Event.PressTarget = null;
        Event.Dragging = false;
        Event.Delta = Vector2.zero;
        Event.ScrollDelta = Vector2.zero;
    }
}
