namespace HazardRide.Game.Content.Ads;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content.Services;
using HazardRide.Game.Promo;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The ad test panel's scene: five columns of buttons (dispatcher, in-house, AppLovin MAX,
/// ironSource, AdMob), the descriptor status, the configuration list, and a header fitted to the
/// safe area, with the way back at its right, clear of the top banner the panel shows in the
/// middle; with a simulated device the parts of the screen it would cover are drawn black. The
/// keys and the pad reach every button; Esc, Backspace or B close the list or go back. It brings
/// the ad and services layers when it is the first scene.
/// </summary>
public static class AdTestScene
{
    public const string Name = "AdTest";

    public static void Build()
    {
        AdLayer.Add();
        ServicesLayer.Add();
        var root = RectTransform.CreateObject("Ad test panel");
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        UiKit.Paint(root, new Color(0.13f, 0.15f, 0.19f));

        var safe = UiKit.Fill("Safe area", root.Transform);
        safe.SceneObject.AddComponent<KiroAdsSafeArea>();
        var panel = safe.SceneObject.AddComponent<KiroAdsTest>();

        var header = UiKit.Rect("Header", safe.Transform, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(1240, 96));
        header.AnchorMin = new Vector2(0f, 1f);
        header.AnchorMax = new Vector2(1f, 1f);
        header.SizeDelta = new Vector2(0, 96);
        UiKit.Paint(header, UiKit.Ink);
        // The middle of the header is where the banner under test shows: the texts keep to the left, the way back to the right.
        UiKit.Label(UiKit.Rect("Title", header.Transform, new Vector2(0f, 0.5f), new Vector2(24, 18), new Vector2(360, 50)), "AD TEST PANEL", 36f, UiKit.Sun, TextAlignment.MiddleLeft);
        panel.JsonStatusText = UiKit.Label(UiKit.Rect("Json status", header.Transform, new Vector2(0f, 0.5f), new Vector2(24, -24), new Vector2(360, 36)), "", 24f, UiKit.Cream, TextAlignment.MiddleLeft);
        UiKit.Button("Back", header.Transform, new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(200, 64), "BACK", UiKit.Sky, 30f, Back);

        var grid = UiKit.Fill("Buttons", safe.Transform);
        grid.OffsetMax = new Vector2(0, -100);
        var first = Column(grid, 0, "DISPATCHER", UiKit.Sky,
            ("Show banner", panel.ShowBanner), ("Hide banner", panel.HideBanner), ("Banner Type", panel.Toggle_Banner_Type),
            ("Interstitial", panel.ShowInterstitial), ("Rewarded", panel.ShowRewarded), ("Rate us", panel.ReteUs),
            ("Native rating", panel.NativeRating), ("More games", panel.MoreGames), ("Show native", panel.ShowNative),
            ("Native Ads Controller", panel.NativeAdsController), ("Hide native", panel.HideNative), ("App open", panel.ShowAppOpen));
        Column(grid, 1, "IN-HOUSE", UiKit.Leaf,
            ("In-house ad", panel.ShowInhouseAd), ("In-house banner", panel.ShowInhouseBanner), ("In-house app open", panel.ShowInhouseAppOpen),
            ("In-house native", panel.ShowInhouseNative), ("Hide in-house", panel.HideInhouse), ("Ad ids", panel.Show_AddIds));
        Column(grid, 2, "APPLOVIN MAX", UiKit.Tomato,
            ("Load ads", panel.AppLovin_LoadAds), ("Interstitial", panel.AppLovin_ShowInterstitial), ("Rewarded", panel.AppLovin_ShowRewarded),
            ("App open", panel.AppLovin_ShowAppOpen), ("Native (off)", panel.AppLovin_ShowNative), ("Banner (none)", panel.AppLovin_ShowBanner),
            ("Debugger", panel.ApplovinOpenDebugger));
        Column(grid, 3, "IRONSOURCE", new Color(0.55f, 0.35f, 0.75f),
            ("Show banner", panel.IS_ShowBanner), ("Hide banner", panel.IS_HideBanner), ("Load ads", panel.IS_LoadAds),
            ("Interstitial", panel.IS_ShowInterstitial), ("Rewarded", panel.IS_ShowRewarded));
        Column(grid, 4, "ADMOB", new Color(0.20f, 0.45f, 0.85f),
            ("Show banner", panel.Admob_ShowBanner), ("Hide banner", panel.Admob_HideBanner), ("Load ads", panel.Admob_loadAds),
            ("Interstitial", panel.Admob_ShowInterstitial), ("Rewarded", panel.Admob_ShowRewarded), ("Rewarded inter.", panel.Admob_ShowRewardedInterstitial),
            ("Show native", panel.Admob_ShowNative), ("Hide native", panel.Admob_HideNative), ("App open", panel.Admob_ShowAppOpen),
            ("Consent form", () => panel.Admob_ShowGDPRForm(false)), ("Consent (debug EEA)", () => panel.Admob_ShowGDPRForm(true)),
            ("Reset GDPR (app open)", panel.Admob_ResetGDPRForm));
        // The dispatcher column's native toggle carries the component it switches.
        var toggle = grid.Transform.FindDeep("Native Ads Controller")!.SceneObject.AddComponent<NativeAdsController>();
        toggle.Enabled = false;

        var (ids, closeIds) = BuildIdsPanel(panel, safe);
        var keys = MenuKit.Navigator(root.Transform);
        keys.AddLayer(ids, () => ids.SetActive(false), closeIds);
        keys.AddLayer(root.SceneObject, Back, first);
        if (KiroAdsSafeArea.Sim != KiroAdsSafeArea.SimDevice.None) new SceneObject("Simulated device").AddComponent<SimulatedDeviceMask>();
    }

    private static void Back() => Scenes.LoadAsync(Engine.Current.Scenes.Contains("Mainmenu") ? "Mainmenu" : GameScenes.SceneOfLevel(0));

    // Five columns sharing the fitted width; each button spans its column.
    /// <returns>The column's top button.</returns>
    private static Button Column(RectTransform grid, int index, string title, Color colour, params (string Caption, Action OnClick)[] buttons)
    {
        Button? top = null;
        var column = RectTransform.CreateObject(title, grid.Transform);
        column.AnchorMin = new Vector2(index / 5f, 0f);
        column.AnchorMax = new Vector2((index + 1) / 5f, 1f);
        column.SizeDelta = new Vector2(-12, 0);
        var heading = UiKit.Rect("Heading", column.Transform, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(0, 36));
        Stretch(heading);
        UiKit.Label(heading, title, 24f, UiKit.Cream);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, onClick) = buttons[i];
            // The two toggles show their state in green and red, which need a dark button to read.
            var paint = caption is "Banner Type" or "Native Ads Controller" ? UiKit.Ink : colour;
            var button = UiKit.Button(caption, column.Transform, new Vector2(0.5f, 1f), new Vector2(0, -40 - i * 46), new Vector2(0, 40), caption, paint, 18f, onClick);
            Stretch(button.GetComponent<RectTransform>()!);
            button.SceneObject.Name = caption;
            top ??= button;
        }
        return top!;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = new Vector2(0f, rt.AnchorMin.y);
        rt.AnchorMax = new Vector2(1f, rt.AnchorMax.y);
    }

    private static (SceneObject Panel, Button Close) BuildIdsPanel(KiroAdsTest panel, RectTransform parent)
    {
        var ids = UiKit.Fill("Ad ids panel", parent.Transform);
        UiKit.Paint(ids, UiKit.Shade with { a = 0.92f });
        var view = UiKit.Rect("Ids scroll view", ids.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1100, 560));
        UiKit.Paint(view, UiKit.Ink);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiKit.Rect("Content", view.Transform, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(1100, 0));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.SizeDelta = new Vector2(0, 0);
        scroll.Content = content;
        var close = UiKit.Button("Close ids", ids.Transform, new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(220, 56), "CLOSE", UiKit.Tomato, 28f, () => ids.SceneObject.SetActive(false));

        // The row template: 100 units a row, the text to the left.
        var row = UiKit.Rect("Row", parent.Transform, new Vector2(0f, 1f), Vector2.zero, new Vector2(1080, 100));
        row.Pivot = new Vector2(0f, 1f);
        var text = UiKit.Fill("Text", row.Transform);
        text.OffsetMin = new Vector2(24f, 0f);
        UiKit.Label(text, "", 30f, UiKit.Cream, TextAlignment.MiddleLeft);
        row.SceneObject.SetActive(false);

        panel.AddIdsPanel = ids.SceneObject;
        panel.IdsScrollview = scroll;
        panel.RowTemplate = row.SceneObject;
        ids.SceneObject.SetActive(false);
        return (ids.SceneObject, close);
    }
}
