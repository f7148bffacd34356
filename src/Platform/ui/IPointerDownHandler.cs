namespace HazardRide.Platform.Ui;

/// <summary>A component told when a pointer goes down on its object (or on a child that does not handle it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
