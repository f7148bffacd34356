namespace HazardRide.Platform.Ui;

/// <summary>How the renderer fills an image's rectangle.</summary>
public enum ImageMode
{
    /// <summary>The picture (or a flat colour) stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>A rectangle with rounded corners of <see cref="Image.CornerRadius"/>.</summary>
    Rounded,
}
