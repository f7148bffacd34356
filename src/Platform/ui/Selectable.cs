namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Base of the controls a pointer works (buttons, sliders): an interactable switch, and colour
/// tints for the normal, pressed and disabled states multiplied into the target graphic (by
/// default the graphic on the same object). Pressing one makes it the selected object.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private int pressCount;

    /// <summary>A control that is not interactable ignores pointers (but still blocks what lies behind it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic whose colour shows the state.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (IsAlive(targetGraphic) && ReferenceEquals(targetGraphic!.tintedBy, this)) targetGraphic.tintedBy = null;
            targetGraphic = value;
            if (value is not null) value.tintedBy = this;
        }
    }

    public Color NormalColor { get; set; } = Color.white;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a pointer that went down on this control is held.</summary>
    public bool IsPressed => pressCount > 0;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    // Builders may add the graphic after the control, so look again whenever it comes on.
    protected internal override void OnCreate() => FindTargetGraphic();
    protected internal override void OnEnabled() => FindTargetGraphic();

    private void FindTargetGraphic()
    {
        if (targetGraphic is null && GetComponent<Graphic>() is { } g) TargetGraphic = g;
    }

    protected internal override void OnDisabled() => pressCount = 0;

    protected internal override void OnCloned() => pressCount = 0;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (Interactable) pressCount++;
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (pressCount > 0) pressCount--;
    }
}
