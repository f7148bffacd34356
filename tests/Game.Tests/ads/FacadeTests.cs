/*
 * Checks the static AdsManager calls and the ad requests that the level HUD makes. FacadeTests
 * calls the facade directly, first with no ad layer in the scene and then with one. HudAdTests
 * builds a level fixture and the layer in the same scene, ends, skips or pauses the activity, and
 * reads the outcome from the analytics events and from the format the presenter is showing. Fill
 * outcomes and device memory are set before the layer loads, so that its start-up already runs
 * under them.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Ads;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Sdk.Ads;
using HazardRide.Platform.Sdk.Analytics;

public class FacadeTests : AdLayerTest
{
    [Fact]
    public void Every_call_without_an_ad_layer_returns_quietly()
    {
        Run.Load("empty", () => new SceneObject("nothing"));
        AdsManager.Interstitial_Ad();
        AdsManager.Rewarded_Ad(() => { });
        AdsManager.Analytics("Play");
        AdsManager.Rate_Us();
        AdsManager.MoreGames();
        AdsManager.ShowNativeRating(false);
        // A frame runs before the log is read, so an error raised by work put off to the next
        // frame would be caught too.
        Run.Step();
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_rewarded_request_without_a_callback_keeps_the_pending_reward()
    {
        // With neither rewarded format filled, no ad can pay the callback, so the reward has to
        // wait for ClaimReward.
        Outcomes.SetFill(AdFormat.Rewarded, false);
        Outcomes.SetFill(AdFormat.RewardedInterstitial, false);
        Engine.Device.SystemMemoryMb = 1024;     // low memory: the reward waits
        Layer();
        int paid = 0;
        AdsManager.Rewarded_Ad(() => paid++);
        // Were the missing callback stored over the first one, ClaimReward would have nothing to
        // pay and the count would stay at 0.
        AdsManager.Rewarded_Ad();
        Assert.True(AddsCalling.HasPendingReward);
        Dispatcher.ClaimReward();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void The_rate_dialog_shows_every_time_or_about_every_second_time()
    {
        Layer();
        HazardRide.Game.Content.Services.ServicesLayer.Add();
        Run.Step();
        var dialogs = NativeDialogs.Of(Engine);
        while (dialogs.IsShowing) Close();        // a start-up message, if the services have one
        int shown = 0;
        for (int i = 0; i < 400; i++)
        {
            AdsManager.ShowNativeRating(true);
            if (dialogs.IsShowing) { shown++; Close(); }
        }
        // A fair draw gives about 200 of 400 with a standard deviation of 10, so the range reaches
        // five deviations to each side and a random failure is very unlikely.
        Assert.InRange(shown, 150, 250);
        // With false there is no draw: the dialog must come 20 times out of 20, which a fair draw
        // would manage about once in a million runs.
        for (int i = 0; i < 20; i++)
        {
            AdsManager.ShowNativeRating(false);
            Assert.True(dialogs.IsShowing);
            Close();
        }

        void Close()
        {
            // One frame as long as ArmSeconds takes the card past its arming time before its
            // button is pressed.
            Run.Step(1, NativeDialogs.ArmSeconds);
            var button = Scenes.FindAll<HazardRide.Platform.Ui.Button>().First(b => b.Name.StartsWith(NativeDialogs.ButtonPrefix, StringComparison.Ordinal));
            button.OnClick.Invoke();
            Run.Step();                           // the closed card goes at the end of the frame
        }
    }

    /// <summary>
    /// The values lie at or beyond the ends of the 0 to 1 range, so the count is exact, 0 or 500,
    /// although the check is a matter of chance in between.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1.01f, 500)]
    public void Probability_check_bounds(float value, int passes)
    {
        Layer();
        Assert.Equal(passes, Enumerable.Range(0, 500).Count(_ => AdsManager.ProbabilityCheck(value)));
    }

    [Fact]
    public void Every_in_house_fallback_is_followed_by_the_rate_dialog_0_3_s_of_game_time_later()
    {
        Outcomes.FillNothing();
        Layer();
        HazardRide.Game.Content.Services.ServicesLayer.Add();
        SetShowAdsAlready();
        Seconds(1f);
        var dialogs = NativeDialogs.Of(Engine);
        // Takes down any in-house window left from start-up, so that the one checked next comes
        // from ShowAds.
        Registry.InHouseAd.HideInhouseAd();
        Dispatcher.ShowAds();
        Assert.Contains("Inhouse_Ad_Shown", AnalyticsService.Of(Engine).Events);
        Registry.InHouseAd.HideInhouseAd();          // the window's slow-down would hold the 0.3 s
        // The two waits bracket the delay: nothing at 0.25 s, the dialog by 0.35 s.
        Seconds(0.25f);
        Assert.False(dialogs.IsShowing);
        Seconds(0.1f);
        Assert.True(dialogs.IsShowing);
    }
}

public class HudAdTests : AdLayerTest
{
    /// <summary>
    /// Builds the level and the layer in one load, lets the layer settle, then starts activity 3.
    /// The preference is written before NextActivity because that call picks the activity from it,
    /// and the number returns in event names such as Activity3Complete.
    /// </summary>
    private LevelFixture Level()
    {
        LevelFixture? f = null;
        Run.Load("level", () =>
        {
            f = LevelFixture.Build([0, 1, 2, 3]);
            HazardRide.Game.Content.Ads.AdLayer.Build();
        });
        Run.Step();
        Settle();
        SetShowAdsAlready();
        Prefs.SetInt("Activity", 3);
        f!.Registry.NextActivity();
        Run.Step();
        return f;
    }

    private static IReadOnlyList<string> Events(Engine e) => AnalyticsService.Of(e).Events;

    [Fact]
    public void Completing_a_level_sends_its_event_and_shows_an_interstitial()
    {
        var f = Level();
        f.Registry.CurrentActivity.ActivityComplete();
        Assert.Contains("Activity3Complete", Events(Engine));
        Assert.Equal(AdFormat.Interstitial, Presenter.Showing?.Format);
    }

    [Fact]
    public void Skipping_sends_only_the_skip_event_and_asks_for_a_rewarded_ad()
    {
        var f = Level();
        // The unlocked level equals the activity being played, so the skip has to raise it from 3
        // to 4.
        Prefs.SetInt("UnlockedLevel", 3);
        f.Hud.SkipLevel();
        Assert.Equal(4, Prefs.GetInt("UnlockedLevel"));
        Assert.Contains("Activity3Skip", Events(Engine));
        Assert.DoesNotContain("Activity3Complete", Events(Engine));
        Assert.Equal(AdFormat.Rewarded, Presenter.Showing?.Format);
    }

    [Fact]
    public void Failing_sends_its_event_and_shows_an_interstitial()
    {
        var f = Level();
        f.Registry.CurrentActivity.ActivityFailed();
        Assert.Contains("Activity3Failed", Events(Engine));
        Assert.Equal(AdFormat.Interstitial, Presenter.Showing?.Format);
    }

    [Fact]
    public void A_failure_after_a_skip_still_sends_its_event_and_asks_for_an_interstitial_under_the_complete_panel()
    {
        var f = Level();
        f.Hud.SkipLevel();
        // The skip's rewarded ad is closed first, so the format read below can only belong to the
        // failure.
        CloseAd();
        f.Registry.CurrentActivity.ActivityFailed();
        Assert.Contains("Activity3Failed", Events(Engine));
        Assert.Equal(AdFormat.Interstitial, Presenter.Showing?.Format);
        Assert.True(f.Hud.MissionCompletePanel.ActiveSelf);
        Assert.False(f.Hud.MissionFailedPanel.ActiveSelf);
    }

    [Fact]
    public void Pausing_asks_for_an_interstitial_and_the_level_stays_paused_after_it()
    {
        var f = Level();
        f.Hud.Pause();
        Assert.Equal(AdFormat.Interstitial, Presenter.Showing?.Format);
        CloseAd();
        // Leaves time for anything that runs after the ad closes; if it restored the time scale,
        // the level would move under the pause panel.
        Seconds(1.5f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Hud.pausePanel.ActiveSelf);
        f.Hud.Resume();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_rate_button_opens_the_games_store_page()
    {
        var f = Level();
        f.Hud.RateUs();
        Assert.True(Logs.Contains("Open URL: https://play.google.com/store/apps/details?id=com.hazardride.bmx"));
    }
}
