namespace HazardRide.Platform.Ui;

/// <summary>A component told when a pointer that went down on its object lifts, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
