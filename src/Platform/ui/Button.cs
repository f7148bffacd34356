namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;

/// <summary>A push button: a click (down and up on it without dragging away) runs <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>What a click runs: the scene's entries, then the listeners added at run time.</summary>
    public EventList OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
