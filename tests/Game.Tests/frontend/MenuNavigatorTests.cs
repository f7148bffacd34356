/*
 * Drives the menus by key, pad, stick and pointer, and checks which button MenuNavigator holds as
 * Current and where its highlight Frame sits. MenuOpen is the common start on the main menu: it
 * confirms that Play is selected, so the moves after it have a known origin. Input takes effect in
 * the frames that Tap, Wait or Run.Step run, so the checks follow those calls. Later tests cover
 * the times when selection is confined or withdrawn: an open panel, a dialog on another canvas, a
 * screen that is loading.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Frontend;
using HazardRide.Game.Services;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class MenuNavigatorTests : FrontendTest
{
    private MenuNavigator Navigator => Scenes.FindFirst<MenuNavigator>()!;
    /// <summary>
    /// Null when nothing is selected, as while a screen loads.
    /// </summary>
    private string? Selected => Navigator.Current?.Name;

    private void MenuOpen()
    {
        Open(MainMenuScene.Name);
        Assert.Equal("Play", Selected);
        // The highlight sits on the selected button.
        Assert.Equal(Find("Play").Transform, Navigator.Frame.Transform.Parent);
        Assert.True(Navigator.Frame.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_arrows_walk_the_column_and_stop_at_its_ends()
    {
        MenuOpen();
        var seen = new List<string?>();
        // Four presses for three moves: the last must stay on Privacy policy and not wrap round to
        // Play.
        for (int i = 0; i < 4; i++) { Tap(KeyCode.DownArrow); seen.Add(Selected); }
        Assert.Equal(["Rate us", "More games", "Privacy policy", "Privacy policy"], seen);
        Tap(KeyCode.UpArrow);
        Assert.Equal("More games", Selected);
        Assert.Equal(Find("More games").Transform, Navigator.Frame.Transform.Parent);
    }

    /// <summary>
    /// The text in each row only labels a failure. KeyCode.None marks the row where the stick alone
    /// gives the direction.
    /// </summary>
    public static TheoryData<string, KeyCode, Vector2> Downs => new()
    {
        { "arrow", KeyCode.DownArrow, Vector2.zero },
        { "S key", KeyCode.S, Vector2.zero },
        { "stick", KeyCode.None, new Vector2(0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Downs))]
    public void A_held_direction_moves_once_then_repeats_after_a_pause(string how, KeyCode key, Vector2 stick)
    {
        MenuOpen();
        if (key != KeyCode.None) Keys.Hold(key);
        Keys.Stick = stick;
        // Still inside the first pause, so only the move made on pressing has happened.
        Wait(0.3f);
        Assert.Equal("Rate us", Selected);
        Wait(0.15f);                                                    // past 0.4 s: the first repeat
        Assert.Equal("More games", Selected);
        // 0.6 s in all: the second repeat comes sooner after the first than the first did after
        // the press.
        Wait(0.15f);
        Assert.True(Selected == "Privacy policy", how);
        Keys.ReleaseAll();
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.GamepadSouth)]
    public void Enter_space_or_the_pads_A_press_the_selected_button(KeyCode press)
    {
        MenuOpen();
        // Two steps down from Play lead to More games, whose press records the developer page.
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Tap(press);
        Assert.Equal([new Uri(new StoreLinks().DeveloperPage)], Opened);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.GamepadEast)]
    public void An_open_panel_keeps_the_selection_inside_and_back_closes_it(KeyCode back)
    {
        MenuOpen();
        Click("Settings");
        var panel = Find("Settings panel").Transform;
        for (int i = 0; i < 8; i++)
        {
            // Four steps down, then four up, so both ends of the panel are tried as ways out of
            // it.
            Tap(i < 4 ? KeyCode.DownArrow : KeyCode.UpArrow);
            Assert.True(Navigator.Current!.Transform.IsChildOf(panel), $"{Selected} is outside the panel");
        }
        for (int i = 0; i < 5; i++) Tap(KeyCode.DownArrow);    // past the five rows of choices
        Assert.Equal("Done", Selected);                                  // straight below the right-hand column
        Tap(KeyCode.LeftArrow);
        Assert.Equal("Show controls", Selected);
        Tap(KeyCode.Return);                                             // the controls, over the settings
        Assert.True(Find("Controls panel").ActiveSelf);
        Assert.Equal("Close controls", Selected);

        // Back closes one layer for each press: the controls first, then the settings beneath
        // them.
        Tap(back);
        Assert.False(Find("Controls panel").ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);
        Tap(back);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(Navigator.Current!.Transform.IsChildOf(panel));
        Tap(back);                                                       // nothing further back from the menu
        Assert.Equal(MainMenuScene.Name, Scenes.ActiveSceneName);
        Assert.False(Engine.QuitRequested);
    }

    [Fact]
    public void The_pointer_resting_on_a_button_selects_it_and_a_still_pointer_leaves_the_keys_in_charge()
    {
        MenuOpen();
        // The pointer stays here for the rest of the test, so the arrow key below has to win
        // against a button that is still hovered. The three frames after the key give the pointer
        // time to take the selection back, which it must not do.
        Keys.HoverPosition = Centre(Find("Privacy policy"));
        Run.Step(2);
        Assert.Equal("Privacy policy", Selected);
        Tap(KeyCode.UpArrow);
        Run.Step(3);
        Assert.Equal("More games", Selected);
    }

    [Fact]
    public void A_dialog_of_another_canvas_over_the_screen_takes_the_keys_until_it_closes()
    {
        Open(LevelSelectionScene.Name);
        // The test tells the navigator nothing of this dialog. What gives it away is an image
        // stretched over the whole screen on a canvas of sort order 100.
        var dialog = new SceneObject("dialog");
        dialog.AddComponent<Canvas>().SortOrder = 100;
        var shade = RectTransform.CreateObject("shade", dialog.Transform);
        shade.StretchToParent();
        shade.SceneObject.AddComponent<Image>();
        Run.Step(2);

        Tap(KeyCode.Return);
        Tap(KeyCode.Escape);
        // Longer than the loading delay, so a key that got through to the screen would have
        // changed the scene.
        Wait(2.5f);
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveSceneName);           // neither level 1 nor back
        Assert.False(Scenes.FindFirst<Scene_changed>()!.Loading.ActiveSelf);
        Assert.False(Navigator.Frame.SceneObject.ActiveSelf);

        dialog.SetActive(false);
        Run.Step(2);
        Assert.True(Navigator.Frame.SceneObject.ActiveSelf);
        // The same key that was ignored under the dialog must work again once it is hidden.
        Tap(KeyCode.Escape);
        Wait(2.1f);
        Assert.Equal(MainMenuScene.Name, Scenes.ActiveSceneName);
    }

    [Fact]
    public void While_a_screen_loads_nothing_is_selected_and_keys_do_nothing()
    {
        MenuOpen();
        Tap(KeyCode.Return);                                             // Play
        Assert.Null(Navigator.Current);
        Assert.False(Navigator.Frame.SceneObject.ActiveSelf);
        // Pressed during the load: Escape must not turn it back and Return must not disturb it, so
        // the wait still ends in level selection without errors.
        Tap(KeyCode.Escape);
        Tap(KeyCode.Return);
        Wait(2.1f);
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveSceneName);
        Assert.Equal(0, Errors);
    }
}
