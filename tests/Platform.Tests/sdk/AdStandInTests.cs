namespace HazardRide.Platform.Tests.Sdk;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Sdk.Ads;
using HazardRide.Platform.Sdk.Device;

/// <summary>
/// xUnit makes a new instance for each test case, so the runner, the script and the listener are
/// never shared, and Dispose ends the runner after each one.
/// </summary>
public class AdStandInTests : IDisposable
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Heard.Add(focused ? "focus" : "blur");
    }

    private readonly HeadlessRunner run = new();
    private readonly Listener listener;
    private readonly ScriptedAdOutcomes outcomes = new() { CloseAfter = 1f };
    private readonly ScriptedInput input = new();

    public AdStandInTests()
    {
        InputState.For(run.Engine).Backend = input;
        // A readonly field can't be assigned inside a lambda, so the listener passes through a
        // local. This relies on Load having run the callback by the time it returns.
        Listener? l = null;
        run.Load("t", () => l = new SceneObject("app").AddComponent<Listener>());
        listener = l!;
        Networks.Outcomes = outcomes;
    }

    private AdNetworks Networks => AdNetworks.Of(run.Engine);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Steps a single frame for the answer, so it suits only a script whose LoadSeconds is that
    /// short; with a longer one, or a failed load, it throws.
    /// </summary>
    private FullScreenAd Load(AdFormat format, string unit = "unit")
    {
        FullScreenAd? loaded = null;
        Networks.AdMob.Load(format, unit, (ad, _) => loaded = ad);
        run.Step();
        return loaded ?? throw new InvalidOperationException("no ad");
    }

    [Fact]
    public void A_full_screen_ad_holds_the_game_like_a_phone_does_and_gives_everything_back_on_close()
    {
        var ad = Load(AdFormat.Rewarded);
        var events = new List<string>();
        ad.Opened += () => events.Add("opened");
        ad.Closed += () => events.Add("closed");
        ad.Paid += (c, v) => events.Add($"paid {c} {v > 0}");
        Time.TimeScale = 0.5f;
        double reward = 0;
        ad.Show(amount => reward = amount);
        // No frame has been stepped since Show, so the events, the pause, the stopped time and the
        // muted audio all have to come within the call itself.
        Assert.Equal(["opened", "paid USD True"], events);
        Assert.Equal(["pause"], listener.Heard);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioMixer.Of(run.Engine).Paused);
        Networks.Presenter.Close();                       // not before the countdown
        Assert.True(Networks.Presenter.IsShowing);
        Time.TimeScale = 1f;                              // whoever sets it meanwhile, the game stays held
        run.Step(62);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1.0, reward);                        // paid when the countdown ran, before the close
        Assert.True(Networks.Presenter.CanClose);
        Networks.Presenter.Close();
        Assert.Equal(["pause", "resume"], listener.Heard);
        // The scale comes back as 1, the value set while the ad was up, and not as the 0.5 from
        // before it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioMixer.Of(run.Engine).Paused);
        Assert.Equal("closed", events[^1]);
        Assert.False(ad.CanShowAd());
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Backspace)]
    [InlineData(KeyCode.GamepadEast)]
    [InlineData(KeyCode.Return)]
    public void Once_its_close_button_shows_the_back_keys_or_Enter_close_a_full_screen_ad(KeyCode key)
    {
        var ad = Load(AdFormat.Interstitial);
        bool closed = false;
        ad.Closed += () => closed = true;
        ad.Show();
        run.Step();
        // The first press falls within the countdown and must do nothing. With the frames after it
        // the one-second countdown runs out, and the same key then closes the ad.
        Key(key);                                        // the countdown still runs
        Assert.True(Networks.Presenter.IsShowing);
        run.Step(60);
        Assert.True(Networks.Presenter.CanClose);
        Key(key);
        Assert.False(Networks.Presenter.IsShowing);
        Assert.True(closed);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that a second call with the
    /// same key counts as a new press.
    /// </summary>
    private void Key(KeyCode key)
    {
        input.Hold(key);
        run.Step();
        input.Release(key);
        run.Step();
    }

    [Fact]
    public void An_ad_shows_once_and_a_second_show_or_a_scripted_failure_reports_a_show_error()
    {
        var ad = Load(AdFormat.Interstitial);
        string? error = null;
        ad.FailedToShow += e => error = e;
        ad.Show();
        ad.Show();
        run.Step();
        Assert.NotNull(error);

        outcomes.ShowsFail = true;
        var other = Load(AdFormat.Interstitial);
        string? failed = null;
        other.FailedToShow += e => failed = e;
        // The first ad is still up, so its countdown has to run out before it can be closed. With
        // the screen free, the failure of the other ad can only come from the script, which the
        // exact message confirms.
        run.Step(61);
        Networks.Presenter.Close();
        other.Show();
        run.Step();
        Assert.Equal("The ad failed to show.", failed);
    }

    [Fact]
    public void Loads_answer_in_a_later_frame_after_their_time_and_an_empty_unit_always_fails()
    {
        outcomes.LoadSeconds = 0.5f;
        FullScreenAd? ad = null;
        Networks.AdMob.Load(AdFormat.Interstitial, "unit", (a, _) => ad = a);
        // Twenty frames are too few for half a second, and the fifteen after them are enough.
        run.Step(20);
        Assert.Null(ad);
        run.Step(15);
        Assert.NotNull(ad);

        string? error = null;
        Networks.AdMob.Load(AdFormat.AppOpen, "", (_, e) => error = e);
        Assert.Null(error);
        // LoadSeconds is still 0.5, yet one frame brings the error: a refused unit does not wait
        // out the load time, but it does not answer inside the call either.
        run.Step();
        Assert.Equal("Invalid ad unit id", error);
    }

    [Fact]
    public void A_banner_is_drawn_while_loaded_and_a_reload_or_destroy_overtakes_an_answer_on_its_way()
    {
        var view = Networks.AdMob.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        int loaded = 0;
        view.Loaded += () => loaded++;
        view.Load();
        run.Step();
        Assert.Equal([view], Networks.Presenter.Banners);
        outcomes.LoadSeconds = 1f;
        view.Load();
        // This load replaces the one just before it, so the two together raise Loaded once and the
        // count goes from 1 to 2.
        view.Load();
        run.Step(70);
        Assert.Equal(2, loaded);                         // the first of the two reloads says nothing
        view.Load();
        // Destroying the view while its load is under way drops the answer, so the count stays at
        // 2, and takes the banner off the presenter.
        view.Destroy();
        run.Step(70);
        Assert.Empty(Networks.Presenter.Banners);
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void MAX_without_an_SDK_key_starts_but_fills_nothing_and_LevelPlay_without_a_key_never_starts()
    {
        string? failure = null;
        Networks.Max.Interstitial.LoadFailed += (_, e) => failure = e;
        bool started = false;
        Networks.Max.SdkInitialized += _ => started = true;
        Networks.Max.InitializeSdk();
        run.Step();
        Assert.True(started);
        Networks.Max.Load(AdFormat.Interstitial, "u");
        run.Step();
        Assert.Equal("No SDK key is set", failure);
        Assert.False(Networks.Max.IsReady(AdFormat.Interstitial, "u"));

        Networks.LevelPlay.Init("");
        run.Step(10);
        Assert.False(Networks.LevelPlay.IsInitialized);
        // The refused Init before this leaves nothing behind that blocks a later one with a key.
        Networks.LevelPlay.Init("1d2e3f4a5");
        run.Step();
        Assert.True(Networks.LevelPlay.IsInitialized);
    }

    [Fact]
    public void Service_timers_run_in_real_time_in_order_and_a_failing_one_spares_the_rest()
    {
        var timers = SdkTimers.Of(run.Engine);
        var order = new List<int>();
        Time.TimeScale = 0f;
        // The timers are added in reverse, so the expected order can only come from their due
        // times. The scale of 0 shows that they do not follow game time.
        timers.After(0.2f, () => order.Add(2));
        // It is due together with the next timer and was added before it, so that one running
        // shows that the exception did not end the round.
        timers.After(0.1f, () => throw new InvalidOperationException("boom"));
        timers.After(0.1f, () => order.Add(1));
        var worker = new Thread(() => timers.After(0f, () => order.Add(0)));
        worker.Start();
        // Waiting for the thread makes sure its timer has been added before the frames run.
        worker.Join();
        run.Step(15);
        Assert.Equal([0, 1, 2], order);
        Assert.True(run.Logs.Contains("A service callback failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_folder()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (var a = new HeadlessRunner(data, persistPreferences: true)) first = DeviceIdentity.Of(a.Engine).Id;
            using (var b = new HeadlessRunner(data, persistPreferences: true)) Assert.Equal(first, DeviceIdentity.Of(b.Engine).Id);
            File.WriteAllText(Path.Combine(data, DeviceIdentity.FileName), "../../not an id");
            // Declared inside the try block, this runner is disposed before the finally block
            // deletes the folder it works in.
            using var c = new HeadlessRunner(data, persistPreferences: true);
            Assert.Matches("^[0-9a-f]{16}$", DeviceIdentity.Of(c.Engine).Id);
            Assert.True(c.Logs.Contains("is not readable; a new one is made"));
        }
        finally { Directory.Delete(data, true); }
    }
}
