/*
 * Checks what the ad layer does as it starts: which preference keys it sets on a first and on a
 * later launch, and when the banner and the app-open ad appear. Preferences persist here, so a
 * second runner on the same data folder can play the next launch. The timing tests step to just
 * before and just after each delay.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;

public class StartupTests : AdLayerTest
{
    public StartupTests() : base(persist: true) { }

    [Fact]
    public void First_launch_leaves_the_skip_keys_at_0_and_the_next_launch_after_a_request_sets_both()
    {
        Layer();
        Assert.Equal(0, Prefs.GetInt("Show_Ads"));
        Assert.Equal(0, Prefs.GetInt("Miss_Second_Ad"));
        Assert.Equal(0, Prefs.GetInt("LessAds"));
        Assert.Equal(DeviceInfo.NeverSleep, Engine.Device.SleepTimeout);
        Dispatcher.ShowAds();
        Assert.Equal(1, Prefs.GetInt("Show_Ads"));
        // The first run is shut down and disposed before the second opens the same data, so its
        // preferences are there to be read.
        Engine.Shutdown();
        Run.Dispose();

        using var second = new HeadlessRunner(Data, persistPreferences: true);
        AdNetworks.Of(second.Engine).Outcomes = new ScriptedAdOutcomes();
        // Set to 1 so that the 0 expected below shows a reset at start-up and not a key that was
        // never written.
        second.Engine.Prefs.SetInt("LessAds", 1);
        // Static state outlives the first engine within the test process; a real relaunch would
        // begin without it.
        ClassState.ResetAll();
        AddIds.JsonLink = "";
        second.Load("ads", () => HazardRide.Game.Content.Ads.AdLayer.Build());
        second.Step();
        Assert.Equal(1, second.Engine.Prefs.GetInt("Show_Ads"));
        Assert.Equal(1, second.Engine.Prefs.GetInt("Miss_Second_Ad"));
        Assert.Equal(0, second.Engine.Prefs.GetInt("LessAds"));
    }

    [Fact]
    public void AdsEnabled_1_counts_as_an_earlier_request()
    {
        Prefs.SetInt("AdsEnabled", 1);
        Layer();
        Assert.Equal(1, Prefs.GetInt("Show_Ads"));
        Assert.Equal(1, Prefs.GetInt("Miss_Second_Ad"));
    }

    [Fact]
    public void The_banner_comes_after_7_s_and_the_app_open_ad_2_s_later_in_game_time()
    {
        SetShowAdsAlready();
        Layer(root => root.GetComponent<Adds>()!.Banner = Adds.BannerType.TopBanner);
        // The banner is due at 7 s: none at 6.8, one at 7.1. The app-open ad is due at 9 s and is
        // looked for at 9.2.
        Seconds(6.8f);
        Assert.Empty(Presenter.Banners);
        Seconds(0.3f);
        Assert.Single(Presenter.Banners);
        Assert.Null(Presenter.Showing);
        Seconds(2.1f);
        Assert.Equal(AdFormat.AppOpen, Presenter.Showing?.Format);
    }

    [Fact]
    public void The_start_up_waits_are_held_by_a_time_scale_of_0()
    {
        Layer(root => root.GetComponent<Adds>()!.Banner = Adds.BannerType.TopBanner);
        Time.TimeScale = 0f;
        // These 8 s exceed the delay but pass at scale 0, so they count for nothing and the full 7
        // s are still needed afterwards.
        Seconds(8f);
        Assert.Empty(Presenter.Banners);
        Time.TimeScale = 1f;
        Seconds(7.1f);
        Assert.Single(Presenter.Banners);
    }
}
