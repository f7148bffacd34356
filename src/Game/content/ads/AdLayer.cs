namespace HazardRide.Game.Content.Ads;

using HazardRide.Game.Ads;
using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Promo;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The ad and services layer as the first scenes carry it: one object with the policy, descriptor,
/// dispatcher, the three adapters, the in-house registry, region, analytics and consent, and under
/// it the five in-house promotion windows (full-screen ad, app-open substitute, top and smart banner,
/// native box) drawn in the game's look for both orientations. The two full-screen windows take
/// the keys and the pad while they are up (Esc, Backspace or B close them). It survives scene
/// loads; building it again in a later scene is harmless (the copy removes itself).
/// </summary>
public static class AdLayer
{
    public const string ObjectName = "Ads";
    /// <summary>The promotion windows are laid out for a 1920×1080 screen (either way up).</summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>Adds the layer to the scene being built unless one is already running.</summary>
    public static void Add()
    {
        if (Scenes.FindFirst<Adds>()) return;
        Build();
    }

    public static SceneObject Build()
    {
        var root = new SceneObject(ObjectName);
        var adds = root.AddComponent<Adds>();
        adds.Banner = Adds.BannerType.TopBanner;
        root.AddComponent<AdsProvider>();
        root.AddComponent<AddsCalling>();
        root.AddComponent<AdmobAdsManager>();
        root.AddComponent<AppLovinAdsManager>();
        root.AddComponent<IronSourceAdsManager>();
        root.AddComponent<NativeAdsManager>();
        var registry = root.AddComponent<IH_AdsManager>();
        root.AddComponent<GetRegion>();
        root.AddComponent<KiroAnalytics>();
        root.AddComponent<AppTracking>();

        var canvasObject = RectTransform.CreateObject("In-house ads", root.Transform).SceneObject;
        var canvas = canvasObject.AddComponent<Canvas>();
        // Over the networks' banners (900), under their full-screen ads (1000) and the system dialogs.
        canvas.SortOrder = 950;
        canvas.ReferenceResolution = Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        var layer = canvasObject.Transform;

        // The banners and the native box first, so the full-screen windows are drawn over them.
        registry.TopBanner = Banner(layer, "In-house top banner", InHouse.TopBanner, fullWidth: false);
        registry.SmartBanner = Banner(layer, "In-house smart banner", InHouse.SmartBanner, fullWidth: true);
        registry.Native = NativeBox(layer);
        var keys = MenuKit.Navigator(layer);
        registry.InHouseAd = FullScreenAd(layer, keys);
        registry.Big = AppOpenSubstitute(layer, keys);
        return root;
    }

    /// <summary>A promotion window's controller on its own object, reading the configured descriptor.</summary>
    public static CrossPromoController Controller(Transform parent, string name, InHouse type)
    {
        var rt = UiKit.Fill(name, parent);
        var controller = rt.SceneObject.AddComponent<CrossPromoController>();
        controller.inHouse = type;
        controller.DescriptorUrl = PromoSettings.Current.DescriptorUrl;
        return controller;
    }

    private static CrossPromoController FullScreenAd(Transform layer, MenuNavigator keys)
    {
        var c = Controller(layer, "In-house ad", InHouse.InhouseAd);
        var window = UiKit.Fill("Window", c.Transform);
        UiKit.Paint(window, UiKit.Shade with { a = 0.85f });
        window.SceneObject.AddComponent<PauseOnShow>();
        var card = UiKit.Rect("Card", window.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(820, 900));
        UiKit.Paint(card, UiKit.Cream, 44f);
        Band(card, "FROM THE BMX HAZARD RIDE TEAM", UiKit.Sun, 120f, 38f);
        c.PromoImage = Picture(card, new Vector2(0, 30), 500f);
        c.PlayBtn = UiKit.Button("Play", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(420, 110), "PLAY FREE", UiKit.Leaf, 52f);
        var close = UiKit.Button("Close", card.Transform, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(84, 84), "\u2715", UiKit.Ink, 44f, PlayerClose(c));
        // Added before the app-open window, which is drawn over it.
        keys.AddLayer(window.SceneObject, PlayerClose(c), close);
        return Hidden(c, window);
    }

    private static CrossPromoController AppOpenSubstitute(Transform layer, MenuNavigator keys)
    {
        var c = Controller(layer, "In-house app open", InHouse.Big);
        var window = UiKit.Fill("Window", c.Transform);
        // Opaque: whatever it covers (the menu's title, the in-house ad) must not show through its text.
        UiKit.Paint(window, new Color(0.10f, 0.22f, 0.38f));
        window.SceneObject.AddComponent<PauseOnShow>();
        var layout = RectTransform.CreateObject("Layout", window.Transform);
        layout.AnchorMin = new Vector2(0f, 0.5f);
        layout.AnchorMax = new Vector2(1f, 0.5f);
        layout.SceneObject.AddComponent<ScreenOrientation_Handler>().m_Inhouse = ScreenOrientation_Handler.InHouseType.AppOpen;
        UiKit.Label(UiKit.Rect("Welcome", layout.Transform, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(1000, 110)), "WELCOME BACK, RIDER", 64f, UiKit.Cream);
        c.PromoImage = Picture(layout, new Vector2(0, 10), 460f);
        c.PlayBtn = UiKit.Button("Play", layout.Transform, new Vector2(0.5f, 0f), new Vector2(-230, 0), new Vector2(400, 100), "TRY IT", UiKit.Leaf, 48f);
        var back = UiKit.Button("Continue", layout.Transform, new Vector2(0.5f, 0f), new Vector2(230, 0), new Vector2(400, 100), "BACK TO RIDING", UiKit.Sky, 40f, PlayerClose(c));
        keys.AddTopLayer(window.SceneObject, PlayerClose(c), back);
        return Hidden(c, window);
    }

    // The player closing a full-screen window: the second click of a double click on its button
    // lands on nothing, not on what the window covered (the main menu's privacy link, a panel's MENU).
    private static Action PlayerClose(CrossPromoController c) => () =>
    {
        c.HideInhouseAd();
        UiSystem.Current.IgnoreStrayPresses();
    };

    private static CrossPromoController Banner(Transform layer, string name, InHouse type, bool fullWidth)
    {
        var c = Controller(layer, name, type);
        var window = UiKit.Rect("Window", c.Transform, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(940, 130));
        if (fullWidth)
        {
            window.AnchorMin = new Vector2(0f, 1f);
            window.AnchorMax = new Vector2(1f, 1f);
            window.SizeDelta = new Vector2(0, 130);
        }
        UiKit.Paint(window, UiKit.Ink with { a = 0.92f }, fullWidth ? 0f : 24f);
        var picture = UiKit.Rect("Picture", window.Transform, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(110, 110));
        c.PromoImage = picture.SceneObject.AddComponent<Image>();
        c.PromoImage.RaycastTarget = false;
        UiKit.Label(UiKit.Rect("Caption", window.Transform, new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(480, 100)),
            "More games from our studio", 40f, UiKit.Cream, TextAlignment.MiddleLeft);
        c.PlayBtn = UiKit.Button("Play", window.Transform, new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(220, 90), "PLAY", UiKit.Leaf, 44f);
        return Hidden(c, window);
    }

    private static CrossPromoController NativeBox(Transform layer)
    {
        var c = Controller(layer, "In-house native", InHouse.Native);
        var portrait = UiKit.Rect("Portrait container", c.Transform, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(1000, 330));
        var landscape = UiKit.Rect("Landscape container", c.Transform, new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(640, 400));
        // The containers only place the window; drawn as clear images they caught every click over the
        // bottom of the screen (the result panels' buttons among them) even with the window away.
        var window = UiKit.Fill("Window", portrait.Transform);
        var handler = window.SceneObject.AddComponent<ScreenOrientation_Handler>();
        handler.m_Inhouse = ScreenOrientation_Handler.InHouseType.Native;
        handler.Potrait_Container = portrait.Transform;
        handler.Landscape_Container = landscape.Transform;
        UiKit.Paint(window, UiKit.Cream, 30f);
        UiKit.Label(UiKit.Rect("Sponsored", window.Transform, new Vector2(1f, 1f), new Vector2(-20, -14), new Vector2(300, 44)), "Sponsored \u00b7 our studio", 28f, UiKit.Ink, TextAlignment.MiddleRight);
        var picture = UiKit.Rect("Picture", window.Transform, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(240, 240));
        c.PromoImage = picture.SceneObject.AddComponent<Image>();
        c.PromoImage.RaycastTarget = false;
        UiKit.Label(UiKit.Rect("Pitch", window.Transform, new Vector2(1f, 0.5f), new Vector2(-20, 20), new Vector2(330, 140)), "A new ride from the BMX Hazard Ride team", 32f, UiKit.Ink);
        c.OkBtn = UiKit.Button("Install", window.Transform, new Vector2(1f, 0f), new Vector2(-40, 24), new Vector2(290, 84), "INSTALL", UiKit.Leaf, 40f);
        return Hidden(c, window);
    }

    // A window is built hidden: its pause and layout components act only when it is shown.
    private static CrossPromoController Hidden(CrossPromoController c, RectTransform window)
    {
        c.PromoWindow = window.SceneObject;
        window.SceneObject.SetActive(false);
        return c;
    }

    private static void Band(RectTransform card, string text, Color colour, float height, float size)
    {
        var band = UiKit.Rect("Band", card.Transform, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(card.SizeDelta.x, height));
        UiKit.Paint(band, colour, 44f);
        var title = UiKit.Fill("Title", band.Transform);
        title.OffsetMax = new Vector2(-110f, 0f);      // clear of the close button in the corner
        title.OffsetMin = new Vector2(30f, 0f);
        UiKit.Label(title, text, size, UiKit.Ink);
    }

    private static Image Picture(RectTransform parent, Vector2 position, float side)
    {
        var rt = UiKit.Rect("Picture", parent.Transform, new Vector2(0.5f, 0.5f), position, new Vector2(side, side));
        var image = rt.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
