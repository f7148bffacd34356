namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The root of a screen-space UI layer. It always covers the whole screen; its children are laid
/// out inside it in reference units scaled to pixels by <see cref="ScaleMode"/>. Canvases are
/// drawn and hit-tested by <see cref="SortOrder"/> (higher on top; equal orders keep the order in
/// which they were enabled), and inside a canvas in hierarchy order (later siblings on top). A
/// canvas below another canvas starts a layer of its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 referenceResolution = new(1920f, 1080f);
    private float match = 0.5f, scaleFactor = 1f, referenceDpi = 96f;

    /// <summary>Layer order: higher sort orders draw over lower ones and are hit first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was designed for (both sides above 0).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.x > 0f && value.y > 0f) || !float.IsFinite(value.x) || !float.IsFinite(value.y))
                throw new ArgumentOutOfRangeException(nameof(ReferenceResolution), value, "the reference resolution needs two finite sides above 0");
            referenceResolution = value;
        }
    }

    /// <summary>With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>: 0 fits the width, 1 the height, between blends them logarithmically; limited to 0..1.</summary>
    public float MatchWidthOrHeight { get => match; set => match = float.IsFinite(value) ? Maths.Clamp01(value) : throw new ArgumentException("match must be finite"); }

    /// <summary>Pixels per unit with <see cref="CanvasScaleMode.ConstantPixelSize"/> (above 0).</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(ScaleFactor), value, "must be above 0"); }

    /// <summary>The dpi at which one unit is one pixel, with <see cref="CanvasScaleMode.ConstantPhysicalSize"/>.</summary>
    public float ReferenceDpi { get => referenceDpi; set => referenceDpi = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(ReferenceDpi), value, "must be above 0"); }

    /// <summary>Pixels per reference unit on the current screen.</summary>
    public float CurrentScale => ScaleFactorFor(Engine.Current.Device);

    internal float ScaleFactorFor(DeviceInfo device)
    {
        float w = device.ScreenWidth, h = device.ScreenHeight;
        if (!(w > 0f && h > 0f)) return 0f;
        switch (ScaleMode)
        {
            case CanvasScaleMode.ConstantPixelSize:
                return scaleFactor;
            case CanvasScaleMode.ConstantPhysicalSize:
                return device.Dpi > 0f && float.IsFinite(device.Dpi) ? device.Dpi / referenceDpi : 1f;
            default:
                float lw = MathF.Log2(w / referenceResolution.x), lh = MathF.Log2(h / referenceResolution.y);
                return MathF.Pow(2f, lw + (lh - lw) * match);
        }
    }

    protected internal override void OnEnabled() => UiSystem.For(Engine.Current).AddCanvas(this);
    protected internal override void OnDisabled() => UiSystem.For(Engine.Current).RemoveCanvas(this);
}
