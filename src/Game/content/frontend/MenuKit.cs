namespace HazardRide.Game.Content.Frontend;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Builders shared by the splash, the main menu and level selection: the screen's canvas (fitted
/// to a 720-unit short side, see <see cref="ScreenFit"/>), the sunset backdrop, the title, icon
/// buttons, the loading panel with its bar, and the keyboard navigator with its highlight.
/// </summary>
internal static class MenuKit
{
    public static readonly Color Dusk = new(0.13f, 0.27f, 0.55f);
    public static readonly Color Glow = new(0.99f, 0.68f, 0.38f);
    public static readonly Color Dirt = new(0.30f, 0.21f, 0.15f);
    public static readonly Color Sand = new(0.98f, 0.80f, 0.42f);

    /// <summary>Height kept free across the top middle of every screen, where the ad layer's top banner shows.</summary>
    public const float BannerBand = 96f;

    /// <summary>Height of the band of ground along the bottom.</summary>
    public const float GroundHeight = 64f;

    /// <summary>A canvas for a whole screen; its children are laid out in a 720-unit short side.</summary>
    public static (Canvas Canvas, Transform Root) Screen(string name)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<ScreenFit>();
        return (canvas, o.Transform);
    }

    /// <summary>The evening sky fading into a band of dirt at the bottom.</summary>
    public static void Backdrop(Transform root)
    {
        var sky = UiKit.Fill("Sky", root);
        var image = UiKit.Paint(sky, Color.white);
        image.Texture = Icons.Gradient(Dusk, Glow);
        image.RaycastTarget = false;
        var ground = UiKit.Rect("Ground", root, new Vector2(0.5f, 0f), Vector2.zero, new Vector2(0f, GroundHeight - 8f));
        ground.AnchorMin = new Vector2(0f, 0f);
        ground.AnchorMax = new Vector2(1f, 0f);
        UiKit.Paint(ground, Dirt).RaycastTarget = false;
        var edge = UiKit.Rect("Ground edge", root, new Vector2(0.5f, 0f), new Vector2(0f, GroundHeight - 8f), new Vector2(0f, 8f));
        edge.AnchorMin = new Vector2(0f, 0f);
        edge.AnchorMax = new Vector2(1f, 0f);
        edge.Pivot = new Vector2(0.5f, 0f);
        UiKit.Paint(edge, UiKit.Sun).RaycastTarget = false;
    }

    /// <summary>"BMX" over "HAZARD RIDE", with a soft shadow; <paramref name="top"/> is the block's distance from the top of its parent.</summary>
    public static void Title(Transform root, float top, float scale = 1f)
    {
        var block = UiKit.Rect("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(660f, 190f) * scale);
        Shadowed(block.Transform, "BMX", new Vector2(0f, 40f) * scale, new Vector2(660f, 110f) * scale, 104f * scale, UiKit.Sun);
        Shadowed(block.Transform, "HAZARD RIDE", new Vector2(0f, -52f) * scale, new Vector2(660f, 70f) * scale, 58f * scale, UiKit.Cream);
    }

    private static void Shadowed(Transform parent, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var shadow = UiKit.Rect(value + " shadow", parent, new Vector2(0.5f, 0.5f), position + new Vector2(3f, -4f), size);
        UiKit.Label(shadow, value, fontSize, new Color(0f, 0f, 0f, 0.35f));
        UiKit.Label(UiKit.Rect(value, parent, new Vector2(0.5f, 0.5f), position, size), value, fontSize, color);
    }

    /// <summary>A picture tinted <paramref name="color"/>, not hit by the pointer.</summary>
    public static Image Icon(string name, Transform parent, Texture2D texture, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = UiKit.Paint(UiKit.Rect(name, parent, anchor, position, size), color);
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A square button showing an icon instead of a caption; it plays no click of its own.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float side, Texture2D icon, Color color, params Action[] onClick)
    {
        var button = UiKit.QuietButton(name, parent, anchor, position, new Vector2(side, side), "", color, 10f, onClick);
        Icon("Icon", button.Transform, icon, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(side, side) * 0.62f, UiKit.Cream);
        return button;
    }

    /// <summary>A small dark chip with a coin and the player's coin total.</summary>
    public static RectTransform CoinChip(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var chip = UiKit.Rect("Coin total", parent, anchor, position, size);
        UiKit.Paint(chip, UiKit.Glass, size.y / 2f).RaycastTarget = false;
        float coin = size.y * 0.6f;
        Icon("Coin", chip.Transform, Icons.Coins, new Vector2(0f, 0.5f), new Vector2(size.y * 0.2f, 0f), new Vector2(coin, coin), UiKit.Sun);
        var text = UiKit.Fill("Total", chip.Transform);
        text.OffsetMin = new Vector2(size.y * 0.35f + coin, 0f);
        text.OffsetMax = new Vector2(-size.y * 0.3f, 0f);
        var total = chip.SceneObject.AddComponent<CoinTotal>();
        total.label = UiKit.Label(text, "", size.y * 0.5f, UiKit.Cream, TextAlignment.MiddleLeft);
        total.label.RaycastTarget = false;
        return chip;
    }

    /// <summary>The full-screen loading panel, hidden at first, with a bar that fills over time.</summary>
    public static (SceneObject Panel, Slider Bar) LoadingPanel(Transform root)
    {
        var panel = UiKit.Fill("Loading", root);
        UiKit.Paint(panel, Sand);
        Icon("Bike", panel.Transform, Icons.Bmx, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(200f, 200f), UiKit.Ink);
        UiKit.Label(UiKit.Rect("Heading", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(660f, 100f)), "BMX HAZARD RIDE", 64f, UiKit.Ink);
        UiKit.Label(UiKit.Rect("Hint", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -74f), new Vector2(660f, 50f)), "Loading...", 34f, UiKit.Ink);
        var bar = Bar(panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(560f, 30f), UiKit.Leaf);
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, bar);
    }

    /// <summary>A progress bar: a dark track and a fill that follows the slider's value (0 to 1); pointers do not move it.</summary>
    public static Slider Bar(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fillColor)
    {
        var track = UiKit.Rect("Bar", parent, anchor, position, size);
        UiKit.Paint(track, new Color(0f, 0f, 0f, 0.35f), size.y / 2f);
        var fill = UiKit.Fill("Fill", track.Transform);
        UiKit.Paint(fill, fillColor, size.y / 2f).RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.DisabledColor = Color.white;
        slider.FillRect = fill;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>The screen's keyboard and pad navigator, with its highlight frame.</summary>
    public static MenuNavigator Navigator(Transform root) => MenuNavigator.AddTo(root, UiKit.Sun);
}
