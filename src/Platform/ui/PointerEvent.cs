namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// What a pointer handler is told. One instance per pointer is reused from event to event, so
/// read what you need during the call and do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer's id (a touch's finger id; key presses use negative ids).</summary>
    public int PointerId { get; internal set; }
    /// <summary>Where the pointer is, in screen pixels from the bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>How far it moved since the last event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel movement in notches (scroll events only): y positive scrolls up, x positive to the right.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object that took the pointer's down (null when none did).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>True once the pointer has moved far enough to count as a drag.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>True when a key pressed the element, not a finger.</summary>
    public bool FromKey { get; internal set; }
}
