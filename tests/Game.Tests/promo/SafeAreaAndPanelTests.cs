/*
 * Tests a fitter that anchors a panel to the usable part of the screen, and an ad test panel whose
 * buttons act on the ad layer. The fitter tests choose a simulated device or an override first,
 * then build a canvas with one stretched panel, run a frame and read the anchors as fractions of
 * the screen. The panel tests load the ad test scene, call the button handlers directly and check
 * labels, log lines and the state of the dispatcher and presenter. Settings, descriptor address
 * and ad outcomes that shape start-up are set before the scene is loaded.
 */
namespace HazardRide.Game.Tests.Promo;

using HazardRide.Game.Ads;
using HazardRide.Game.Content.Ads;
using HazardRide.Game.Promo;
using HazardRide.Game.Tests.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class SafeAreaTests : HazardRide.Game.Tests.GameTest
{
    /// <summary>
    /// Builds a canvas holding one panel with the fitter. The screen size is set before the load so
    /// the fitter meets it in its first frame, and setup runs while the scene is being built, so
    /// its switches are in place before the first fit. The panel starts stretched, with anchors
    /// (0,0) and (1,1), which is what a test sees when no fit is applied.
    /// </summary>
    private RectTransform Panel(int w, int h, Action<KiroAdsSafeArea>? setup = null)
    {
        Engine.Device.ScreenWidth = w;
        Engine.Device.ScreenHeight = h;
        RectTransform? panel = null;
        Run.Load("safe", () =>
        {
            var canvas = RectTransform.CreateObject("canvas");
            canvas.SceneObject.AddComponent<Canvas>();
            panel = RectTransform.CreateObject("panel", canvas.Transform);
            panel.StretchToParent();
            var fitter = panel.SceneObject.AddComponent<KiroAdsSafeArea>();
            setup?.Invoke(fitter);
        });
        Run.Step();
        return panel!;
    }

    /// <summary>
    /// Compares to four decimals, because the anchors are float quotients. One pixel in 2436 is
    /// about 0.0004, so an error of a whole pixel still fails.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
    }

    [Fact]
    public void A_simulated_notched_phone_in_portrait_fits_under_the_notch_and_above_the_home_bar_and_follows_changes()
    {
        KiroAdsSafeArea.Sim = KiroAdsSafeArea.SimDevice.iPhoneX;
        var panel = Panel(1125, 2436);
        // Of 2436 pixels the lowest 102 are left out, giving 102 / 2436 = 0.0419. The area ends at
        // 2304, which leaves 132 pixels for the notch: 2304 / 2436 = 0.9458.
        Near(new Vector2(0, 102f / 2436f), panel.AnchorMin);
        Near(new Vector2(1, 2304f / 2436f), panel.AnchorMax);
        // Portrait: checked every frame, so another device is followed at once.
        KiroAdsSafeArea.Sim = KiroAdsSafeArea.SimDevice.Pixel3XL_LSL;
        Run.Step();
        // The divisor is the simulated phone's own height of 2960, although the screen is still
        // set to 2436. The fractions therefore come from the simulated device's size: 2789 / 2960
        // = 0.9422.
        Near(new Vector2(1, 2789f / 2960f), panel.AnchorMax);
    }

    [Fact]
    public void In_landscape_the_panel_is_fitted_once_and_not_again()
    {
        KiroAdsSafeArea.Sim = KiroAdsSafeArea.SimDevice.iPhoneX;
        var panel = Panel(2436, 1125);
        // In landscape the notch takes 132 pixels from each side (2436 - 2304 = 132) and the home
        // bar 63 from the bottom, while the top edge stays at 1.
        Near(new Vector2(132f / 2436f, 63f / 1125f), panel.AnchorMin);
        Near(new Vector2(2304f / 2436f, 1f), panel.AnchorMax);
        KiroAdsSafeArea.Sim = KiroAdsSafeArea.SimDevice.Pixel3XL_LSR;
        // Three frames pass with another device selected and the old anchors must remain. In
        // portrait one frame was enough for the change to show.
        Run.Step(3);
        Near(new Vector2(132f / 2436f, 63f / 1125f), panel.AnchorMin);
    }

    [Fact]
    public void With_both_conform_switches_off_the_panel_spans_the_whole_screen()
    {
        KiroAdsSafeArea.Sim = KiroAdsSafeArea.SimDevice.iPhoneXsMax;
        // The simulated phone has insets, so full-span anchors here come from the two switches.
        // Logging is turned on as well, because the line checked below is written by the fitter.
        var panel = Panel(1242, 2688, f => { f.ConformX = false; f.ConformY = false; f.Logging = true; });
        Near(Vector2.zero, panel.AnchorMin);
        Near(Vector2.one, panel.AnchorMax);
        Assert.True(Logs.Contains("New safe area applied to panel: x=0, y="));
    }

    [Fact]
    public void An_invalid_safe_area_leaves_the_anchors_alone()
    {
        // NaN in a single coordinate is enough to make the area invalid. The anchors expected
        // below are those the panel got from being stretched, not the result of a fit.
        Engine.Device.SafeAreaOverride = new Rect(float.NaN, 0, 100, 100);
        var panel = Panel(800, 1600);
        Near(Vector2.zero, panel.AnchorMin);
        Near(Vector2.one, panel.AnchorMax);
    }

    [Fact]
    public void Without_a_rectangle_the_fitter_says_so_and_removes_its_object()
    {
        SceneObject? o = null;
        Run.Load("bare", () => { o = new SceneObject("plain"); o.AddComponent<KiroAdsSafeArea>(); });
        Run.Step(2);
        Assert.True(o!.IsDestroyed);
        Assert.True(Logs.Contains("Cannot apply safe area - no RectTransform found on plain"));
    }
}

public class AdTestPanelTests : AdLayerTest
{
    /// <summary>
    /// Loads the test scene and runs one frame before looking the panel up. Anything that must
    /// influence start-up has to be set before this call.
    /// </summary>
    private KiroAdsTest Panel()
    {
        Run.Load(AdTestScene.Name, AdTestScene.Build);
        Run.Step();
        return Scenes.FindFirst<KiroAdsTest>()!;
    }

    [Fact]
    public void With_no_descriptor_address_the_status_says_so_at_once_in_red()
    {
        var panel = Panel();
        Seconds(1f);
        Assert.Equal("Json Link is Empty !", panel.JsonStatusText.Value);
        Assert.Equal(new Color(1, 0, 0, 1), panel.JsonStatusText.Color);
    }

    [Fact]
    public void With_a_descriptor_the_status_turns_green_once_it_is_loaded()
    {
        // Set before the scene is loaded, since the panel reports on the address it finds. The
        // load takes an unknown number of frames, hence the wait on the text below.
        AddIds.JsonLink = AddIds.BundledDescriptor;
        var panel = Panel();
        Assert.True(WebWait.StepUntil(Run, () => panel.JsonStatusText.Value == "Json is Loaded !"));
        Assert.Equal(new Color(0, 1, 0, 1), panel.JsonStatusText.Color);
    }

    [Fact]
    public void Toggling_the_banner_type_three_times_from_None_gives_Top_Smart_Top_on_the_pressed_button()
    {
        var panel = Panel();
        Policy.Banner = Adds.BannerType.None;
        var button = Scenes.FindObject("Banner Type")!;
        // The handler writes its label on the currently selected object, so the test selects the
        // button by hand, as a press would.
        UiSystem.Current.Selected = button;
        var seen = new List<Adds.BannerType>();
        for (int i = 0; i < 3; i++) { panel.Toggle_Banner_Type(); seen.Add(Policy.Banner); }
        // None is only a starting point: the first toggle leaves it, and later ones alternate
        // between Top and Smart.
        Assert.Equal([Adds.BannerType.TopBanner, Adds.BannerType.SmartBanner, Adds.BannerType.TopBanner], seen);
        Assert.Equal("Banner Type :  <color=green>TopBanner </color>", button.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void A_network_button_whose_ad_is_not_ready_only_writes_its_line()
    {
        Outcomes.FillNothing();
        var panel = Panel();
        Settle();
        // Set to true so that a change would be visible: showing a ready ad turns it false, as the
        // next test checks.
        Dispatcher.CanShowAppOpen = true;
        panel.Admob_ShowInterstitial();
        panel.IS_ShowRewarded();
        panel.AppLovin_ShowAppOpen();
        Assert.True(Logs.Contains("Admob Interstitial Ad not Available"));
        Assert.True(Logs.Contains("Ironsource Rewarded Ad not Available"));
        Assert.True(Logs.Contains("Applovin AppOpen Ad not Available"));
        Assert.True(Dispatcher.CanShowAppOpen);           // nothing else happened
        Assert.False(Presenter.IsShowing);
    }

    [Fact]
    public void A_ready_ad_is_shown_after_the_app_open_restriction()
    {
        var panel = Panel();
        Settle();
        panel.Admob_ShowInterstitial();
        Assert.False(Dispatcher.CanShowAppOpen);
        Assert.Same(AdMob.interstitial, Presenter.Showing);
    }

    [Fact]
    public void The_configuration_list_shows_every_text_field_but_the_signing_password()
    {
        Engine.Settings = Settings.FromJson("""{"secrets":{"KeyPass":"hunter2-signing"}}""", Engine.Log);
        var panel = Panel();
        // Shows that the value really was loaded from the settings, so its absence from the rows
        // means it was left out and was not merely blank.
        Assert.Equal("hunter2-signing", AddIds.KeyPass);
        panel.Show_AddIds();
        Run.Step();
        var rows = panel.IdsScrollview.Content!.Transform.Children.Select(c => c.SceneObject.GetComponentInChildren<Text>()!.Value).ToArray();
        Assert.Contains("- <color=#20FF00>AdmobAppId </color> = ca-app-pub-3940256099942544~3347511713", rows);
        Assert.Contains(rows, r => r.StartsWith("- <color=#20FF00>JsonLink </color> = "));
        Assert.DoesNotContain(rows, r => r.Contains("KeyPass") || r.Contains("hunter2"));
        Assert.DoesNotContain(rows, r => r.Contains("AdsMissCount") || r.Contains("Bundle"));
        Assert.Equal(21, rows.Length);
        var jsonLink = panel.IdsScrollview.Content.Transform.Children.Single(c => c.SceneObject.GetComponentInChildren<Text>()!.Value.Contains("JsonLink"));
        // Rows sit 100 apart, and this one is at slot 22 although only 21 rows exist. Offsets
        // therefore do not follow the count of rows shown, and the content height of 24 slots is
        // larger than that count too.
        Assert.Equal(new Vector2(0, -100 * 22), jsonLink.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(100 * 24, panel.IdsScrollview.Content.SizeDelta.y);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("hunter2"));
    }

    [Fact]
    public void The_native_toggle_switches_its_own_controller_and_says_so()
    {
        var panel = Panel();
        Settle();
        var button = Scenes.FindObject("Native Ads Controller")!;
        UiSystem.Current.Selected = button;
        panel.NativeAdsController();
        // The controller sits on the button itself, so the handler finds it through the selection.
        // The first call enables it and the second disables it.
        Assert.True(button.GetComponent<NativeAdsController>()!.Enabled);
        Assert.Equal("Native Ads Controller :<color=\"green\"> Enabled </color>", button.GetComponentInChildren<Text>()!.Value);
        panel.NativeAdsController();
        Assert.Equal("Native Ads Controller :<color=\"red\"> Disabled </color>", button.GetComponentInChildren<Text>()!.Value);
    }
}
