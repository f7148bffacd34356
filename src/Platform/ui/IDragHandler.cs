namespace HazardRide.Platform.Ui;

/// <summary>
/// A component that follows a pointer dragged from its object. A drag begins once the pointer has
/// moved past the drag threshold (or at once when <see cref="DragsAtOnce"/>); from then on the
/// pointer no longer clicks, and a different object that took its down is told it lifted.
/// </summary>
public interface IDragHandler
{
    /// <summary>True to begin dragging on the first movement, ignoring the threshold.</summary>
    bool DragsAtOnce => false;
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
