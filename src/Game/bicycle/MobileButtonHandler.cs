namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>
/// An on-screen riding button: reports <see cref="direction"/> while a pointer is down on it and
/// 0 otherwise. Several pointers are not counted: the first release clears the value.
/// </summary>
public sealed class MobileButtonHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public int buttonPressed;
    /// <summary>The value reported while pressed (Forward 1, Backward −1, Right 1, Left −1, Sprint 1, BHop 1).</summary>
    public int direction;

    public void OnPointerDown(PointerEvent e) => buttonPressed = direction;

    public void OnPointerUp(PointerEvent e) => buttonPressed = 0;
}
