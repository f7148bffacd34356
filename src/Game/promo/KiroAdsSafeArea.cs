namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Keeps a UI panel inside the screen's safe area (clear of notches, rounded corners and system
/// bars) by moving its anchors, horizontally, vertically or both. It checks again every frame when
/// the screen was upright portrait as it was enabled. On the desktop a phone's safe area can be
/// simulated (<see cref="Sim"/>, the command line's --device).
/// </summary>
public class KiroAdsSafeArea : Behaviour
{
    public enum SimDevice { None = 0, iPhoneX = 1, iPhoneXsMax = 2, Pixel3XL_LSL = 3, Pixel3XL_LSR = 4 }

    /// <summary>The device whose safe area is simulated; None uses the screen's own.</summary>
    public static SimDevice Sim = SimDevice.None;

    static KiroAdsSafeArea() => ClassState.Register(() => Sim = SimDevice.None);

    public readonly Rect[] NSA_iPhoneX = [new(0f, 102f / 2436f, 1f, 2202f / 2436f), new(132f / 2436f, 63f / 1125f, 2172f / 2436f, 1062f / 1125f)];
    public readonly Rect[] NSA_iPhoneXsMax = [new(0f, 102f / 2688f, 1f, 2454f / 2688f), new(132f / 2688f, 63f / 1242f, 2424f / 2688f, 1179f / 1242f)];
    public readonly Rect[] NSA_Pixel3XL_LSL = [new(0f, 0f, 1f, 2789f / 2960f), new(0f, 0f, 2789f / 2960f, 1f)];
    public readonly Rect[] NSA_Pixel3XL_LSR = [new(0f, 0f, 1f, 2789f / 2960f), new(171f / 2960f, 0f, 2789f / 2960f, 1f)];

    public RectTransform? Panel;
    public Rect LastSafeArea = new(0, 0, 0, 0);
    public Vector2Int LastScreenSize = new(0, 0);
    public ScreenOrientation? LastOrientation;
    public bool ConformX = true;
    public bool ConformY = true;
    public bool Logging;
    public bool IsPortrait;

    protected override void OnEnabled() => IsPortrait = Adds.IsPortrait;

    protected override void OnStart()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel is null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + Name);
            Destroy(SceneObject);
            return;
        }
        Refresh();
    }

    protected override void OnFrame()
    {
        if (IsPortrait) Refresh();
    }

    private void Refresh()
    {
        var safe = GetSafeArea();
        if (safe != LastSafeArea || Screen.Width != LastScreenSize.x || Screen.Height != LastScreenSize.y || Screen.Orientation != LastOrientation)
        {
            LastScreenSize = new Vector2Int(Screen.Width, Screen.Height);
            LastOrientation = Screen.Orientation;
            ApplySafeArea(safe);
        }
    }

    /// <summary>The safe area in pixels from the bottom left: the screen's, or the simulated device's.</summary>
    public Rect GetSafeArea()
    {
        var safe = Screen.SafeArea;
        if (Sim == SimDevice.None) return safe;
        var rects = Sim switch
        {
            SimDevice.iPhoneX => NSA_iPhoneX,
            SimDevice.iPhoneXsMax => NSA_iPhoneXsMax,
            SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL,
            _ => NSA_Pixel3XL_LSR,
        };
        var n = Screen.Width < Screen.Height ? rects[0] : rects[1];
        return new Rect(n.x * Screen.Width, n.y * Screen.Height, n.width * Screen.Width, n.height * Screen.Height);
    }

    private void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        if (!ConformX) r = r with { x = 0, width = Screen.Width };
        if (!ConformY) r = r with { y = 0, height = Screen.Height };
        if (Screen.Width > 0 && Screen.Height > 0 && Panel is not null)
        {
            var min = new Vector2(r.x / Screen.Width, r.y / Screen.Height);
            var max = new Vector2((r.x + r.width) / Screen.Width, (r.y + r.height) / Screen.Height);
            // A value that is not a number fails these tests too, and nothing is set.
            if (min.x >= 0 && min.y >= 0 && max.x >= 0 && max.y >= 0)
            {
                Panel.AnchorMin = min;
                Panel.AnchorMax = max;
            }
        }
        if (Logging)
            Log.Info(string.Format("New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}", Name, r.x, r.y, r.width, r.height, Screen.Width, Screen.Height));
    }
}
