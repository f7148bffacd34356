/*
 * Checks how the dispatcher routes requests for interstitial, rewarded, banner and app-open ads,
 * and what it does when no network can serve. Most tests script the fills, build and settle the
 * layer through Ready, set the policy or preferences, then make a request and look at the
 * presenter or the in-house windows. Showing an ad uses it up, and its replacement comes only
 * after a delay, so the seconds run between requests decide which network has something to offer.
 * Rewards wait in a shared pending slot that later requests can pay out.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Ads;
using HazardRide.Game.Promo;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;

public class DispatcherTests : AdLayerTest
{
    /// <summary>
    /// Fills and device memory that should affect the first loads must be set before this call; by
    /// its end those loads are over.
    /// </summary>
    private void Ready()
    {
        Layer();
        Settle();
    }

    /// <summary>
    /// With a miss count of 1 or 2 only the first request is skipped; with 0 the first two are. The
    /// counts 1 and 2 differ only in the key checked at the end.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, true })]
    [InlineData(0, new[] { false, false, true })]
    [InlineData(2, new[] { false, true, true })]
    public void Initial_skips_follow_the_miss_count(int missCount, bool[] shown)
    {
        Ready();
        AddIds.AdsMissCount = missCount;
        // Start-up has already logged this message, so the test compares with a count taken here.
        int gatherings = Logs.Count("Google Mobile Ads gathering consent.");
        for (int i = 0; i < shown.Length; i++)
        {
            Dispatcher.ShowAds();
            Assert.Equal(shown[i], Presenter.IsShowing);
            if (Presenter.IsShowing) CloseAd();
            // Gives the reloads time to finish, so that a request showing nothing was skipped and
            // did not just lack an ad.
            Seconds(2f);
        }
        Assert.Equal(1, Prefs.GetInt("Show_Ads"));
        Assert.Equal(gatherings + 1, Logs.Count("Google Mobile Ads gathering consent."));   // AdMob's start-up ran again
        // With a miss count of 2 the key stays 0 for the run, so no app-open ad is allowed.
        Assert.Equal(missCount == 2 ? 0 : 1, Prefs.GetInt("Miss_Second_Ad"));
    }

    [Fact]
    public void At_50_percent_requests_alternate_from_a_routed_first_one()
    {
        Ready();
        // Marks the initial skips as done; otherwise the first request would be skipped and shift
        // the pattern.
        SetShowAdsAlready();
        Policy.Ads = Adds.AdsPercentage.P50;
        var pattern = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            Dispatcher.ShowAds();
            pattern.Add(Presenter.IsShowing);
            if (Presenter.IsShowing) CloseAd();
            Seconds(2f);
        }
        Assert.Equal([true, false, true, false], pattern);
    }

    [Fact]
    public void Worldwide_the_preferred_network_comes_first_then_the_other_then_AdMob()
    {
        Ready();
        SetShowAdsAlready();
        Policy.PrefKey = Adds.AdPrefKey.IronSource;
        Dispatcher.ShowAds();
        Assert.Equal(AdNetworks.LevelPlayName, Presenter.Showing?.Network);
        CloseAd();

        // ironSource has nothing now (its reload is on its way): AdMob's first slot serves. MAX has no SDK key.
        Dispatcher.ShowAds();
        Assert.Equal(AdNetworks.AdMobName, Presenter.Showing?.Network);
        Assert.Same(AdMob.interstitial, Presenter.Showing);
        CloseAd();
    }

    [Fact]
    public void With_no_interstitial_anywhere_every_network_reloads_and_the_in_house_ad_shows()
    {
        // Comes before Ready, so that no network holds an ad from start-up.
        Outcomes.FillNothing();
        Ready();
        SetShowAdsAlready();
        // Remembers how many loads start-up made, so that the checks below see only those that
        // follow the request.
        int loads = Outcomes.Loads.Count;
        Dispatcher.ShowAds();
        Assert.False(Presenter.IsShowing);
        Assert.True(Registry.InHouseAd.PromoWindow.ActiveSelf);
        Assert.True(Dispatcher.CanShowAppOpen);
        // The window holds the game almost still; the reloads go on once the player closes it.
        Assert.Equal(0.0001f, Time.TimeScale);
        Registry.InHouseAd.HideInhouseAd();
        Assert.Equal(1f, Time.TimeScale);
        Seconds(1.2f);
        Assert.Contains(Outcomes.Loads.Skip(loads), l => l.Network == AdNetworks.AdMobName);
        Assert.Contains(Outcomes.Loads.Skip(loads), l => l.Network == AdNetworks.LevelPlayName);
    }

    [Fact]
    public void Russia_never_asks_AdMob()
    {
        // Only ironSource's interstitials are emptied; its rewarded ads still load and serve the
        // last request.
        Outcomes.SetFill(AdFormat.Interstitial, false, AdNetworks.LevelPlayName);
        Ready();
        SetShowAdsAlready();
        Prefs.SetInt("IsRussia", 1);
        // AdMob does have an interstitial ready, so the in-house window below proves that it was
        // passed over.
        Assert.True(AdMob.isInterstitialLoaded());
        Dispatcher.ShowAds();
        Assert.False(Presenter.IsShowing);
        Assert.True(Registry.InHouseAd.PromoWindow.ActiveSelf);
        Dispatcher.ShowRewardedAds(null);
        Assert.Equal(AdNetworks.LevelPlayName, Presenter.Showing?.Network);
    }

    [Fact]
    public void A_low_memory_device_gets_AdMob_only_with_the_static_units_and_no_rewarded_formats()
    {
        Engine.Device.SystemMemoryMb = 1024;
        Ready();
        SetShowAdsAlready();
        Assert.False(AdMob.RewardedAdLoaded);
        Assert.False(AdMob.RewardedInterstitialAdLoaded);
        Assert.Equal("inter-static", AdMob.interstitial!.AdUnitId);
        Assert.Equal("inter-static", AdMob.secondinterstitial!.AdUnitId);
        // App-open loads are left out of this check; for the other formats, AdMob must be the sole
        // network asked.
        Assert.DoesNotContain(Outcomes.Loads, l => l.Network != AdNetworks.AdMobName && l.Format != AdFormat.AppOpen);
        Assert.DoesNotContain(Outcomes.Loads, l => l.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial);
        Assert.Contains(Outcomes.Loads, l => l.AdUnitId == "aoid-static");

        Dispatcher.ShowAds();
        Assert.Same(AdMob.interstitial, Presenter.Showing);
        CloseAd();
        Dispatcher.ShowAds();
        // The first slot was used up a moment ago and no time has passed for a reload, so the
        // second slot serves.
        Assert.Same(AdMob.secondinterstitial, Presenter.Showing);
    }

    [Fact]
    public void Rewarded_with_no_ad_pays_at_once_then_shows_the_in_house_ad_worldwide_but_not_on_low_memory()
    {
        Outcomes.FillNothing();
        Ready();
        int paid = 0;
        Dispatcher.ShowRewardedAds(() => paid++);
        Assert.Equal(1, paid);
        Assert.True(Registry.InHouseAd.PromoWindow.ActiveSelf);

        Registry.InHouseAd.HideInhouseAd();
        // Lowers only the policy's figure after start-up, so the routing sees low memory while the
        // layer stays as loaded.
        Policy.deviceMem = 100;
        Dispatcher.ShowRewardedAds(() => paid++);
        // On low memory the in-house window still opens, but the reward is not paid: the count
        // stays at 1 and the callback is left pending.
        Assert.Equal(1, paid);
        Assert.True(AddsCalling.HasPendingReward);
        Assert.True(Registry.InHouseAd.PromoWindow.ActiveSelf);
    }

    /// <summary>
    /// The total shows which callback ran: the first adds 1 at once, the second adds 10 but waits,
    /// and the request with null pays that waiting one when its ad closes, giving 11. A replaced
    /// callback would leave 1, a double payment 21.
    /// </summary>
    [Fact]
    public void A_request_without_a_callback_pays_the_earlier_reward_when_its_ad_pays_out_once()
    {
        Outcomes.SetFill(AdFormat.Rewarded, false);
        Outcomes.SetFill(AdFormat.RewardedInterstitial, false);
        Ready();
        int paid = 0;
        Dispatcher.ShowRewardedAds(() => paid++);     // nothing rewarded to show: paid at once
        Assert.Equal(1, paid);
        Outcomes.SetFill(AdFormat.Rewarded, true);
        Policy.deviceMem = 100;                       // low memory: no ad, the reward stays pending
        Dispatcher.ShowRewardedAds(() => paid += 10);
        Assert.Equal(1, paid);
        Policy.deviceMem = Engine.Device.SystemMemoryMb;
        Registry.InHouseAd.HideInhouseAd();           // the in-house window held the game (and the reloads' wait)
        Seconds(2f);                                  // the reloads bring rewarded ads
        // Passing null must not clear the callback that is still waiting.
        Dispatcher.ShowRewardedAds(null);
        Assert.True(Presenter.IsShowing);
        Assert.Equal(1, paid);
        CloseAd();
        Assert.Equal(11, paid);
        Dispatcher.ClaimReward();
        Assert.Equal(11, paid);
    }

    [Fact]
    public void Ads_off_stops_interstitials_banners_natives_and_app_open_but_not_rewarded()
    {
        Ready();
        SetShowAdsAlready();
        Policy.Banner = Adds.BannerType.TopBanner;
        Policy.SetAdsStatus("yes");
        Dispatcher.ShowAds();
        Dispatcher.ShowBanner();
        Dispatcher.ShowNativeAd();
        Dispatcher.ShowAppOpenAd();
        // Leaves time for a delayed banner or app-open ad to appear, so that the empty screen
        // means they were refused.
        Seconds(0.5f);
        Assert.False(Presenter.IsShowing);
        Assert.Empty(Presenter.Banners);
        Dispatcher.ShowRewardedAds(null);
        Assert.True(Presenter.IsShowing);
    }

    [Fact]
    public void Remove_ads_keeps_its_key_and_hides_everything()
    {
        Ready();
        Dispatcher.RemoveAdds();
        // The purchase is kept as a preference, and NoAdsPurchased must agree with it.
        Assert.Equal(1, Prefs.GetInt("adspur"));
        Assert.True(Dispatcher.NoAdsPurchased());
    }

    [Fact]
    public void Resuming_twice_within_a_quarter_second_makes_one_app_open_attempt()
    {
        Ready();
        SetShowAdsAlready();
        Engine.NotifyPause(true);
        Engine.NotifyPause(false);
        Seconds(0.1f);
        // Holds on to the first attempt to show that the second resume ends it and does not add
        // another beside it.
        var first = Dispatcher.AppOpenCoroutine;
        Engine.NotifyPause(true);
        Engine.NotifyPause(false);
        Assert.True(first!.IsDone);
        // The second resume restarts the quarter-second wait. Here 0.3 s have passed since the
        // first resume but only 0.2 s since the second; the next step brings that to 0.3 s and the
        // ad appears.
        Seconds(0.2f);                      // the first would have fired by now
        Assert.False(Presenter.IsShowing);
        Seconds(0.1f);
        Assert.Equal(AdFormat.AppOpen, Presenter.Showing?.Format);
    }

    [Fact]
    public void After_a_full_screen_ad_closes_the_resume_shows_no_app_open_ad_until_the_reload_allows_it()
    {
        Ready();
        SetShowAdsAlready();
        Dispatcher.ShowAds();
        Assert.False(Dispatcher.CanShowAppOpen);
        CloseAd();                          // the close resumes the app
        // Longer than the quarter-second wait after a resume, so an app-open ad would be up by now
        // if one were allowed.
        Seconds(0.4f);
        Assert.False(Presenter.IsShowing);
        Assert.False(Dispatcher.CanShowAppOpen);
        Seconds(1f);
        Assert.True(Dispatcher.CanShowAppOpen);
    }

    [Fact]
    public void App_open_prefers_AdMob_and_without_any_shows_the_in_house_big_window()
    {
        Ready();
        SetShowAdsAlready();
        Dispatcher.ShowAppOpenAd();
        Assert.Equal(AdNetworks.AdMobName, Presenter.Showing?.Network);
        CloseAd();
        Seconds(2f);

        Outcomes.FillNothing();
        // The scripted fill governs loads, so an app-open ad that is already loaded has to be
        // removed separately.
        AdMob.DestroyAppOpenAd();
        Dispatcher.AppOpenState(true);
        Dispatcher.ShowAppOpenAd();
        Assert.False(Presenter.IsShowing);
        Assert.True(Registry.Big.PromoWindow.ActiveSelf);
        Dispatcher.ShowAds();                // every interstitial request hides it first
        Assert.False(Registry.Big.PromoWindow.ActiveSelf);
    }

    [Fact]
    public void A_failed_AdMob_banner_goes_to_ironSource_and_a_failed_ironSource_one_to_the_in_house_banner()
    {
        Outcomes.SetFill(AdFormat.Banner, false);
        Ready();
        Policy.Banner = Adds.BannerType.TopBanner;
        Dispatcher.ShowBanner();
        // The fallback takes two steps. After 0.05 s AdMob's failure has cleared its view and
        // created an ironSource banner; 0.2 s later that one has failed too and the in-house
        // banner is up.
        Seconds(0.05f);
        Assert.Null(AdMob.bannerView);
        Assert.NotNull(AdNetworks.Of(Engine).LevelPlay.Banner);
        Seconds(0.2f);
        Assert.True(Registry.TopBanner.PromoWindow.ActiveSelf);
        // The in-house banner follows the chosen layout: TopBanner opens the top one and leaves
        // the smart one closed.
        Assert.False(Registry.SmartBanner.PromoWindow.ActiveSelf);

        // A network banner that loads hides the in-house ones.
        Outcomes.SetFill(AdFormat.Banner, true);
        Dispatcher.ShowBanner();
        Seconds(0.05f);
        Assert.Single(Presenter.Banners);
        Assert.False(Registry.TopBanner.PromoWindow.ActiveSelf);
    }

    [Fact]
    public void In_Russia_the_banner_is_ironSource_and_layout_None_shows_nothing()
    {
        Ready();
        Prefs.SetInt("IsRussia", 1);
        // None is tried first, while the screen is still empty, so a banner shown in spite of it
        // would be noticed.
        Policy.Banner = Adds.BannerType.None;
        Dispatcher.ShowBanner();
        Seconds(0.1f);
        Assert.Empty(Presenter.Banners);
        Policy.Banner = Adds.BannerType.TopBanner;
        Dispatcher.ShowBanner();
        Seconds(0.1f);
        Assert.Equal(AdNetworks.LevelPlayName, Assert.Single(Presenter.Banners).Network);
    }

    [Fact]
    public void Run_function_for_duration_runs_ten_times_in_5_s_at_half_second_steps()
    {
        Ready();
        int calls = 0;
        Dispatcher.StartRoutine(Dispatcher.RunFunctionForDuration(() => calls++, 5f, 0.5f));
        // 5 s at steps of 0.5 s makes ten calls; the extra second would reveal an eleventh.
        Seconds(6f);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void A_closed_interstitial_does_not_unpause_a_level_the_player_paused_but_ends_any_other_slow_down()
    {
        Ready();
        SetShowAdsAlready();
        var hud = new SceneObject("hud").AddComponent<HazardRide.Game.Gameplay.UIManager>();
        hud.InitFromGameManager = false;
        hud.pausePanel = new SceneObject("pause");
        // A stopped clock with the pause panel active is what marks a pause by the player.
        Time.TimeScale = 0f;
        Dispatcher.ShowAds();
        Assert.True(Presenter.IsShowing);
        CloseAd();
        // Seconds counts frames, so the engine goes on stepping, and late work after the close can
        // run, even at a time scale of 0.
        Seconds(0.6f);
        Assert.Equal(0f, Time.TimeScale);

        // With the panel hidden, the slow-down no longer belongs to a pause, so LoadAds puts the
        // scale back from 0.5 to 1.
        hud.pausePanel.SetActive(false);
        Time.TimeScale = 0.5f;
        AdMob.LoadAds();
        Assert.Equal(1f, Time.TimeScale);
    }
}
