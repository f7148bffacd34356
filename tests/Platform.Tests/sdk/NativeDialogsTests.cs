/*
 * Checks the game's popups: drawing them, queueing them, answering by pointer or key, and holding
 * the game while one is up. The tests feed a scripted input into a headless engine, step frames,
 * and read the result from scene objects, completion events and a list of opened links. A popup
 * ignores answers for its first moments, so tests that press a button let that time pass first.
 * Popups come up one at a time, and those asked for meanwhile wait their turn.
 */
namespace HazardRide.Platform.Tests.Sdk;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Ui;

public class NativeDialogsTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    private readonly ScriptedInput input = new();
    private readonly List<Uri> opened = new();

    /// <summary>
    /// The scripted input and the recording opener go in before any popup, so no test reads real
    /// devices or starts a browser. The empty scene "Game" can be loaded again by name later.
    /// </summary>
    public NativeDialogsTests()
    {
        InputState.For(run.Engine).Backend = input;
        Browser.Of(run.Engine).Opener = new RecordingOpener(opened);
        run.Load("Game", () => { });
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The cast reaches members of the concrete class that the tests read, such as Waiting.
    /// </summary>
    private NativeDialogs Dialogs => (NativeDialogs)NativeDialogs.Of(run.Engine);

    /// <summary>
    /// Finds a button by its object name, prefix plus text. Null means that no such button was
    /// made, which tests use to check that empty texts are skipped.
    /// </summary>
    private SceneObject? ButtonObject(string text) => run.Engine.Scenes.FindObject(NativeDialogs.ButtonPrefix + text);

    /// <summary>
    /// Press and release fall in separate frames, so the UI sees both changes. A tap therefore
    /// takes two frames.
    /// </summary>
    private void Tap(Vector2 at)
    {
        input.PointerDown(0, at);
        run.Step();
        input.PointerUp(0);
        run.Step();
    }

    /// <summary>Waits until the popup up now takes answers.</summary>
    private void Armed() => run.Step((int)MathF.Ceiling(NativeDialogs.ArmSeconds * 60f));

    /// <summary>
    /// Waits out the arming time, then taps the middle of the button. The wait also gives the
    /// layout time to place the button, whose screen position is read afterwards.
    /// </summary>
    private void Press(string text)
    {
        Armed();      // laid out, and taking answers
        var button = ButtonObject(text) ?? throw new InvalidOperationException($"no popup button \"{text}\"");
        Tap(button.GetComponent<RectTransform>()!.ScreenRect.center);
    }

    /// <summary>
    /// Returns the texts on the popup canvas only, told apart by its sort order, so game text does
    /// not count. Once a canvas exists, every text in the scene must sit under one, or the lookup
    /// fails.
    /// </summary>
    private string[] Texts() => run.Engine.Scenes.FindFirst<Canvas>() is null ? [] :
        run.Engine.Scenes.FindAll<Text>().Where(t => t.SceneObject.GetComponentInParent<Canvas>()!.SortOrder == NativeDialogs.CanvasSortOrder)
            .Select(t => t.Value).ToArray();

    [Fact]
    public void A_popup_takes_every_pointer_until_one_of_its_buttons_closes_it_and_reports_which()
    {
        var underneath = new List<string>();
        var canvas = new SceneObject("Game UI");
        canvas.AddComponent<Canvas>();
        var behind = RectTransform.CreateObject("Behind", canvas.Transform);
        // The button behind fills the screen, so a tap that gets past the popup would reach it
        // wherever it lands.
        behind.StretchToParent();
        behind.SceneObject.AddComponent<Image>();
        behind.SceneObject.AddComponent<Button>().OnClick.AddListener(() => underneath.Add("click"));

        var pressed = new List<int>();
        // The first text is empty and gets no button but keeps its place in the list, so "Third"
        // reports 2 and not 1.
        Dialogs.Show("Title", "Text", ["", "Second", "Third"], pressed.Add);
        Assert.True(Dialogs.IsShowing);
        Assert.Equal(["Title", "Text", "Second", "Third"], Texts());
        Assert.Null(ButtonObject(""));

        Tap(new Vector2(5, 5));                  // on the shade, outside the card
        Assert.Empty(underneath);
        Assert.True(Dialogs.IsShowing);

        Press("Third");
        Assert.Equal([2], pressed);              // the index in the list given, empty texts included
        Assert.False(Dialogs.IsShowing);
        Assert.Empty(Texts());

        Tap(new Vector2(5, 5));                  // the second click of a double click: on nothing
        Assert.Empty(underneath);
        // Presses right after a popup closes are ignored for this long. Rounding up makes sure the
        // time is over before the tap that must count.
        run.Step((int)MathF.Ceiling(UiSystem.StrayPressSeconds * 60f));
        Tap(new Vector2(5, 5));
        Assert.Equal(["click"], underneath);
    }

    [Fact]
    public void Popups_asked_for_together_show_one_after_another_and_outlive_a_scene_load()
    {
        var log = new List<string>();
        Dialogs.DialogCompleted += b => log.Add($"dialog {b}");
        Dialogs.MessageCompleted += b => log.Add($"message {b}");
        Dialogs.ShowMessage("First", "one", "OK");
        Dialogs.ShowDialog("Second", "two", "Yes", "No");
        // The popup on screen is not counted as waiting.
        Assert.Equal(1, Dialogs.Waiting);
        Assert.Contains("First", Texts());
        Assert.DoesNotContain("Second", Texts());

        // Replacing the scene must not destroy the popup or lose the one queued behind it.
        run.Engine.Scenes.LoadNow("Game");
        Assert.Contains("First", Texts());
        Press("OK");
        Assert.Contains("Second", Texts());
        Press("No");
        // Each kind of popup raises its own event, in the order the answers were given.
        Assert.Equal(["message Ok", "dialog No"], log);
        Assert.False(Dialogs.IsShowing);
    }

    [Fact]
    public void A_second_press_in_the_same_frame_is_not_a_second_answer()
    {
        int answers = 0;
        Dialogs.Show("Title", "Text", ["Go"], _ => answers++);
        // Without this wait the first click would be ignored too, and the test would count no
        // answer.
        Armed();
        var button = ButtonObject("Go")!.GetComponent<Button>()!;
        // Called directly with no frame between, so the second click comes before the engine has
        // moved on.
        button.OnPointerClick(new PointerEvent());
        button.OnPointerClick(new PointerEvent());
        Assert.Equal(1, answers);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_popup_still_shows()
    {
        Dialogs.Show("Broken", "", ["Go"], _ => throw new InvalidOperationException("boom"));
        // Queued before the press, so it appears only if the queue keeps moving after the handler
        // throws.
        Dialogs.ShowMessage("Next", "", "OK");
        Press("Go");
        Assert.True(run.Logs.Contains("boom"));
        Assert.Contains("Next", Texts());
    }

    [Fact]
    public void A_popup_needs_a_button_to_be_closed_with()
    {
        // A popup without a usable button could not be closed and would hold the game for good, so
        // it is refused before anything is shown.
        Assert.Throws<ArgumentException>(() => Dialogs.Show("Stuck", "no way out", ["", ""], null));
        Assert.Throws<ArgumentException>(() => Dialogs.Show("Stuck", "no way out", [], null));
        Assert.False(Dialogs.IsShowing);
    }

    [Fact]
    public void A_destroyed_card_comes_back_while_its_question_is_unanswered()
    {
        Dialogs.ShowMessage("Lost", "", "OK");
        // Removes the whole layer from outside while the question is still open.
        run.Engine.DestroyImmediate(run.Engine.Scenes.FindObject(NativeDialogs.LayerName)!);
        Dialogs.ShowMessage("Later", "", "OK");
        // The unanswered popup is rebuilt and stays ahead of the new one, so the first "OK"
        // answers "Lost" and only then does "Later" appear.
        Assert.Contains("Lost", Texts());
        Press("OK");
        Assert.Contains("Later", Texts());
    }

    /// <summary>
    /// A web link is opened unchanged and a known store scheme is turned into its web address with
    /// the same query. The last two rows open nothing: one has an unsupported scheme, the other a
    /// space in its query.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.x", "https://play.google.com/store/apps/details?id=com.x")]
    [InlineData("amzn://apps/android?p=com.x", "https://www.amazon.com/gp/mas/dl/android?p=com.x")]
    [InlineData("market://details?id=com.x", null)]
    [InlineData("amzn://apps/android?p=com.x evil", null)]
    public void The_rate_button_opens_the_link_or_the_web_form_of_a_store_app_link(string link, string? expected)
    {
        var closed = new List<PopupButton>();
        Dialogs.RateCompleted += closed.Add;
        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", link);
        Assert.Null(ButtonObject(""));
        Press("Rate Now");
        // The answer is reported even when the link is refused; the refusal shows up only as a
        // warning in the log.
        Assert.Equal([PopupButton.Rate], closed);
        Assert.Equal(expected is null ? [] : [expected], opened.Select(u => u.AbsoluteUri));
        if (expected is null) Assert.Contains(run.Logs.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Remind_and_decline_open_nothing()
    {
        var closed = new List<PopupButton>();
        Dialogs.RateCompleted += closed.Add;
        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate", "Later", "Never", "https://example.com/");
        Press("Later");
        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate", "Later", "Never", "https://example.com/");
        Press("Never");
        // The second text maps to Remind and the third to Decline. Neither touches the link,
        // although it is a valid one.
        Assert.Equal([PopupButton.Remind, PopupButton.Decline], closed);
        Assert.Empty(opened);
    }

    /// <summary>
    /// Down for one frame and up for the next, so calling it twice makes two separate presses.
    /// </summary>
    private void Key(KeyCode key)
    {
        input.Hold(key);
        run.Step();
        input.Release(key);
        run.Step();
    }

    /// <summary>
    /// Single throws unless exactly one navigator exists, so this also fails when a closed popup
    /// leaves its own behind.
    /// </summary>
    private string? Highlighted => run.Engine.Scenes.FindAll<MenuNavigator>().Single().Current?.Name;

    [Fact]
    public void The_keys_move_a_highlighted_choice_that_Enter_presses()
    {
        var pressed = new List<int>();
        Dialogs.Show("Title", "Text", ["One", "", "Three", "Four"], pressed.Add);
        Armed();
        // A popup from plain Show names no way out, so the highlight starts at the first button.
        Assert.Equal(NativeDialogs.ButtonPrefix + "One", Highlighted);
        // The empty text at index 1 has no button, so the highlight goes from "One" straight to
        // "Three", which reports 2.
        Key(KeyCode.RightArrow);
        Assert.Equal(NativeDialogs.ButtonPrefix + "Three", Highlighted);
        Key(KeyCode.Escape);                     // this popup has no back button: nothing
        Assert.True(Dialogs.IsShowing);
        Key(KeyCode.Return);
        Assert.Equal([2], pressed);
        Assert.False(Dialogs.IsShowing);
    }

    /// <summary>
    /// Kind of popup, back key and expected event. The rows pair three different back keys with the
    /// three kinds of popup.
    /// </summary>
    public static TheoryData<string, KeyCode, string> BackPresses => new()
    {
        { "message", KeyCode.Escape, "message Ok" },
        { "question", KeyCode.Backspace, "dialog No" },
        { "rate", KeyCode.GamepadEast, "rate Remind" },
    };

    [Theory]
    [MemberData(nameof(BackPresses))]
    public void Going_back_presses_the_popups_own_way_out(string kind, KeyCode back, string expected)
    {
        var log = new List<string>();
        Dialogs.MessageCompleted += b => log.Add($"message {b}");
        Dialogs.DialogCompleted += b => log.Add($"dialog {b}");
        Dialogs.RateCompleted += b => log.Add($"rate {b}");
        switch (kind)
        {
            case "message": Dialogs.ShowMessage("No Internet!", "Connect", "Retry"); break;
            case "question": Dialogs.ShowDialog("Sure?", "Really", "Yes", "No"); break;
            // Going back must choose "Later" and not the rate button, so the list of opened links
            // stays empty.
            default: Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", "https://example.com/"); break;
        }
        Armed();
        Key(back);
        Assert.Equal([expected], log);
        Assert.Empty(opened);
    }

    [Fact]
    public void A_popup_that_comes_up_under_a_click_or_a_key_meant_for_the_game_takes_neither_and_starts_at_its_way_out()
    {
        var closed = new List<PopupButton>();
        Dialogs.RateCompleted += closed.Add;
        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", "https://example.com/");
        // These two frames, the key press and the tap take six frames in all, and they must fit
        // within the arming time for the presses to be ignored.
        run.Step(2);
        // The rate popup starts on "Later", so a hasty Enter could not open the store link.
        Assert.Equal(NativeDialogs.ButtonPrefix + "Later", Highlighted);
        Key(KeyCode.Return);
        Tap(ButtonObject("Rate Now")!.GetComponent<RectTransform>()!.ScreenRect.center);   // a second click on what was there
        Assert.True(Dialogs.IsShowing);
        Assert.Empty(closed);
        Assert.Empty(opened);

        Armed();
        Press("Rate Now");                       // once it has been seen, it answers
        Assert.Equal([PopupButton.Rate], closed);
        Assert.Single(opened);
    }

    [Fact]
    public void Steering_held_into_a_popup_or_pressed_in_its_first_second_moves_no_highlight_and_a_hop_then_presses_the_way_out()
    {
        var closed = new List<PopupButton>();
        Dialogs.RateCompleted += closed.Add;
        // Held from before the popup until after it is armed, so the popup never sees it newly
        // pressed while it takes answers.
        input.Hold(KeyCode.LeftArrow);                       // steering while the dialog comes up
        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", "https://example.com/");
        run.Step(2);
        // A new press, but it comes and goes before the popup is armed, so it must not move the
        // highlight either.
        input.Hold(KeyCode.RightArrow);                      // and steering the other way in its first second
        run.Step(10);
        input.Release(KeyCode.RightArrow);
        Armed();
        Assert.Equal(NativeDialogs.ButtonPrefix + "Later", Highlighted);
        input.Release(KeyCode.LeftArrow);
        run.Step();
        Key(KeyCode.Space);                                  // the hop lands on the way out
        Assert.Equal([PopupButton.Remind], closed);
        Assert.Empty(opened);

        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", "https://example.com/");
        Armed();
        // The same key as before, now pressed freshly after arming, moves from "Later" to "Rate
        // Now".
        Key(KeyCode.LeftArrow);                              // pressed once the dialog is up and seen: it moves
        Assert.Equal(NativeDialogs.ButtonPrefix + "Rate Now", Highlighted);
    }

    [Fact]
    public void A_rate_dialog_asked_for_while_one_is_up_or_waiting_is_not_stacked()
    {
        var closed = new List<PopupButton>();
        Dialogs.RateCompleted += closed.Add;
        Dialogs.ShowMessage("First", "", "OK");
        for (int i = 0; i < 3; i++) Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", "https://example.com/");
        // Of three requests made behind the message, one is kept.
        Assert.Equal(1, Dialogs.Waiting);
        Press("OK");
        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", "https://example.com/");
        // The waiting one is now on screen, so another request is dropped and not queued.
        Assert.Equal(0, Dialogs.Waiting);
        Press("Later");
        Assert.False(Dialogs.IsShowing);
        // A single answer shows that the four requests so far led to one popup.
        Assert.Equal([PopupButton.Remind], closed);
        Dialogs.ShowRatePopup("Like?", "Rate it", "Rate Now", "Later", "", "https://example.com/");
        Assert.True(Dialogs.IsShowing);           // once answered, it may be asked for again
    }

    [Fact]
    public void The_game_is_held_under_a_popup_and_runs_on_at_its_own_pace_once_it_closes()
    {
        // Lets game time move off its starting value before it is noted.
        run.Step(10);
        float before = Time.GameTime;
        Dialogs.ShowMessage("First", "", "OK");
        Dialogs.ShowMessage("Second", "", "OK");
        run.Step(60);
        Press("OK");                             // the next one follows at once: still held
        // Game time has not moved through the sixty frames or the change of popup. A gap between
        // the two holds would show here.
        Assert.Equal(before, Time.GameTime);
        Assert.False(HazardRide.Platform.Audio.AudioMixer.Of(run.Engine).Paused);
        Press("OK");
        Assert.False(Dialogs.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        run.Step(30);
        // Thirty frames give about 0.5 s; the lower bound of 0.4 leaves room for rounding.
        Assert.True(Time.GameTime > before + 0.4f);
    }

    /// <summary>
    /// Writes to the list passed in, so the test class can read the links without keeping the
    /// opener.
    /// </summary>
    private sealed class RecordingOpener(List<Uri> opened) : IUrlOpener
    {
        public bool Open(Uri address) { opened.Add(address); return true; }
    }

    [Theory]
    [InlineData("Short.")]
    [InlineData("A message long enough to wrap over six or seven lines of the card: it goes on and on, naming the ad partners, the data they would like to use, what the player can do about it later, and where to find that choice again.")]
    public void The_message_lies_between_the_title_band_and_the_buttons_however_long_it_is(string message)
    {
        Dialogs.Show("Title", message, ["Yes", "No"], _ => { });
        // One frame lays out the card; the rectangles read below depend on it.
        run.Step();
        Rect Of(string name) => run.Engine.Scenes.FindObject(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var band = Of("Title band");
        var text = Of("Message");
        var button = Of(NativeDialogs.ButtonPrefix + "Yes");
        var card = Of("Card");
        // Screen rects run from the bottom left: the band is above the message, the buttons below it.
        Assert.True(text.yMax <= band.yMin + 0.5f, $"message {text} runs into the title band {band}");
        Assert.True(text.yMin >= button.yMax, $"message {text} runs into the buttons {button}");
        // The card grows with its message but must stay within the screen's height.
        Assert.True(card.yMin >= 0 && card.yMax <= run.Engine.Device.ScreenHeight);
        // Height divided by the line height, 30 × 1.25 = 37.5, gives the number of lines: 112.5 is
        // three and 225 is six. The short message must still get room for three, the long one for
        // at least six.
        float lines = NativeDialogs.MessageHeight(message, 620f, 30f) / (30f * 1.25f);
        Assert.True(lines >= (message.Length > 100 ? 6 : 3));
    }
}
