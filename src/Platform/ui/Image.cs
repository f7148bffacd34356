namespace HazardRide.Platform.Ui;

/// <summary>
/// A picture or a flat colour filling its rectangle: a sprite (a part of a texture), a whole
/// texture, or nothing (a panel of <see cref="Graphic.Color"/>). The sprite wins when both are set.
/// </summary>
public sealed class Image : Graphic
{
    private float cornerRadius;

    public Sprite? Sprite { get; set; }
    public Texture2D? Texture { get; set; }
    public ImageMode Mode { get; set; } = ImageMode.Simple;

    /// <summary>Corner radius in reference units for <see cref="ImageMode.Rounded"/> (0 or more).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(CornerRadius), value, "must be 0 or more");
    }
}
