/*
 * Checks the network adapters against a headless engine: device class and banner sizes, delayed
 * starts, expiry of app-open ads, low memory and single payment of rewards. A test sets the
 * device, the outcomes or the settings first, then builds the layer, which begins the networks'
 * start-up, and moves time on by frames. Results are read from the adapters' singletons, the
 * simulated networks and the presenter that holds the ad on show. The order matters, because
 * start-up and the first loads act on whatever was set before the layer ran.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;

public class AdapterTests : AdLayerTest
{
    /// <summary>
    /// The last two rows have the same side ratio, 1.78, so only the diagonal separates them: 6.6
    /// inches is a tablet and 6.4 a phone.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 6.7f, DeviceTypeChecker.ENUM_Device_Type.Phone)]
    [InlineData(2048, 1536, 9.7f, DeviceTypeChecker.ENUM_Device_Type.Tablet)]
    [InlineData(1920, 1080, 6.6f, DeviceTypeChecker.ENUM_Device_Type.Tablet)]
    [InlineData(1280, 720, 6.4f, DeviceTypeChecker.ENUM_Device_Type.Phone)]
    public void Phone_or_tablet_by_side_ratio_and_diagonal(int w, int h, float inches, DeviceTypeChecker.ENUM_Device_Type expected)
    {
        Engine.Device.ScreenWidth = w;
        Engine.Device.ScreenHeight = h;
        // Works backwards from the wanted diagonal: 2400 × 1080 is about 2632 pixels across, so
        // 6.7 inches needs about 393 dpi.
        Engine.Device.Dpi = MathF.Sqrt(w * w + h * h) / inches;
        Assert.Equal(inches, DeviceTypeChecker.DeviceDiagonalSizeInInches(), 3);
        Assert.Equal(expected, DeviceTypeChecker.GetDeviceType());
    }

    private void Tablet(bool portrait)
    {
        (Engine.Device.ScreenWidth, Engine.Device.ScreenHeight) = portrait ? (1536, 2048) : (2048, 1536);
        // The diagonal is 2560 pixels either way round, and 2560 / 264 gives 9.7 inches, a tablet
        // by the cases above.
        Engine.Device.Dpi = 264f;
    }

    /// <summary>
    /// The top banner is the same in both orientations; the native one changes both its size and
    /// its corner.
    /// </summary>
    [Theory]
    [InlineData(true, 468, 90, 728, 90, AdPosition.Bottom)]
    [InlineData(false, 468, 90, 360, 300, AdPosition.BottomLeft)]
    public void A_tablet_gets_the_large_top_banner_and_its_native_size_for_the_orientation(bool portrait, int bw, int bh, int nw, int nh, AdPosition nativeAt)
    {
        Tablet(portrait);
        Layer();
        Policy.Banner = Adds.BannerType.TopBanner;
        AdMob.RequestBanner();
        AdMob.RequestNativeBanner();
        Assert.Equal((bw, bh), (AdMob.bannerView!.Size.Width, AdMob.bannerView.Size.Height));
        Assert.Equal((nw, nh, nativeAt), (AdMob.NativebannerView!.Size.Width, AdMob.NativebannerView.Size.Height, AdMob.NativebannerView.Position));
        Assert.Equal(AdPosition.Top, AdMob.bannerView.Position);
    }

    [Fact]
    public void ironSource_banners_are_BANNER_on_a_phone_and_LARGE_on_a_tablet()
    {
        Layer();
        Settle();
        Policy.Banner = Adds.BannerType.TopBanner;
        Engine.Device.Dpi = 400f;                       // 1280×720 at 400 dpi: a phone
        IronSourceAdsManager.Instance.ShowBanner();
        Assert.Equal(AdSize.Banner, AdNetworks.Of(Engine).LevelPlay.Banner!.Size);
        // The device changes while the layer lives on, so this passes only if the size is chosen
        // at each show and not kept from start-up.
        Tablet(portrait: false);
        IronSourceAdsManager.Instance.ShowBanner();
        Assert.Equal(AdSize.Large, AdNetworks.Of(Engine).LevelPlay.Banner!.Size);
    }

    [Fact]
    public void An_app_open_ad_older_than_4_hours_is_not_offered_and_a_show_reloads_instead()
    {
        Layer();
        Settle();
        Assert.True(AdMob.IsAppOpenAdAvailable);
        var old = AdMob.appOpenAd;
        // One second past the limit of 14,400 s. The clock jumps there at once, and the single
        // frame after it lets the layer see the new time.
        Run.Clock.Advance(4 * 3600 + 1);
        Run.Step();
        Assert.False(AdMob.IsAppOpenAdAvailable);
        AdMob.ShowAppOpenAd();
        Assert.False(Presenter.IsShowing);
        // The refused show has started a new load, which needs a moment to arrive. The different
        // object proves that the old ad was replaced and not merely accepted again.
        Seconds(1.5f);
        Assert.True(AdMob.IsAppOpenAdAvailable);
        Assert.NotSame(old, AdMob.appOpenAd);
    }

    [Fact]
    public void A_failed_AdMob_start_may_be_tried_again()
    {
        Outcomes.InitializeSucceeds = false;
        Layer();
        Run.Step(3);
        // The flag has three states: a failed start puts it back to null, not false, and the later
        // Initialize call can then run.
        Assert.Null(AdmobAdsManager._isInitialized);
        Assert.True(Logs.Contains("Google Mobile Ads initialization failed."));
        Outcomes.InitializeSucceeds = true;
        AdMob.Initialize();
        Run.Step(3);
        Assert.True(AdmobAdsManager._isInitialized);
    }

    [Fact]
    public void AdMob_slot_messages_are_written_only_with_its_debug_switch()
    {
        // The switch has to be on before the layer starts, or the messages of the first loads
        // would be missed.
        Layer(root => root.GetComponent<AdmobAdsManager>()!.ShowDebug = true);
        Settle();
        Assert.True(Logs.Contains("Interstitial ad loaded."));
        Assert.True(Logs.Contains("App Open ad loaded. Please background the app and return."));
        AdMob.ShowInterstitial();
        CloseAd();
        Assert.True(Logs.Contains("Interstitial ad received a paid event. (currency: USD, value: "));
        Assert.True(Logs.Contains("Interstitial ad closed."));
    }

    [Fact]
    public void On_a_low_memory_device_MAX_and_LevelPlay_never_start_yet_their_reloads_allow_app_open_ads()
    {
        // Set before the layer is built, because the networks decide during start-up whether to
        // run at all.
        Engine.Device.SystemMemoryMb = 1000;
        Layer();
        Settle();
        var networks = AdNetworks.Of(Engine);
        Assert.False(networks.Max.IsInitialized);
        Assert.False(networks.LevelPlay.IsInitialized);
        Assert.False(AppLovinAdsManager.Instance.IsInterstitialLoaded());
        Assert.False(IronSourceAdsManager.Instance.IsRewardedLoaded());
        // Cleared by hand, so that finding it true 1.1 s later shows that the MAX reload set it,
        // although MAX itself was not started.
        Dispatcher.CanShowAppOpen = false;
        AppLovinAdsManager.Instance.LoadAds();
        Seconds(1.1f);
        Assert.True(Dispatcher.CanShowAppOpen);
        // The pause forwarding is subscribed when the component is enabled, whatever the memory.
        Engine.NotifyPause(true);
        Assert.True(networks.LevelPlay.ApplicationPaused);
    }

    [Fact]
    public void MAX_starts_3_s_after_launch_with_the_secret_key_and_pays_a_reward_once()
    {
        Engine.Settings = Settings.FromJson("""{"secrets":{"ApplovinSdkKey":"k3y-for-tests"}}""", Engine.Log);
        Layer();
        // The checks stand on both sides of the 3 s mark: nothing at 2.9 s, the key handed over by
        // 3.4 s, a rewarded ad loaded by 3.6 s.
        Seconds(2.9f);
        Assert.False(AdNetworks.Of(Engine).Max.IsInitialized);
        Seconds(0.5f);
        Assert.True(AdNetworks.Of(Engine).Max.HasSdkKey);
        Seconds(0.2f);
        Assert.True(AppLovinAdsManager.Instance.IsRewardedLoaded());
        int paid = 0;
        // Puts MAX first in the routing, so the rewarded request goes to it and not to ironSource.
        Policy.PrefKey = Adds.AdPrefKey.Max;
        Dispatcher.ShowRewardedAds(() => paid++);
        Assert.Equal(AdNetworks.MaxName, Presenter.Showing?.Network);
        CloseAd();
        // Closing the ad has already paid. A further claim must find nothing pending, so the count
        // stays at 1.
        Dispatcher.ClaimReward();
        Assert.Equal(1, paid);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("k3y-for-tests"));
    }

    [Fact]
    public void With_no_descriptor_LevelPlay_starts_after_2_s_with_the_compiled_in_key()
    {
        Layer();
        Seconds(1.9f);
        Assert.False(AdNetworks.Of(Engine).LevelPlay.IsInitialized);
        Seconds(0.2f);
        Assert.True(AdNetworks.Of(Engine).LevelPlay.IsInitialized);
        Assert.Equal("1d2e3f4a5", AdNetworks.Of(Engine).LevelPlay.AppKey);
    }

    [Fact]
    public void With_a_descriptor_LevelPlay_waits_for_it_and_starts_with_its_key()
    {
        // A unique name under the test's output folder keeps runs from sharing a file; the finally
        // block removes it even when an assertion fails.
        string file = Path.Combine(AppContext.BaseDirectory, "content", "ads", "test-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{"Android":[{"IronSourceAppKey":"abcdef123"}]}""");
        try
        {
            // The link must be in place before the layer is built, since the layer's start-up
            // reads it.
            AddIds.JsonLink = new Uri(file).AbsoluteUri;
            Layer();
            Assert.True(WebWait.StepUntil(Run, () => AdNetworks.Of(Engine).LevelPlay.IsInitialized));
            Assert.True(AdsProvider.Is_JsonLoaded);
            Assert.Equal("abcdef123", AdNetworks.Of(Engine).LevelPlay.AppKey);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_rewarded_video_of_ironSource_pays_the_pending_reward_exactly_once()
    {
        Layer();
        Settle();
        int paid = 0;
        Dispatcher.ShowRewardedAds(() => paid++);
        Assert.Equal(AdNetworks.LevelPlayName, Presenter.Showing?.Network);
        // Showing the ad pays nothing yet; the reward is paid by the time the ad has closed.
        Assert.Equal(0, paid);
        CloseAd();
        Assert.Equal(1, paid);
        Dispatcher.ClaimReward();
        Assert.Equal(1, paid);
    }
}
