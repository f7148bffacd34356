namespace HazardRide.Platform.Ui;

/// <summary>A component told when a pointer goes down and lifts on its object without dragging away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
