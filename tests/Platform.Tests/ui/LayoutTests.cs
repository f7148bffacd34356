/*
 * Checks how anchors, pivot, position, size and canvas scale combine into screen rectangles. The
 * two theories take their rows from Placements and Scales, and the facts cover nesting, offsets
 * and changes of screen size. A plain UiRig has a 1000×500 screen at one pixel per unit, so those
 * expectations can be worked out by hand; tests about scaling pass their own screen size.
 * ScreenRect gives the new result right after a property changes, while the draw list is read only
 * after a step.
 */
namespace HazardRide.Platform.Tests.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class LayoutTests
{
    // Parent: the whole 1000×500 screen at one pixel per unit.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.zero, new(200, 100), new Rect(400, 200, 200, 100) },
        { "top-right corner, pivot at its corner", Vector2.one, Vector2.one, Vector2.one, new(-10, -20), new(100, 50), new Rect(890, 430, 100, 50) },
        { "stretched with a margin", Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, new(-40, -20), new Rect(20, 10, 960, 480) },
        { "bottom strip", Vector2.zero, new(1, 0), new(0.5f, 0), new(0, 30), new(0, 60), new Rect(0, 30, 1000, 60) },
        { "left half, pushed right", Vector2.zero, new(0.5f, 1), new(0, 0.5f), new(15, 0), Vector2.zero, new Rect(15, 0, 500, 500) },
        { "app-open window lifted", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 350), new(0, 480), new Rect(0, 360, 1000, 480) },
    };

    /// <summary>
    /// Along each axis the size is the anchor span times the parent's size plus SizeDelta, and the
    /// pivot lands on its anchor point plus AnchoredPosition. For the lifted window the height is 0
    /// + 480 and the pivot sits at y = 250 + 350 = 600, so the bottom edge is at 600 - 240 = 360.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(string what, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var rig = new UiRig();
        RectTransform rt = null!;
        rig.Build(root =>
        {
            rt = RectTransform.CreateObject("X", root);
            rt.AnchorMin = min; rt.AnchorMax = max; rt.Pivot = pivot;
            rt.AnchoredPosition = pos; rt.SizeDelta = size;
        });
        // The row's name and the actual rectangle go into the message, because a bare true/false
        // assert would show neither.
        Assert.True(expected == rt.ScreenRect, $"{what}: {rt.ScreenRect}");
    }

    [Fact]
    public void Children_are_placed_in_their_parent_and_scaled_with_it()
    {
        using var rig = new UiRig();
        RectTransform panel = null!, child = null!;
        rig.Build(root =>
        {
            panel = UiRig.Box("Panel", root, 100, 100, 400, 200);
            child = RectTransform.CreateObject("Child", panel.Transform);
            // Anchors and pivot all at the top-right corner pin the child to the panel's corner at
            // (500, 300), so it starts at (500 - 50, 300 - 20).
            child.AnchorMin = child.AnchorMax = Vector2.one;
            child.Pivot = Vector2.one;
            child.SizeDelta = new Vector2(50, 20);
        });
        Assert.Equal(new Rect(450, 280, 50, 20), child.ScreenRect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);   // about the panel's pivot, its bottom-left corner
        Assert.Equal(new Rect(100, 100, 200, 100), panel.ScreenRect);
        // The panel's top-right corner is now at (300, 200) and the child is half as large, which
        // gives (300 - 25, 200 - 10).
        Assert.Equal(new Rect(275, 190, 25, 10), child.ScreenRect);
        // Size stays in the element's own units; the scale shows only in ScreenRect.
        Assert.Equal(new Vector2(50, 20), child.Size);
    }

    [Fact]
    public void Offsets_move_one_corner_and_leave_the_other()
    {
        using var rig = new UiRig();
        RectTransform rt = null!;
        rig.Build(root => { rt = RectTransform.CreateObject("X", root); rt.StretchToParent(); });
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // The left and right offsets take 10 + 30 off the width of 1000, and the bottom and top
        // ones 20 + 40 off the height of 500.
        Assert.Equal(new Rect(10, 20, 960, 440), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        // Only the bottom-left corner moves back; the top-right one stays at (970, 460).
        rt.OffsetMin = Vector2.zero;
        Assert.Equal(new Rect(0, 0, 970, 460), rt.ScreenRect);

        // Anchors from a safe area: the panel covers exactly that part of the screen.
        rig.Run.Engine.Device.SafeAreaOverride = new Rect(44, 0, 912, 479);
        var safe = rig.Run.Engine.Device.SafeArea;
        // Clears the offsets left from above, which would otherwise shift the panel's edges away
        // from the anchors set next.
        rt.StretchToParent();
        // Anchors are fractions of the parent, hence the division by the screen's 1000×500: the
        // left edge becomes 0.044 and the right one 956 / 1000 = 0.956.
        rt.AnchorMin = new Vector2(safe.x / 1000f, safe.y / 500f);
        rt.AnchorMax = new Vector2(safe.xMax / 1000f, safe.yMax / 500f);
        var r = rt.ScreenRect;
        // Width and height come from subtracting scaled fractions, so they are rounded to hide
        // float error.
        Assert.Equal((44f, 0f, 912f, 479f), (r.x, r.y, MathF.Round(r.width, 3), MathF.Round(r.height, 3)));

        Assert.Throws<ArgumentException>(() => rt.AnchorMin = new Vector2(float.NaN, 0));
    }

    public static TheoryData<CanvasScaleMode, int, int, float, float, float> Scales => new()
    {
        { CanvasScaleMode.ScaleWithScreenSize, 1920, 1080, 0.5f, 96, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, 960, 540, 0.5f, 96, 0.5f },
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 1920, 0f, 96, 0.5625f },              // portrait, fit width
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 1920, 1f, 96, 16f / 9f },              // portrait, fit height
        { CanvasScaleMode.ScaleWithScreenSize, 1080, 1920, 0.5f, 96, 1f },                  // the blend is the geometric mean: √(0.5625 · 1.777…) = 1
        { CanvasScaleMode.ConstantPhysicalSize, 1280, 720, 0.5f, 192, 2f },
        { CanvasScaleMode.ConstantPixelSize, 3000, 2000, 0.5f, 96, 1f },
    };

    /// <summary>
    /// In screen-size mode the two candidates are width / 1920 and height / 1080, and the match
    /// value picks or blends them. At 960×540 both are 0.5, so the match makes no difference. In
    /// the physical mode 192 dpi gives 192 / 96 = 2 whatever the screen size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scales))]
    public void The_canvas_scale_follows_the_screen(CanvasScaleMode mode, int w, int h, float match, float dpi, float expected)
    {
        using var rig = new UiRig(w, h);
        rig.Run.Engine.Device.Dpi = dpi;
        rig.Build(_ => { });
        rig.Canvas.ScaleMode = mode;
        rig.Canvas.ReferenceResolution = new Vector2(1920, 1080);
        rig.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, rig.Canvas.CurrentScale, 4);
    }

    [Fact]
    public void Turning_the_screen_moves_the_layout_and_an_empty_screen_shows_nothing()
    {
        using var rig = new UiRig(1920, 1080);
        RectTransform bar = null!;
        rig.Build(root =>
        {
            rig.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            rig.Canvas.ReferenceResolution = new Vector2(1920, 1080);
            // Fitting the width alone makes the scale after the turn depend only on 1080 / 1920 =
            // 0.5625.
            rig.Canvas.MatchWidthOrHeight = 0f;
            bar = RectTransform.CreateObject("TopBar", root);
            bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = Vector2.one; bar.Pivot = new Vector2(0.5f, 1);
            bar.SizeDelta = new Vector2(0, 100);
            bar.SceneObject.AddComponent<Image>();
        });
        Assert.Equal(new Rect(0, 980, 1920, 100), bar.ScreenRect);

        var device = rig.Run.Engine.Device;
        (device.ScreenWidth, device.ScreenHeight) = (1080, 1920);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        // The bar is 100 × 0.5625 = 56.25 pixels high and hangs from the top edge at 1920. No step
        // has run since the turn, so the rectangle follows the device size directly.
        Assert.Equal(new Rect(0, 1863.75f, 1080, 56.25f), bar.ScreenRect);

        rig.Run.Step();
        // Establishes that the bar is drawn after the turn, so that the zero count below is due to
        // the empty screen.
        Assert.Equal(1, rig.Ui.DrawItems.Length);
        (device.ScreenWidth, device.ScreenHeight) = (0, 0);   // minimised
        rig.Run.Step();
        Assert.Equal(0, rig.Ui.DrawItems.Length);
        Assert.Null(rig.Ui.Raycast(new Vector2(0, 0)));
    }
}
