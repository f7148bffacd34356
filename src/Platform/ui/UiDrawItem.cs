namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Mathematics;

/// <summary>
/// One thing for the renderer to draw, in order (later items over earlier ones). Rectangles are
/// screen pixels from the bottom-left corner, y up; sizes given in reference units by the
/// components (font size, corner radius) are already turned into pixels here.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }
    /// <summary>The graphic this item draws (its <see cref="Image"/> or <see cref="Text"/>).</summary>
    public Graphic Graphic { get; init; }
    public Rect Rect { get; init; }
    /// <summary>Only the part inside this rectangle is visible (the whole screen when not clipped).</summary>
    public Rect Clip { get; init; }
    public bool IsClipped { get; init; }
    /// <summary>The colour to draw with, state tint included.</summary>
    public Color Color { get; init; }
    /// <summary>Pixels per reference unit at this item.</summary>
    public float Scale { get; init; }
    public int SortOrder { get; init; }

    public Image? Image => Graphic as Image;
    public Text? Text => Graphic as Text;
    /// <summary>For images: the sprite, if any.</summary>
    public Sprite? Sprite => (Graphic as Image)?.Sprite;
    /// <summary>For images: the texture to sample (the sprite's, else the image's own), if any.</summary>
    public Texture2D? Texture => Graphic is Image i ? i.Sprite?.Texture ?? i.Texture : null;
    /// <summary>For rounded images: the corner radius in pixels.</summary>
    public float CornerRadiusPixels => Graphic is Image i ? i.CornerRadius * Scale : 0f;
    /// <summary>For texts: the font size in pixels.</summary>
    public float FontSizePixels => Graphic is Text t ? t.FontSize * Scale : 0f;
}
