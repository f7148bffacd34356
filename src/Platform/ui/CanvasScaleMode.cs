namespace HazardRide.Platform.Ui;

/// <summary>How a canvas turns reference units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen, matching its width, its height or a blend (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
    /// <summary>One unit keeps the same physical size: the screen's dpi over <see cref="Canvas.ReferenceDpi"/>.</summary>
    ConstantPhysicalSize,
}
