namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 unless set), always
/// kept inside them. A pointer pressed or dragged on the slider sets the value from its place along
/// the track (the fill's parent, else the slider itself). The fill rectangle's anchors and the
/// handle's follow the value. <see cref="OnValueChanged"/> runs with the new value whenever it changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float min, max = 1f, value;
    private bool wholeNumbers;
    private RectTransform? fillRect, handleRect;
    private SliderDirection direction;

    public EventList<float> OnValueChanged { get; } = new();

    public float MinValue { get => min; set { min = Finite(value, nameof(MinValue)); Set(this.value, true); } }
    public float MaxValue { get => max; set { max = Finite(value, nameof(MaxValue)); Set(this.value, true); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(Finite(value, nameof(Value)), true); }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Maths.InverseLerp(min, max, value);
        set => Value = Maths.Lerp(min, max, Finite(value, nameof(NormalizedValue)));
    }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    /// <summary>Placed at the value along the track.</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(Finite(v, nameof(Value)), false);

    bool IDragHandler.DragsAtOnce => true;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!e.FromKey) FollowPointer(e);
    }

    public void OnBeginDrag(PointerEvent e) => FollowPointer(e);
    public void OnDrag(PointerEvent e) => FollowPointer(e);
    public void OnEndDrag(PointerEvent e) { }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void FollowPointer(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var track = IsAlive(fillRect) && fillRect!.Transform.Parent is { } p && p.SceneObject.GetComponent<RectTransform>() is { } pr
            ? pr.ScreenRect : GetComponent<RectTransform>()?.ScreenRect;
        if (track is not { } r) return;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal ? Maths.InverseLerp(r.xMin, r.xMax, e.Position.x) : Maths.InverseLerp(r.yMin, r.yMax, e.Position.y);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        Value = Maths.Lerp(min, max, t);
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Maths.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (IsAlive(fillRect))
        {
            Vector2 a0 = Vector2.zero, a1 = Vector2.one;
            if (reversed) a0[axis] = 1f - n; else a1[axis] = n;
            fillRect!.AnchorMin = a0; fillRect.AnchorMax = a1;
        }
        if (IsAlive(handleRect))
        {
            Vector2 a0 = handleRect!.AnchorMin, a1 = handleRect.AnchorMax;
            a0[axis] = a1[axis] = reversed ? 1f - n : n;
            if (axis == 0) { a0.y = 0f; a1.y = 1f; } else { a0.x = 0f; a1.x = 1f; }
            handleRect.AnchorMin = a0; handleRect.AnchorMax = a1;
        }
    }

    private float Finite(float v, string what) =>
        float.IsFinite(v) ? v : throw new ArgumentException($"non-finite slider {what} {v} refused on '{Name}'");
}
