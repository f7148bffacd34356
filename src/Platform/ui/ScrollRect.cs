namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (by default the scroll
/// view's own rectangle, which then clips its children). Dragging anywhere on it, the wheel, or
/// setting <see cref="NormalizedPosition"/> moves the content; it never leaves the viewport's
/// edges. An axis whose content fits inside the viewport does not move. Normalised positions run
/// 0..1: horizontally 0 shows the left end, vertically 0 the bottom and 1 the top.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    private float sensitivity = 40f;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; null uses the scroll view's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Reference units the content moves per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => sensitivity;
        set => sensitivity = float.IsFinite(value) ? value : throw new ArgumentException("scroll sensitivity must be finite");
    }

    /// <summary>Runs with the normalised position whenever the content moves.</summary>
    public EventList<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.x); SetNormalized(1, value.y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    protected internal override void OnEnabled()
    {
        if (ViewRect() is { } v) v.ClipsChildren = true;
    }

    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => MoveBy(e.Delta);
    public void OnEndDrag(PointerEvent e) { }

    public void OnScroll(PointerEvent e)
    {
        if (!IsAlive(Content)) return;
        Vector2 s = Content!.PixelScale;
        var d = e.ScrollDelta;
        // A plain wheel scrolls vertically; on a horizontal-only view it scrolls sideways.
        if (!Vertical && d.x == 0f) d = new Vector2(-d.y, 0f);
        MoveBy(new Vector2(-d.x * sensitivity * s.x, -d.y * sensitivity * s.y));
    }

    private RectTransform? ViewRect() => IsAlive(Viewport) ? Viewport : GetComponent<RectTransform>();

    // Offsets in pixels: how far the viewport's lower edge is past the content's, and how much content is hidden.
    private bool Measure(int axis, out float offset, out float hidden)
    {
        offset = hidden = 0f;
        var view = ViewRect();
        if (!IsAlive(Content) || view is null || !(axis == 0 ? Horizontal : Vertical)) return false;
        Rect v = view.ScreenRect, c = Content!.ScreenRect;
        offset = axis == 0 ? v.xMin - c.xMin : v.yMin - c.yMin;
        hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        return hidden > 0f;
    }

    private float GetNormalized(int axis) => Measure(axis, out float offset, out float hidden) ? Maths.Clamp01(offset / hidden) : 0f;

    private void SetNormalized(int axis, float n)
    {
        if (!float.IsFinite(n)) throw new ArgumentException($"non-finite scroll position {n} refused on '{Name}'");
        if (!Measure(axis, out float offset, out float hidden)) return;
        Vector2 d = Vector2.zero;
        d[axis] = offset - Maths.Clamp01(n) * hidden;
        Shift(d);
    }

    private void MoveBy(Vector2 pixels)
    {
        if (!IsActiveAndEnabled) return;
        Vector2 d = Vector2.zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Measure(axis, out float offset, out float hidden)) continue;
            // Moving the content by +d lowers the offset by d; keep the offset inside 0..hidden.
            float target = Maths.Clamp(offset - pixels[axis], 0f, hidden);
            d[axis] = offset - target;
        }
        Shift(d);
    }

    private void Shift(Vector2 pixels)
    {
        if (pixels.x == 0f && pixels.y == 0f) return;
        var parent = Content!.Transform.Parent;
        Vector2 s = parent is null ? Vector2.one : ParentScale(parent.SceneObject);
        Content.AnchoredPosition += new Vector2(s.x == 0f ? 0f : pixels.x / s.x, s.y == 0f ? 0f : pixels.y / s.y);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private static Vector2 ParentScale(SceneObject o)
    {
        RectTransform.Resolve(o, out _, out var s);
        return s;
    }
}
