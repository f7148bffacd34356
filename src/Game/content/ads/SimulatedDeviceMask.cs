/*
 * Builds four black bars once, on a canvas of their own, and refits them each frame round the
 * rectangle the scene's safe-area fitter reports.
 */
namespace HazardRide.Game.Content.Ads;

using HazardRide.Game.Promo;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>Draws in black what a simulated phone's notch, corners and home bar cover: the screen outside its safe area.</summary>
public class SimulatedDeviceMask : Behaviour
{
    private RectTransform[] bars = [];

    protected override void OnCreate()
    {
        var root = RectTransform.CreateObject("Mask", Transform);
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = 5000;
        // One canvas unit must equal one screen pixel, since OnFrame hands pixel measures straight
        // to the bars.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        bars = Enumerable.Range(0, 4).Select(i =>
        {
            var bar = RectTransform.CreateObject("Bar " + i, root.Transform);
            // With anchors and pivot at zero, Place's x and y are the bar's lower-left corner on
            // screen.
            bar.AnchorMin = bar.AnchorMax = bar.Pivot = Vector2.zero;
            var image = bar.SceneObject.AddComponent<Image>();
            image.Color = Color.black;
            image.RaycastTarget = false;
            return bar;
        }).ToArray();
    }

    protected override void OnFrame()
    {
        var fitter = Scenes.FindFirst<KiroAdsSafeArea>();
        if (fitter is null) return;
        var s = fitter.GetSafeArea();
        float w = Screen.Width, h = Screen.Height;
        Place(bars[0], 0, 0, s.x, h);                        // left
        // On a 2400-wide screen with s.x 100 and s.width 2200, this bar starts at 2300 and is 100
        // wide.
        Place(bars[1], s.x + s.width, 0, w - s.x - s.width, h); // right
        Place(bars[2], 0, 0, w, s.y);                        // bottom
        Place(bars[3], 0, s.y + s.height, w, h - s.y - s.height); // top
    }

    private static void Place(RectTransform bar, float x, float y, float width, float height)
    {
        bar.AnchoredPosition = new Vector2(x, y);
        // A safe area reaching past a screen edge gives a negative size, which is held at zero.
        bar.SizeDelta = new Vector2(MathF.Max(0, width), MathF.Max(0, height));
    }
}
