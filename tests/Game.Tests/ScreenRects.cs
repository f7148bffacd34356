namespace HazardRide.Game.Tests;

using HazardRide.Game.Content.Frontend;
using HazardRide.Platform.Mathematics;

/// <summary>Rectangles on the screen, as the layout tests compare them (pixels, from the bottom left).</summary>
public static class ScreenRects
{
    /// <summary>The top middle of a window, where the ad layer's banner shows: 480 × 96 units of the window's 720-unit short side.</summary>
    public static Rect Banner(int width, int height)
    {
        float unit = MathF.Min(width, height) / 720f;
        return new Rect(width / 2f - 240f * unit, height - MenuKit.BannerBand * unit, 480f * unit, MenuKit.BannerBand * unit);
    }

    public static bool Inside(Rect r, Rect bounds, float slack = 1f) =>
        r.xMin >= bounds.xMin - slack && r.yMin >= bounds.yMin - slack && r.xMax <= bounds.xMax + slack && r.yMax <= bounds.yMax + slack;

    /// <summary>Whether two rectangles share more than half a pixel each way.</summary>
    public static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
