namespace HazardRide.Platform.Ui;

/// <summary>A component told when the wheel turns over its object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
