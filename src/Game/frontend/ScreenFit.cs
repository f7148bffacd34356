namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Scales a menu canvas so its shorter side is always <see cref="ShortSide"/> reference units, in
/// a landscape window and a portrait one alike: a screen laid out inside a square of that size
/// fits every window shape, and the longer side only adds room.
/// </summary>
public class ScreenFit : Behaviour
{
    public const float ShortSide = 720f;

    protected override void OnCreate() => Fit();

    // After the frame's steps, so the picture drawn this frame uses the window's shape of this frame.
    protected override void OnAfterFrame() => Fit();

    private void Fit()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(ShortSide, ShortSide);
        // Matching the height fits the short side of a landscape window, the width a portrait one.
        canvas.MatchWidthOrHeight = Screen.Width >= Screen.Height ? 1f : 0f;
    }
}
