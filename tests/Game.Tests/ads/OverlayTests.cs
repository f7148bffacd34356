/*
 * Plays a real level with the ad layer running and checks what keys, clicks, game time and sound
 * do while overlays open and close. The constructor puts scripted keys, a recording link opener
 * and a simulated connection into the engine before any scene loads. Level then starts the layer
 * and rides until an activity is running at full speed. Tests open overlays through the
 * dispatcher, the registry or the dialogs and close them by key, click or direct call. Seconds
 * goes on stepping frames while an overlay holds game time, so the two clocks can be compared.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Ui;

/// <summary>
/// The game's own level under the ad layer's overlays (full-screen ads, promotion windows, the rate
/// dialog), driven with the keys: one thing answers each key, and the level is held while anything
/// covers it and given back as the player left it.
/// </summary>
public class OverlayTests : AdLayerTest
{
    private readonly ScriptedInput keys = new();
    private readonly List<Uri> opened = new();

    public OverlayTests()
    {
        InputState.For(Engine).Backend = keys;
        // Links go into a list instead of a browser, so a test can count them.
        Browser.Of(Engine).Opener = new RecordingOpener(opened);
        Connectivity.Of(Engine).Simulated = true;
        GameScenes.Register(Engine);
    }

    private sealed class RecordingOpener(List<Uri> opened) : IUrlOpener
    {
        public bool Open(Uri address) { opened.Add(address); return true; }
    }

    /// <summary>The ad layer started in a scene of its own, then the second level, riding.</summary>
    private UIManager Level()
    {
        Layer();
        Settle();
        SetShowAdsAlready();
        // The layer outlives this load: the tests go on using its dispatcher and registry inside
        // the level.
        Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(1));
        Assert.True(Run.StepUntil(() => ActivityManager.Instance.CurrentActivity is not null, 600));
        Seconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        return UIManager.Instance;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that two taps of the same key
    /// count as two presses.
    /// </summary>
    private void Tap(KeyCode key)
    {
        keys.Hold(key);
        Run.Step();
        keys.Release(key);
        Run.Step();
    }

    private static NativeDialogs Dialogs => (NativeDialogs)NativeDialogs.Current;
    private bool InHouseShowing => Registry.InHouseAd.PromoWindow.ActiveSelf;
    /// <summary>
    /// Looks for the navigator on the layer or above it; a layer without one fails the test, while
    /// null means that nothing is highlighted.
    /// </summary>
    private string? Highlighted(SceneObject layer) => layer.GetComponentInParent<MenuNavigator>()!.Current?.Name;

    [Fact]
    public void Esc_pauses_then_closes_the_ad_over_the_pause_panel_then_resumes_and_asks_for_no_other_ad()
    {
        var hud = Level();
        Tap(KeyCode.Escape);
        Assert.True(hud.pausePanel.ActiveSelf);
        Assert.True(Presenter.IsShowing);                     // the pause's interstitial

        Tap(KeyCode.Escape);                                  // the ad's countdown runs: nothing
        Assert.True(Presenter.IsShowing);
        // Outlasts the ad's countdown, so the key that did nothing a moment ago now closes the ad.
        Seconds(0.6f);
        Tap(KeyCode.Escape);                                  // closes the ad, and only the ad
        Assert.False(Presenter.IsShowing);
        Assert.True(hud.pausePanel.ActiveSelf);
        Assert.False(InHouseShowing);
        Seconds(1.5f);                                        // the network's reload leaves the player's pause alone
        Assert.Equal(0f, Time.TimeScale);

        Tap(KeyCode.Escape);                                  // back from the pause panel: the ride goes on
        Assert.False(hud.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // A second of running game time is well past the 0.3 s after which a rate dialog follows
        // an in-house window, so a late one would be seen here.
        Seconds(1f);
        Assert.False(Presenter.IsShowing);
        Assert.False(InHouseShowing);
        Assert.False(Dialogs.IsShowing);
    }

    [Fact]
    public void The_rate_dialog_that_follows_in_house_windows_comes_once_and_holds_the_running_level()
    {
        Outcomes.FillNothing();
        Level();
        Dispatcher.ShowAds();
        Dispatcher.ShowAds();                                 // a second fallback while the window is up
        Assert.True(InHouseShowing);
        float clock = Time.GameTime;
        Seconds(2f);
        // The window slows time to 0.0001, so 2 s of frames add about 0.0002 s of game time, which
        // is lost at two decimals.
        Assert.Equal(clock, Time.GameTime, 2);                // the window holds the level (almost still)

        Tap(KeyCode.Escape);
        Assert.False(InHouseShowing);
        Seconds(0.5f);
        Assert.True(Dialogs.IsShowing);
        // The second fallback must not have queued a dialog of its own behind this one.
        Assert.Equal(0, Dialogs.Waiting);
        clock = Time.GameTime;
        Seconds(3f);
        Assert.Equal(clock, Time.GameTime);                   // no clock ticking under the dialog

        Tap(KeyCode.Escape);                                  // "Later"
        Assert.True(Logs.Contains("Remind Button pressed"));
        Seconds(1f);
        Assert.False(Dialogs.IsShowing);
        Assert.True(Time.GameTime > clock + 0.9f);
    }

    [Fact]
    public void In_house_fallbacks_in_a_row_bring_one_rate_dialog()
    {
        Outcomes.FillNothing();
        Level();
        // The windows close about 0.1 s apart and a dialog takes 0.3 s to come, so the three
        // requests overlap.
        for (int i = 0; i < 3; i++)
        {
            Dispatcher.ShowInAppsAdds();
            Registry.InHouseAd.HideInhouseAd();
            Seconds(0.1f);                                    // each asks while the one before is still on its way
        }
        Assert.True(Run.StepUntil(() => Dialogs.IsShowing, 60));
        Seconds(NativeDialogs.ArmSeconds);
        Tap(KeyCode.Escape);                                  // "Later"
        Seconds(2f);
        Assert.False(Dialogs.IsShowing);
        // Each dialog put off with "Later" logs this line, so a single line means a single dialog,
        // also after the 2 s in which another could have come.
        Assert.Single(Logs.Lines, l => l.Message == "Remind Button pressed");
    }

    /// <summary>
    /// An app-open ad takes two forms, the network's own and the big promotion window; looking at
    /// one would miss the other.
    /// </summary>
    private bool AppOpenShowing => Presenter.Showing?.Format == HazardRide.Platform.Sdk.Ads.AdFormat.AppOpen || Registry.Big.PromoWindow.ActiveSelf;

    [Fact]
    public void An_app_open_ad_welcomes_back_a_player_who_left_and_never_follows_or_covers_an_ad_a_window_or_a_dialog()
    {
        Level();
        Dispatcher.ShowInAppsAdds();
        Assert.True(Presenter.IsShowing);
        Dispatcher.AppOpenState(true);                        // a network's reload allowing them again while the ad is up
        CloseAd();                                            // the close resumes the app: no return to the game
        Seconds(1f);
        Assert.False(Presenter.IsShowing);
        Assert.False(AppOpenShowing);

        // App-open ads are allowed again by hand, so what holds them back, both on the return to
        // the game and on a direct request, is the open window.
        Registry.InHouseAd.ShowAd();
        Dispatcher.AppOpenState(true);
        Engine.NotifyPause(true);                             // away and back while the window is up
        Engine.NotifyPause(false);
        Seconds(0.5f);
        Dispatcher.ShowAppOpenAd();
        Assert.False(AppOpenShowing);
        Registry.InHouseAd.HideInhouseAd();

        Dialogs.ShowMessage("Note", "", "OK");
        Dispatcher.ShowAppOpenAd();
        Assert.False(AppOpenShowing);
        Seconds(NativeDialogs.ArmSeconds);
        Scenes.FindObject(NativeDialogs.ButtonPrefix + "OK")!.GetComponent<Button>()!.OnPointerClick(new PointerEvent());
        Assert.False(Dialogs.IsShowing);

        // The same pause and return now brings the ad, which shows that the refusals above came
        // from what was on screen and not from app-open ads being off.
        Engine.NotifyPause(true);                             // the player really left, and came back
        Engine.NotifyPause(false);
        Seconds(0.5f);
        Assert.Equal(HazardRide.Platform.Sdk.Ads.AdFormat.AppOpen, Presenter.Showing?.Format);
    }

    [Theory]
    [InlineData("in-house ad")]
    [InlineData("app-open window")]
    public void A_full_screen_window_is_drawn_over_the_in_house_banner(string window)
    {
        Level();
        // The banner opens first and the window after it; a ray through the banner's centre must
        // then hit something that belongs to the window.
        Registry.TopBanner.ShowAd();
        var shown = window == "in-house ad" ? Registry.InHouseAd : Registry.Big;
        shown.ShowAd();
        Run.Step();
        var banner = Registry.TopBanner.PromoWindow.GetComponent<RectTransform>()!.ScreenRect;
        // A banner without width would make the ray below prove nothing.
        Assert.True(banner.width > 0f);
        var hit = UiSystem.Current.Raycast(banner.center);
        Assert.True(hit is not null && hit.Transform.IsChildOf(shown.PromoWindow.Transform), $"{hit?.Name} is on top");
    }

    private void Click(SceneObject target) => keys.Click(Run, target);

    [Theory]
    [InlineData("network ad")]
    [InlineData("in-house ad")]
    public void The_click_right_after_a_full_screen_ad_closes_presses_nothing_it_covered(string kind)
    {
        if (kind == "in-house ad") Outcomes.FillNothing();
        var hud = Level();
        Tap(KeyCode.Escape);                                  // the pause, and its ad over the panel
        Assert.True(hud.pausePanel.ActiveSelf);
        Seconds(0.6f);
        var close = kind == "network ad" ? Scenes.FindObject("Close ad")! : Registry.InHouseAd.PromoWindow.Transform.FindDeep("Close")!.SceneObject;
        var menu = hud.pausePanel.Transform.FindDeep("Main menu")!.SceneObject;
        Click(close);
        Assert.False(Presenter.IsShowing);
        Assert.False(InHouseShowing);
        // No waiting between the clicks: this one falls within StrayPressSeconds of the close,
        // where a press on the uncovered menu must be dropped.
        Click(menu);                                          // the second click of a double click
        Assert.False(hud.Loading.ActiveSelf);
        Assert.True(hud.pausePanel.ActiveSelf);

        // Once that time is over the same click works, so the button was live and the earlier
        // press was refused for its timing.
        Seconds(UiSystem.StrayPressSeconds);
        Click(menu);
        Assert.True(hud.Loading.ActiveSelf);
    }

    public static TheoryData<string, string> Orders => new()
    {
        { "in-house ad", "app-open window" },
        { "app-open window", "in-house ad" },
        { "in-house ad", "network ad" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Windows_over_one_another_give_the_level_back_whichever_closes_first(string first, string second)
    {
        Level();
        foreach (var w in new[] { first, second }) Open(w);
        // A network ad stops time fully, while the promotion windows leave it at 0.0001.
        Assert.Equal(second == "network ad" ? 0f : 0.0001f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        // The lower window closes first, the harder order. If each window put back the scale it
        // found, this close would set 1 under the open one, and the last close would then bring
        // back 0.0001 instead of 1.
        Close(first);
        Assert.True(Time.TimeScale < 0.001f, "the window left on top still holds the level");
        Close(second);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);

        void Open(string w)
        {
            if (w == "in-house ad") Registry.InHouseAd.ShowAd();
            else if (w == "app-open window") Registry.Big.ShowAd();
            else Dispatcher.ShowInAppsAdds();
        }
        void Close(string w)
        {
            if (w == "in-house ad") Registry.InHouseAd.HideInhouseAd();
            else if (w == "app-open window") Registry.Big.HideInhouseAd();
            else CloseAd();
        }
    }

    [Fact]
    public void The_promotion_windows_take_the_keys_Enter_presses_the_highlighted_button_and_back_closes_them()
    {
        Level();
        Registry.Big.ShowAd();
        Run.Step();
        var big = Registry.Big.PromoWindow;
        Assert.Equal("Continue", Highlighted(big));
        // Moves off the starting button, so that Enter is seen to press the highlighted one and
        // not a fixed one.
        Tap(KeyCode.LeftArrow);
        Assert.Equal("Play", Highlighted(big));
        Tap(KeyCode.Return);                                  // TRY IT: the store page, and another app
        Assert.Single(opened);
        Assert.True(big.ActiveSelf);
        Tap(KeyCode.Backspace);
        Assert.False(big.ActiveSelf);

        Registry.InHouseAd.ShowAd();
        Run.Step();
        Assert.Equal("Close", Highlighted(Registry.InHouseAd.PromoWindow));
        Tap(KeyCode.GamepadSouth);
        Assert.False(InHouseShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UIManager.Instance.pausePanel.ActiveSelf);   // none of these keys reached the level
    }
}
