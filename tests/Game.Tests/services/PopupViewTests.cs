/*
 * Tests the view that shows the rating dialog and the no-internet message, and logs which popup
 * button was pressed. Start sets the simulated network and loads a scene with the services layer;
 * tests then step time, read the texts on the popup canvas and click buttons by caption.
 * Preferences decide whether the rating dialog is due, which shop link it opens and whether a
 * subscriber is spared the network message. The view hears of presses through the dialog service's
 * events, so popups opened directly on the service are logged as well.
 */
namespace HazardRide.Game.Tests.Services;

using HazardRide.Game.Content.Services;
using HazardRide.Game.Services;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Ui;

public class PopupViewTests : GameTest
{
    private const string Title = "Like this game?";

    /// <summary>
    /// Keeps only texts under a canvas with the popup sort order, so the scene's own texts cannot
    /// disturb the comparisons. An empty array means that no popup is up.
    /// </summary>
    private static string[] PopupTexts(Engine engine) =>
        engine.Scenes.FindAll<Text>().Where(t => t.SceneObject.GetComponentInParent<Canvas>()?.SortOrder == NativeDialogs.CanvasSortOrder)
            .Select(t => t.Value).ToArray();

    // Presses a popup button as a click does, then lets the frame end so the closed card is gone.
    private void Click(string button)
    {
        Run.Step(1, NativeDialogs.ArmSeconds);    // a popup answers once it has been up a moment
        Engine.Scenes.FindObject(NativeDialogs.ButtonPrefix + button)!.GetComponent<Button>()!.OnPointerClick(new PointerEvent());
        Run.Step();
    }

    /// <summary>
    /// The network state is set before the load, so the view never sees a different state in its
    /// first frames.
    /// </summary>
    private static void Start(HeadlessRunner run, bool online = true)
    {
        Connectivity.Of(run.Engine).Simulated = online;
        run.Load("Menu", () => ServicesLayer.Add());
    }

    [Fact]
    public void The_first_start_only_remembers_it_and_every_later_start_shows_the_rate_dialog_3_s_in()
    {
        string data = Directory.CreateTempSubdirectory("hazardride-popup-").FullName;
        try
        {
            using (var first = new HeadlessRunner(data, persistPreferences: true))
            {
                Start(first);
                // Runs well past the moment at which a later start would show the dialog, so the
                // empty result is not just an early look.
                first.Step(240);
                Assert.Empty(PopupTexts(first.Engine));
                Assert.Equal(1, first.Engine.Prefs.GetInt("CanShowRate"));
            }
            // Class-level state outlives a runner within one process. Clearing it makes the second
            // runner behave like a new start, with only the saved preferences carried over.
            ClassState.ResetAll();
            using var second = new HeadlessRunner(data, persistPreferences: true);
            Start(second);
            second.Step(170, 1f / 60f);                  // 2.83 s
            Assert.Empty(PopupTexts(second.Engine));
            second.Step(20, 1f / 60f);                   // 3.17 s
            Assert.Equal([Title, "Please take a moment to rate it. Thanks for your support!", "Rate Now", "Later"], PopupTexts(second.Engine));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void The_rate_dialog_waits_for_game_time()
    {
        Engine.Prefs.SetInt("CanShowRate", 1);
        Start(Run);
        // With the time scale at 0, 600 frames bring the dialog no nearer, so its delay runs on
        // scaled time. Once the scale is 1 again, 200 frames are enough.
        Time.TimeScale = 0f;
        Run.Step(600);
        Assert.Empty(PopupTexts(Engine));
        Time.TimeScale = 1f;
        Run.Step(200);
        Assert.Contains(Title, PopupTexts(Engine));
    }

    /// <summary>
    /// Only the exact value 1 selects the Amazon link. The case with 2 guards against a test for
    /// any non-zero value.
    /// </summary>
    [Theory]
    [InlineData(0, "https://play.google.com/store/apps/details?id=com.hazardride.bmx")]
    [InlineData(2, "https://play.google.com/store/apps/details?id=com.hazardride.bmx")]
    [InlineData(1, "amzn://apps/android?p=com.hazardride.bmx")]
    public void AmazonAds_1_picks_the_Amazon_link(int amazonAds, string link)
    {
        Engine.Prefs.SetInt("AmazonAds", amazonAds);
        Assert.Equal(link, PopupView.RateLink());
    }

    [Fact]
    public void The_buttons_are_logged_as_they_are_pressed()
    {
        Start(Run);
        var view = PopupView.Instance!;
        var dialogs = NativeDialogs.Of(Engine);
        // Each row opens a popup, presses one button and names the line expected in the log. The
        // rating dialog of the view offers no decline button, so that row opens a three-button
        // popup on the service itself.
        var presses = new (Action Show, string Button, string Line)[]
        {
            (view.ShowNativeRating, "Rate Now", "Rate Button pressed"),
            (view.ShowNativeRating, "Later", "Remind Button pressed"),
            (() => dialogs.ShowRatePopup("t", "m", "r", "l", "Never", "https://example.com/"), "Never", "Declined Button pressed"),
            (() => dialogs.ShowDialog("t", "m", "Sure", "Nope"), "Sure", "Yes button pressed"),
            (() => dialogs.ShowDialog("t", "m", "Sure", "Nope"), "Nope", "No button pressed"),
            (() => dialogs.ShowMessage("t", "m", "Fine"), "Fine", "Ok button Clicked"),
        };
        foreach (var (show, button, line) in presses)
        {
            show();
            Click(button);
            // The count covers the whole run, so a press that also triggered another row's line
            // would make one of the counts wrong.
            Assert.Equal(1, Logs.Count(line));
        }

        // Disabled, the view no longer listens.
        view.Enabled = false;
        // The popup still opens from a disabled view, since Click finds its button, but the press
        // adds no line and the count stays at 1.
        view.ShowNativeRating();
        Click("Later");
        Assert.Equal(1, Logs.Count("Remind Button pressed"));
    }

    [Fact]
    public void Offline_the_message_shows_once_per_run_however_often_the_network_comes_and_goes()
    {
        Start(Run, online: false);
        Run.Step(2);
        Assert.Equal(["No Internet!", "Please connect to internet and try again.", "Retry"], PopupTexts(Engine));
        Click("Retry");
        Assert.Empty(PopupTexts(Engine));

        var network = Connectivity.Of(Engine);
        // Going online and offline again would be a fresh reason to show the message, so the empty
        // result proves it is limited to one showing.
        network.Simulated = true;
        Run.Step(10);
        network.Simulated = false;
        Run.Step(10);
        Assert.Empty(PopupTexts(Engine));

        // A second view (a scene that brings one of its own) does not bring the message back.
        Run.Load("Another", () => new SceneObject("Second").AddComponent<PopupView>());
        Run.Step(10);
        Assert.Empty(PopupTexts(Engine));
    }

    [Fact]
    public void A_subscriber_is_never_told_about_the_network()
    {
        Engine.Prefs.SetInt("SubscriptionOffer", 1);
        Start(Run, online: false);
        Run.Step(60);
        Assert.Empty(PopupTexts(Engine));
    }

    [Fact]
    public void A_failing_dialog_service_is_swallowed()
    {
        // Replaces the dialog service before the view starts, so that its first use already meets
        // the failing one.
        Engine.Service<INativeDialogs>(_ => new BrokenDialogs());
        Engine.Prefs.SetInt("CanShowRate", 1);
        Start(Run, online: false);
        Run.Step(240);                                    // the message and the rate dialog both fail
        PopupView.Instance!.ShowNativeRating();
        // Two failures are expected: one from the timed dialog during the 240 frames and one from
        // the direct call above.
        Assert.Equal(2, Logs.Count("The rate dialog could not be shown: no dialogs here"));
        Assert.Equal(1, Logs.Count("The no-internet message could not be shown"));
    }

    [Fact]
    public void A_scene_that_brings_the_layer_again_adds_nothing()
    {
        Start(Run);
        var layer = Engine.Scenes.FindObject(ServicesLayer.ObjectName);
        Run.Load("Menu", () => ServicesLayer.Add());
        Assert.Single(Engine.Scenes.FindAll<PopupView>());
        // The object found before the second load is still the one in use, so the layer survives a
        // scene change and a repeated Add leaves it in place.
        Assert.Same(layer, PopupView.Instance!.SceneObject);
    }

    /// <summary>
    /// Lets the view subscribe without trouble, because the event accessors do nothing, and throws
    /// from every show method. The failures therefore arise at the moment of showing and not while
    /// the view is being set up.
    /// </summary>
    private sealed class BrokenDialogs : INativeDialogs
    {
        public event Action<PopupButton>? DialogCompleted { add { } remove { } }
        public event Action<PopupButton>? MessageCompleted { add { } remove { } }
        public event Action<PopupButton>? RateCompleted { add { } remove { } }
        public bool IsShowing => false;
        public void ShowDialog(string title, string message, string yes, string no) => throw new InvalidOperationException("no dialogs here");
        public void ShowMessage(string title, string message, string button) => throw new InvalidOperationException("no dialogs here");
        public void ShowRatePopup(string title, string message, string rate, string remind, string decline, string link) => throw new InvalidOperationException("no dialogs here");
        public void Show(string title, string message, IReadOnlyList<string> buttons, Action<int>? pressed, int? back = null) => throw new InvalidOperationException("no dialogs here");
    }
}
