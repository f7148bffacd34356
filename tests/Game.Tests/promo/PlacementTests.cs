/*
 * Checks where and when promotion windows and ad banners appear: in the level list, in layouts for
 * the screen's shape, in native areas and on screens that restrict banners. A test builds the ad
 * layer first, then switches scene objects on and off, and the components on them react to being
 * shown or hidden. Screen size and banner policy are therefore set before the object concerned
 * comes on. Several reactions come about a tenth of a second later, so time is stepped before they
 * are checked, while checks without a step in between demand an immediate effect.
 */
namespace HazardRide.Game.Tests.Promo;

using HazardRide.Game.Ads;
using HazardRide.Game.Promo;
using HazardRide.Game.Tests.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Sdk.Ads;
using HazardRide.Platform.Ui;

public class PlacementTests : PromoTest
{
    /// <summary>A level list: a scroll view with three level entries and the given number of promotion slots between them.</summary>
    private (ScrollRect List, CrossPromoController[] Slots) LevelList(string url, int slots)
    {
        // The two level entries enclose the slots, so a test can tell from the order of the
        // children whether a slot came back to its own place. The slots get no number here, which
        // leaves the numbering to the running handlers.
        var canvas = RectTransform.CreateObject("list canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var view = RectTransform.CreateObject("levels", canvas.Transform);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = RectTransform.CreateObject("content", view.Transform);
        RectTransform.CreateObject("level 0", scroll.Content.Transform);
        var list = new List<CrossPromoController>();
        for (int i = 0; i < slots; i++)
        {
            var c = Window(InHouse.LevelAd, url, parent: scroll.Content.Transform);
            c.GAString = "Scroll";
            // Half scale is a deliberately wrong start: the later check for scale 1 would
            // otherwise pass without anything having set it.
            c.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            c.SceneObject.AddComponent<LevelsAdsHandler>();
            list.Add(c);
        }
        RectTransform.CreateObject("level 1", scroll.Content.Transform);
        return (scroll, list.ToArray());
    }

    [Fact]
    public void Level_slots_number_0_to_2_a_fourth_goes_and_each_enters_the_list_only_once_shown_at_its_place_and_scale_1()
    {
        string url = Serve(("com.a", "/a.png"), ("com.b", "/b.png"), ("com.c", "/c.png"));
        // The late picture keeps the downloads going beyond the first step, so the list can be
        // seen while its slots are still missing.
        Answers["/a.png"] = new HazardRide.Platform.Tests.Net.LoopbackServer.Answer(200, Picture, DelayMs: 200);
        ScrollRect list = null!;
        CrossPromoController[] slots = null!;
        Layer(_ => (list, slots) = LevelList(url, 4));
        Run.Step();
        // One step is enough for the numbering and for dropping the fourth slot. The three others
        // are alive but out of the list until they have something to show.
        Assert.Equal([0, 1, 2], slots.Take(3).Select(s => s.GetComponent<LevelsAdsHandler>()!.InhouseIndex).ToArray());
        Assert.True(slots[3].IsDestroyed);
        Assert.Equal(["level 0", "level 1"], list.Content!.Transform.Children.Select(c => c.Name).ToArray());
        Downloads();
        Run.Step(2);
        var order = list.Content.Transform.Children.Select(c => c.Name).ToArray();
        Assert.Equal(["level 0", "promo LevelAd", "promo LevelAd", "promo LevelAd", "level 1"], order);
        Assert.All(slots.Take(3), s => Assert.Equal(Vector3.one, s.Transform.LocalScale));
        // Each slot uses its number as an index into its own Apps, so slot 0 stands for com.a,
        // slot 1 for com.b and slot 2 for com.c.
        Assert.Equal(["com.a", "com.b", "com.c"], slots.Take(3).Select(s => s.Apps[s.GetComponent<LevelsAdsHandler>()!.InhouseIndex].Id ?? "").ToArray());
    }

    [Fact]
    public void A_slot_without_an_app_for_its_number_never_enters_the_list()
    {
        // With one app, slot 0 finds Apps[0] but slot 1 has no Apps[1]. The second slot then stays
        // detached, which is why its parent is null at the end.
        string url = Serve(("com.a", "/a.png"));
        ScrollRect list = null!;
        CrossPromoController[] slots = null!;
        Layer(_ => (list, slots) = LevelList(url, 2));
        Downloads();
        Run.Step(2);
        Assert.Equal(["level 0", "promo LevelAd", "level 1"], list.Content!.Transform.Children.Select(c => c.Name).ToArray());
        Assert.Null(slots[1].Transform.Parent);
    }

    [Fact]
    public void With_ads_off_the_slots_go_before_they_appear_and_hide_all_removes_shown_ones()
    {
        string url = Serve(("com.a", "/a.png"));
        // The preference is set before the slots exist, so they go on the first step, before any
        // download could make them appear.
        Prefs.SetInt("adspur", 1);
        CrossPromoController[] slots = null!;
        Layer(_ => slots = LevelList(url, 2).Slots);
        Run.Step();
        Assert.All(slots, s => Assert.True(s.IsDestroyed));

        Prefs.SetInt("adspur", 0);
        // A second list is needed because the slots of the first are destroyed and do not return
        // when the preference changes back.
        var again = LevelList(url, 1);
        Downloads();
        Run.Step(2);
        Assert.Contains(again.List.Content!.Transform.Children, c => c.Name == "promo LevelAd");
        Dispatcher.HideAllAds();
        Run.Step();
        Assert.DoesNotContain(again.List.Content!.Transform.Children, c => c.Name == "promo LevelAd");
    }

    /// <summary>
    /// The screen diagonals work out at about 4.9 inches for the phone (1610 pixels at 330 dpi) and
    /// 9.7 inches for the tablet (2560 pixels at 264 dpi). The last four numbers are the expected
    /// position and size of the layout.
    /// </summary>
    [Theory]
    [InlineData(720, 1440, 330f, true, 0f, 350f, 0f, 480f)]        // phone, portrait
    [InlineData(1536, 2048, 264f, true, 0f, 250f, 0f, 600f)]       // tablet, portrait
    [InlineData(1440, 720, 330f, false, 0f, 0f, 0f, 850f)]         // phone, landscape
    public void The_app_open_window_lays_out_for_orientation_and_device(int w, int h, float dpi, bool portrait, float px, float py, float sx, float sy)
    {
        Engine.Device.ScreenWidth = w;
        Engine.Device.ScreenHeight = h;
        Engine.Device.Dpi = dpi;
        Layer();
        Assert.Equal(portrait, Adds.IsPortrait);
        var layout = Registry.Big.PromoWindow.Transform.Find("Layout")!.SceneObject.GetComponent<RectTransform>()!;
        // The position and size are read only after the window is switched on, so a layout applied
        // at that moment is included.
        Registry.Big.PromoWindow.SetActive(true);
        Assert.Equal(new Vector2(px, py), layout.AnchoredPosition);
        Assert.Equal(new Vector2(sx, sy), layout.SizeDelta);
    }

    [Fact]
    public void The_native_window_moves_to_the_container_of_the_orientation_each_time_it_shows()
    {
        Layer();
        var window = Registry.Native.PromoWindow;
        window.SetActive(true);
        Assert.Equal("Landscape container", window.Transform.Parent!.Name);
        // The window is switched off and on around the change of screen, because the move to the
        // other container happens as it shows.
        window.SetActive(false);
        Engine.Device.ScreenWidth = 720;
        Engine.Device.ScreenHeight = 1280;
        window.SetActive(true);
        Assert.Equal("Portrait container", window.Transform.Parent!.Name);
        var rt = window.GetComponent<RectTransform>()!;
        // Anchors from zero to one stretch the window over its whole container, which must still
        // hold after the change of parent.
        Assert.Equal((Vector2.zero, Vector2.one), (rt.AnchorMin, rt.AnchorMax));
    }

    /// <summary>
    /// The area is inactive before the component is added, so nothing reacts yet and the caller
    /// decides when it opens.
    /// </summary>
    private NativeAdsController NativeArea()
    {
        var area = new SceneObject("native area");
        area.SetActive(false);
        return area.AddComponent<NativeAdsController>();
    }

    [Fact]
    public void A_native_area_with_layout_None_shows_the_smart_banner_and_closing_it_hides_it()
    {
        Configure("");                                   // the layer's windows read the bundled list
        Layer();
        Settle();
        Policy.Banner = Adds.BannerType.None;
        var area = NativeArea();
        area.SceneObject.SetActive(true);
        Seconds(0.1f);
        Assert.True(Registry.SmartBanner.PromoWindow.ActiveSelf);
        Assert.NotNull(AdMob.NativebannerView);
        // No time passes between closing the area and the two checks, so the in-house window and
        // the AdMob view must both go at once.
        area.SceneObject.SetActive(false);
        Assert.False(Registry.SmartBanner.PromoWindow.ActiveSelf);
        Assert.Null(AdMob.NativebannerView);
    }

    [Fact]
    public void A_late_in_house_native_window_is_closed_once_and_a_second_opening_stays()
    {
        Configure("");                                   // the layer's windows read the bundled list
        Layer();
        Settle();
        var area = NativeArea();
        area.SceneObject.SetActive(true);
        area.SceneObject.SetActive(false);
        Assert.True(NativeAdsManager.Instance.CheckNative);
        Dispatcher.ShowNativeInhouseAd();                 // a late fall-back, 0.1 s on
        // The wait is longer than the 0.1 s of the late fall-back, so the window has had time to
        // come up and be closed again.
        Seconds(0.15f);
        Assert.False(Registry.Native.PromoWindow.ActiveSelf);
        // This opening must survive: the closing applies to one late window, not to each window
        // shown while the switches are still set.
        Registry.Native.ShowAd();
        Seconds(0.1f);
        Assert.True(Registry.Native.PromoWindow.ActiveSelf);
        // About 5.25 s have now passed since the area closed (0.15 + 0.1 + 5), enough for the
        // switch to clear by itself.
        Seconds(5f);
        Assert.False(NativeAdsManager.Instance.CheckBanner);
    }

    [Fact]
    public void Opening_another_native_area_within_5_s_clears_the_switches_at_once()
    {
        Layer();
        Settle();
        var first = NativeArea();
        first.SceneObject.SetActive(true);
        first.SceneObject.SetActive(false);
        Assert.True(NativeAdsManager.Instance.CheckBanner);
        // No time is stepped after the first area closes, so the switches can only be cleared by
        // this opening and not by a timer.
        NativeArea().SceneObject.SetActive(true);
        Assert.False(NativeAdsManager.Instance.CheckBanner);
        Assert.False(NativeAdsManager.Instance.CheckNative);
    }

    [Fact]
    public void While_a_no_banner_screen_is_open_banners_stay_away_and_closing_it_asks_for_one()
    {
        Layer();
        Settle();
        Policy.Banner = Adds.BannerType.TopBanner;
        var screen = new SceneObject("shop");
        screen.SetActive(false);
        screen.AddComponent<HideBanner>();
        // This first banner shows that the policy and the layer do deliver one, so the empty lists
        // below are due to the open screen.
        Dispatcher.ShowBanner();
        Seconds(0.1f);
        Assert.Single(Presenter.Banners);
        screen.SetActive(true);
        Assert.Empty(Presenter.Banners);
        Dispatcher.ShowBanner();
        Seconds(0.1f);
        Assert.Empty(Presenter.Banners);
        // A banner that finishes loading meanwhile is hidden within half a second.
        AdMob.RequestBanner();
        // RequestBanner goes to AdMob directly, not through the dispatcher that was refused above.
        // The 0.6 s leave a margin over the half second allowed for hiding the result.
        Seconds(0.6f);
        Assert.Empty(Presenter.Banners);
        // Nothing asks for a banner after this line, so the one that appears was requested by the
        // closing of the screen.
        screen.SetActive(false);
        Seconds(0.1f);
        Assert.Single(Presenter.Banners);
    }

    [Fact]
    public void A_window_that_pauses_on_show_restores_the_exact_time_scale_and_the_sound()
    {
        Layer();
        var window = new SceneObject("promo");
        window.SetActive(false);
        window.AddComponent<PauseOnShow>();
        // An uneven value such as 0.7 tells a true restore apart from a plain reset to 1.
        Time.TimeScale = 0.7f;
        window.SetActive(true);
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.True(HazardRide.Platform.Audio.AudioListener.Pause);
        float before = Time.GameTime;
        Seconds(1f);
        // One real second at a scale of 0.0001 is 0.0001 s of game time; the range around it
        // leaves room for frame rounding.
        Assert.InRange(Time.GameTime - before, 0.00005f, 0.0002f);
        window.SetActive(false);
        Assert.Equal(0.7f, Time.TimeScale);
        Assert.False(HazardRide.Platform.Audio.AudioListener.Pause);
    }

    [Fact]
    public void The_timeline_placement_asks_AdMob_for_its_adaptive_banner_only_with_layout_None()
    {
        Configure("");                                   // the layer's windows read the bundled list
        Layer();
        Settle();
        var timeline = new SceneObject("timeline");
        timeline.SetActive(false);
        timeline.AddComponent<TimelineAdsController>();
        // The policy is changed only while the object is off, because the choice of banner is made
        // when it comes on.
        Policy.Banner = Adds.BannerType.TopBanner;
        timeline.SetActive(true);
        Assert.Null(AdMob.AdaptivebannerView);
        timeline.SetActive(false);
        Policy.Banner = Adds.BannerType.None;
        timeline.SetActive(true);
        Assert.True(AdMob.AdaptivebannerView!.Size.FullWidth);
        // Fill is turned off only after the adaptive banner has been checked, so the next request
        // fails and the in-house window has to take its place.
        Outcomes.SetFill(AdFormat.Banner, false);
        AdMob.RequestAdaptiveBanner();
        Seconds(0.2f);
        Assert.True(Registry.SmartBanner.PromoWindow.ActiveSelf);   // its in-house substitute
        timeline.SetActive(false);
        Assert.Null(AdMob.AdaptivebannerView);
    }

    [Fact]
    public void A_prepared_native_object_comes_up_a_tenth_of_a_second_after_the_screen()
    {
        Layer();
        var native = new SceneObject("native ad");
        native.SetActive(false);
        // The screen object is active from the start, so the reference to the native object is
        // assigned before the first step runs.
        new SceneObject("screen").AddComponent<AdmobNativeAds>().NativeAds = native;
        // Three frames at 60 a second are 0.05 s, still short of the tenth of a second; the
        // following 0.1 s bring the total to 0.15 s.
        Run.Step(3);
        Assert.False(native.ActiveSelf);
        Seconds(0.1f);
        Assert.True(native.ActiveSelf);
    }
}
