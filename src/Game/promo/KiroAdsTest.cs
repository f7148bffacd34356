/*
 * Turns presses on a developer panel into ad calls: the public methods forward to the dispatcher,
 * to one network adapter or to an in-house promotion window. Full-screen shows aimed at a single
 * network go through GuardedShow, which asks the adapter for a ready ad first. Banner and native
 * buttons change the dispatcher's fail-over flags, and those outlive the press, so what a button
 * does can depend on which one was pressed before. At start a routine reports whether the remote
 * ad configuration has arrived, and Show_AddIds lists that configuration by reflection.
 */
namespace HazardRide.Game.Promo;

using System.Reflection;
using HazardRide.Game.Ads;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The developer's ad test panel: one button per operation of the dispatcher, of each network
/// adapter, of the in-house windows and of consent, and a list of the live ad configuration (never
/// the signing password). It changes shared state only through those operations, apart from the
/// fail-over flags and the banner layout, which it sets directly.
/// </summary>
public class KiroAdsTest : Behaviour
{
    /// <summary>
    /// Keeps the text set in the scene until ShowStatus learns something: red for an empty link,
    /// green once the configuration is loaded.
    /// </summary>
    public Text JsonStatusText = null!;
    /// <summary>One row of the configuration list, copied per field.</summary>
    public SceneObject RowTemplate = null!;
    /// <summary>
    /// Must not sit under the scroll view's content, as Show_AddIds destroys all children there
    /// before it copies the template.
    /// </summary>
    public SceneObject AddIdsPanel = null!;
    public ScrollRect IdsScrollview = null!;

    /// <summary>
    /// These shortcuts look the instance up at each use and hold nothing, so a button works with
    /// whichever instance exists when it is pressed.
    /// </summary>
    private static AddsCalling Dispatcher => AddsCalling.Instance;
    private static AdmobAdsManager AdMob => AdmobAdsManager.Instance;
    private static AppLovinAdsManager AppLovin => AppLovinAdsManager.Instance;
    private static IronSourceAdsManager IronSource => IronSourceAdsManager.Instance;
    private static IH_AdsManager InHouseWindows => IH_AdsManager.Instance;

    protected override void OnStart() => StartRoutine(ShowStatus());

    /// <summary>
    /// Runs once, from OnStart. The wait has no time limit: if the configuration never loads, the
    /// status text simply stays as it was.
    /// </summary>
    private IEnumerator<object?> ShowStatus()
    {
        // The label is optional. A failure here, such as a missing Adds instance, is swallowed so
        // that the status below is still reported.
        try
        {
            var label = Scenes.FindObject("Banner Type")?.GetComponentInChildren<Text>();
            if (label is not null) label.Value = BannerTypeText();
        }
        catch (Exception) { }
        if (string.IsNullOrEmpty(AddIds.JsonLink))
        {
            JsonStatusText.Value = "Json Link is Empty !";
            JsonStatusText.Color = new Color(1, 0, 0, 1);
            yield break;
        }
        yield return new WaitUntil(() => AdsProvider.Is_JsonLoaded);
        JsonStatusText.Value = "Json is Loaded !";
        JsonStatusText.Color = new Color(0, 1, 0, 1);
    }

    private static string BannerTypeText() => "Banner Type :  <color=green>" + Adds.Instance.Banner + " </color>";

    /// <summary>
    /// The first text under the UI's current selection, normally the button just pressed; null with
    /// no selection, and callers then leave the label alone.
    /// </summary>
    private static Text? SelectedLabel() => UiSystem.Current.Selected?.GetComponentInChildren<Text>();

    /// <summary>Shows an ad only when it is ready (after the dispatcher's app-open restriction); otherwise only logs.</summary>
    private static void GuardedShow(Func<bool> ready, Action show, string notReady)
    {
        // Asked before the restriction is set, so a press without a ready ad leaves the dispatcher
        // untouched.
        if (!ready())
        {
            Log.Info(notReady);
            return;
        }
        Dispatcher.RestrictAppOpen();
        show();
    }

    // ---- the dispatcher ----

    public void ShowBanner()
    {
        // Set again at each press because the ironSource and AdMob banner buttons leave this flag
        // false.
        Dispatcher.ShowFailOverBanner = true;
        Dispatcher.ShowBanner();
    }

    public void HideBanner() => Dispatcher.HideBanner();

    public void Toggle_Banner_Type()
    {
        var adds = Adds.Instance;
        // Any layout other than TopBanner becomes TopBanner. Only the setting and the label change
        // here; no banner is shown or hidden.
        adds.Banner = adds.Banner == Adds.BannerType.TopBanner ? Adds.BannerType.SmartBanner : Adds.BannerType.TopBanner;
        if (SelectedLabel() is { } label) label.Value = BannerTypeText();
    }

    public void ShowInterstitial() => Dispatcher.ShowAds();
    public void ShowRewarded() => Dispatcher.ShowRewardedAds(null);
    public void ReteUs() => Dispatcher.ShowRating();
    public void NativeRating() => Dispatcher.ShowNativeRating();
    public void MoreGames() => Dispatcher.MoreGames();

    public void ShowNative()
    {
        Dispatcher.ShowFailOverNativeBanner = true;
        Dispatcher.ShowNativeAd();
    }

    /// <summary>
    /// Switches the NativeAdsController on the selected object itself, so the button must carry
    /// that component; without it only the name is logged.
    /// </summary>
    public void NativeAdsController()
    {
        var selected = UiSystem.Current.Selected;
        Log.Info(selected?.Name ?? "");
        var controller = selected?.GetComponent<NativeAdsController>();
        if (controller is null) return;
        controller.Enabled = !controller.Enabled;
        if (selected!.GetComponentInChildren<Text>() is { } label)
            label.Value = "Native Ads Controller :<color=" + (controller.Enabled ? "\"green\"> Enabled </color>" : "\"red\"> Disabled </color>");
    }

    /// <summary>
    /// Clears both possible sources of a native ad. Hiding the in-house window also stops its
    /// rotation, which would otherwise bring it back after RefreshTime seconds.
    /// </summary>
    public void HideNative()
    {
        InHouseWindows.Native.HideInhouseAd();
        AdMob.HideNativeBanner();
    }

    public void ShowAppOpen() => Dispatcher.ShowAppOpenAd();

    // ---- in-house windows ----

    public void ShowInhouseAd() => InHouseWindows.InHouseAd.ShowAd();

    /// <summary>
    /// Follows the layout chosen with Toggle_Banner_Type. ShowAd returns silently when ads were
    /// bought off, in-house ads are disabled or the window has no apps, so a press may show
    /// nothing.
    /// </summary>
    public void ShowInhouseBanner()
    {
        switch (Adds.Instance.Banner)
        {
            case Adds.BannerType.TopBanner: InHouseWindows.TopBanner.ShowAd(); break;
            case Adds.BannerType.SmartBanner: InHouseWindows.SmartBanner.ShowAd(); break;
        }
    }

    public void ShowInhouseAppOpen() => InHouseWindows.Big.ShowAd();
    public void ShowInhouseNative() => InHouseWindows.Native.ShowAd();

    /// <summary>
    /// Searches the scenes instead of using IH_AdsManager, so windows outside its five, such as
    /// level list slots, are reached too.
    /// </summary>
    public void HideInhouse()
    {
        foreach (var window in Scenes.FindAll<CrossPromoController>()) window.HideInhouseAd();
    }

    /// <summary>Lists every text field of the ad configuration, except the signing password.</summary>
    public void Show_AddIds()
    {
        AddIdsPanel.SetActive(true);
        var content = IdsScrollview.Content!;
        // Removes the rows of an earlier press, which would otherwise pile up. The array is a
        // snapshot, so destroying children cannot disturb the loop.
        foreach (var child in content.Transform.Children.ToArray()) Destroy(child.SceneObject);
        // Takes static fields, private ones included, and drops constants. A string field added to
        // AddIds is therefore listed unless the test below excludes it by name.
        var fields = typeof(AddIds).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static).Where(f => !f.IsLiteral).ToArray();
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.FieldType != typeof(string) || f.Name == nameof(AddIds.KeyPass)) continue;
            var row = SceneObject.Instantiate(RowTemplate, content.Transform);
            row.SetActive(true);
            // The fields are static, so no instance is passed; a null value prints as nothing
            // after the equals sign.
            row.GetComponentInChildren<Text>(true)!.Value = "- <color=#20FF00>" + f.Name + " </color> = " + f.GetValue(null);
            // Placed by field index, not by row count: with field 1 skipped, fields 0 and 2 sit at
            // 0 and -200.
            if (row.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(0, -100 * i);
        }
        // Counts skipped fields as well, to match the row positions: 12 fields give a height of
        // 1200, and the last slot starts at -1100.
        content.SizeDelta = content.SizeDelta with { y = 100 * fields.Length };
        IdsScrollview.VerticalNormalizedPosition = 1f;
    }

    // ---- AppLovin MAX ----

    public void AppLovin_ShowBanner() { }
    public void AppLovin_HideBanner() { }
    public void AppLovin_HideNative() { }
    public void AppLovin_LoadAds() => AppLovin.LoadAds();
    public void AppLovin_ShowInterstitial() => GuardedShow(AppLovin.IsInterstitialLoaded, AppLovin.ShowInterstitial, "Applovin Interstitial Ad not Available");
    public void AppLovin_ShowRewarded() => GuardedShow(AppLovin.IsRewardedLoaded, AppLovin.ShowRewarded, "Applovin Rewarded Ad not Available");
    public void AppLovin_ShowNative() => Dispatcher.ShowFailOverNativeBanner = false;
    public void AppLovin_ShowAppOpen() => GuardedShow(AppLovin.IsAppOpenAdAvailable, AppLovin.ShowAppOpenAd, "Applovin AppOpen Ad not Available");
    public void ApplovinOpenDebugger() => AppLovin.OpenDebugger();

    // ---- ironSource ----

    public void IS_ShowBanner()
    {
        // Stays false after the press, until the panel's ShowBanner sets it back to true.
        Dispatcher.ShowFailOverBanner = false;
        IronSource.ShowBanner();
    }

    public void IS_HideBanner() => IronSource.HideBanner();
    public void IS_LoadAds() => IronSource.LoadAds();
    public void IS_ShowInterstitial() => GuardedShow(IronSource.IsInterstitialLoaded, IronSource.ShowInterstitial, "Ironsource Interstitial Ad not Available");
    public void IS_ShowRewarded() => GuardedShow(IronSource.IsRewardedLoaded, IronSource.ShowRewarded, "Ironsource Rewarded Ad not Available");

    // ---- AdMob ----

    public void Admob_ShowBanner()
    {
        Dispatcher.ShowFailOverBanner = false;
        AdMob.RequestBanner();
    }

    public void Admob_HideBanner() => AdMob.HideBanner();
    public void Admob_loadAds() => AdMob.LoadAds();
    public void Admob_ShowInterstitial() => GuardedShow(AdMob.isInterstitialLoaded, AdMob.ShowInterstitial, "Admob Interstitial Ad not Available");
    public void Admob_ShowRewarded() => GuardedShow(AdMob.isRewardedLoaded, AdMob.ShowRewardedAd, "Admob Rewarded Ad not Available");
    public void Admob_ShowRewardedInterstitial() => GuardedShow(AdMob.isRewardedInterstitialLoaded, AdMob.ShowRewardedInterstitial, "Admob Rewarded Interstitial Ad not Available");

    public void Admob_ShowNative()
    {
        // Only the panel's ShowNative sets this flag to true again.
        Dispatcher.ShowFailOverNativeBanner = false;
        AdMob.RequestNativeBanner();
    }

    public void Admob_HideNative() => AdMob.HideNativeBanner();
    /// <summary>
    /// Availability is a property here, not a method, so a lambda defers reading it until
    /// GuardedShow asks.
    /// </summary>
    public void Admob_ShowAppOpen() => GuardedShow(() => AdMob.IsAppOpenAdAvailable, AdMob.ShowAppOpenAd, "Admob AppOpen Ad not Available");
    public void Admob_ShowGDPRForm(bool isDebug) => AppTracking.Instance.Show_GDPR_Consent(isDebug);
    public void Admob_ResetGDPRForm() => AdMob.ShowAppOpenAd();
}
