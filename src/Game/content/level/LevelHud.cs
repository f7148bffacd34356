namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The level's HUD: pause button, timer, the six riding buttons, the complete / failed / pause
/// panels with their buttons, a start countdown label and the two loading panels. Wires every
/// button to the HUD controller, binds the keyboard to the riding buttons, and gives the panels
/// the menus' keyboard and pad navigation (on the pause panel going back resumes).
/// </summary>
internal sealed class LevelHud
{
    /// <summary>Names the rider's controls look the buttons up by.</summary>
    public static readonly string[] RidingButtons = ["Forward", "Backward", "Left", "Right", "Sprint", "BHop"];

    public SceneObject EnvironmentLoading = null!;
    public Text Countdown = null!;
    public HintBoard Hints = null!;
    public ResultBoard Results = null!;

    /// <param name="place">Shown on the panel while the environment loads: where the level is.</param>
    public static LevelHud Build(UIManager ui, string place)
    {
        var hud = new LevelHud();
        ui.SceneObject.AddComponent<Canvas>();
        // Scaled as the menus are, by the window's short side: on a wide window the panels keep
        // their height and clear the banner band, and the longer side only adds room.
        ui.SceneObject.AddComponent<ScreenFit>();
        var root = ui.Transform;

        ui.Game_Controls = GameControls(root);
        BuildTimer(ui, root);
        UiKit.Button("Pause", root, new Vector2(0, 1), new Vector2(24, -24), new Vector2(84, 84), "II", UiKit.Glass, 38f, ui.Pause);

        // The start countdown: a big number on a dark disc, so it reads on sky and dirt alike; under
        // the band at the top middle where the banner shows.
        var countdown = UiKit.Rect("Countdown", root, new Vector2(0.5f, 1f), new Vector2(0, -MenuKit.BannerBand - 8f), new Vector2(150, 150));
        UiKit.Paint(countdown, UiKit.Glass, 75f);
        hud.Countdown = UiKit.Label(countdown, "3", 110f, UiKit.Sun);
        countdown.SceneObject.SetActive(false);

        // Tips for the first rides, under the start countdown (both show as a timed level starts).
        var hint = UiKit.Rect("Hint", root, new Vector2(0.5f, 1f), new Vector2(0, -MenuKit.BannerBand - 170f), new Vector2(680, 64));
        var board = hint.SceneObject.AddComponent<HintBoard>();
        board.backdrop = UiKit.Paint(hint, UiKit.Glass, 22f);
        board.text = UiKit.Label(UiKit.Fill("Hint text", hint.Transform), "", 28f, UiKit.Cream);
        hud.Hints = board;

        // Coins and time, the medals and the best time, what happened to the coins, and the way on.
        var (complete, completeCard, _) = UiKit.Dialog("Mission complete", root, "LEVEL COMPLETE", UiKit.Leaf, new Vector2(640, 540));
        ui.MissionComplete_text = UiKit.Label(UiKit.Rect("Result", completeCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(600, 56)), "", 36f, UiKit.Leaf);
        hud.Results = ResultBoard.Build(completeCard);
        ui.MissionComplete_caption = Caption(completeCard, "Nice riding! Coins added.", -112f);
        // Rating leaves the game for the store page: a labelled button at the far end of the row,
        // where neither the selection's start nor a pedal held across the line (Up) leads.
        var next = Row(completeCard, ("Next", "NEXT", UiKit.Leaf, ui.Next), ("Restart", "RETRY", UiKit.Sky, ui.Restart), ("Main menu", "MENU", UiKit.Ink, ui.MainMenu),
            ("Rate", "\u2605 RATE", UiKit.Sun, ui.RateUs));
        ui.MissionCompletePanel = complete;

        // The failed panel reads as a crash unless the failure says otherwise (time up, river, off the track).
        var (failed, failedCard, failedTitle) = UiKit.Dialog("Mission failed", root, "YOU CRASHED", UiKit.Tomato);
        ui.MissionFailed_title = failedTitle;
        ui.MissionFailed_caption = Caption(failedCard, "Shake it off and try again.");
        var retry = Row(failedCard, ("Restart", "RETRY", UiKit.Sky, ui.Restart), ("Skip", "SKIP", UiKit.Sun, ui.SkipLevel), ("Main menu", "MENU", UiKit.Ink, ui.MainMenu));
        ui.MissionFailedPanel = failed;

        var (pause, pauseCard, _) = UiKit.Dialog("Pause panel", root, "PAUSED", UiKit.Sky);
        Caption(pauseCard, "Take a breath.");
        var goOn = Row(pauseCard, ("Resume", "GO ON", UiKit.Leaf, ui.Resume), ("Restart", "RETRY", UiKit.Sky, ui.Restart), ("Main menu", "MENU", UiKit.Ink, ui.MainMenu));
        ui.pausePanel = pause;

        ui.Loading = LoadingPanel("Loading", root, "Loading...");
        hud.EnvironmentLoading = LoadingPanel("Environment loading", root, place);

        // While riding no panel is open and the keys ride; a loading panel takes them and does nothing.
        var keys = MenuKit.Navigator(root);
        keys.AddLayer(ui.Loading);
        keys.AddLayer(hud.EnvironmentLoading);
        keys.AddLayer(pause, ui.Resume, goOn);
        keys.AddLayer(failed, first: retry);
        keys.AddLayer(complete, first: next);

        BindKeys();
        return hud;
    }

    private static SceneObject GameControls(Transform root)
    {
        var controls = UiKit.Fill("Game controls", root);
        controls.SceneObject.AddComponent<OnScreenControls>();
        var size = new Vector2(130, 130);
        UiKit.Button("Left", controls.Transform, new Vector2(0, 0), new Vector2(36, 36), size, "<", UiKit.Glass, 64f);
        UiKit.Button("Right", controls.Transform, new Vector2(0, 0), new Vector2(186, 36), size, ">", UiKit.Glass, 64f);
        UiKit.Button("Forward", controls.Transform, new Vector2(1, 0), new Vector2(-36, 36), size, "GO", UiKit.Leaf with { a = 0.75f }, 44f);
        UiKit.Button("Backward", controls.Transform, new Vector2(1, 0), new Vector2(-186, 36), size, "BRAKE", UiKit.Tomato with { a = 0.75f }, 30f);
        UiKit.Button("BHop", controls.Transform, new Vector2(1, 0), new Vector2(-36, 186), size, "HOP", UiKit.Sky with { a = 0.75f }, 38f);
        UiKit.Button("Sprint", controls.Transform, new Vector2(1, 0), new Vector2(-186, 186), size, "SPRINT", UiKit.Sun with { a = 0.75f }, 28f);
        return controls.SceneObject;
    }

    private static void BuildTimer(UIManager ui, Transform root)
    {
        // Top right, under the band of the banner, which would cover the clock (in a portrait
        // window the band reaches the right-hand corner).
        var panel = UiKit.Rect("Timer panel", root, new Vector2(1f, 1f), new Vector2(-24, -MenuKit.BannerBand - 8f), new Vector2(220, 80));
        var box = UiKit.Fill("Timer box", panel.Transform);
        UiKit.Paint(box, UiKit.Glass, 24f);
        ui.Timer_text = UiKit.Label(UiKit.Fill("Timer text", box.Transform), "00:00", 48f, UiKit.Cream);
        ui.timer_panl = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static Text Caption(RectTransform card, string text, float y = 30f) =>
        UiKit.Label(UiKit.Rect("Caption", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(500, 80)), text, 30f, UiKit.Ink);

    /// <returns>The first button of the row, where the keyboard's selection starts.</returns>
    private static Button Row(RectTransform card, params (string Name, string Caption, Color Color, Action OnClick)[] buttons)
    {
        float width = buttons.Length > 3 ? 132f : 150f, gap = buttons.Length > 3 ? 16f : 22f;
        float x = -(buttons.Length * width + (buttons.Length - 1) * gap) / 2f + width / 2f;
        Button? first = null;
        foreach (var (name, caption, color, onClick) in buttons)
        {
            var button = UiKit.Button(name, card.Transform, new Vector2(0.5f, 0f), new Vector2(x, 40), new Vector2(width, 76), caption, color, 32f, onClick);
            first ??= button;
            x += width + gap;
        }
        return first!;
    }

    private static SceneObject LoadingPanel(string name, Transform root, string caption)
    {
        var panel = UiKit.Fill(name, root);
        UiKit.Paint(panel, new Color(0.98f, 0.80f, 0.42f));
        UiKit.Label(UiKit.Rect("Title", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 140)), "BMX HAZARD RIDE", 84f, UiKit.Ink);
        UiKit.Label(UiKit.Rect("Hint", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(900, 60)), caption, 36f, UiKit.Ink);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    // On a desktop the keys press the on-screen buttons the way a finger does, so the riding code
    // sees one kind of control.
    private static void BindKeys()
    {
        var ui = UiSystem.Current;
        (KeyCode Key, string Button)[] keys =
        [
            (KeyCode.UpArrow, "Forward"), (KeyCode.W, "Forward"),
            (KeyCode.DownArrow, "Backward"), (KeyCode.S, "Backward"),
            (KeyCode.LeftArrow, "Left"), (KeyCode.A, "Left"),
            (KeyCode.RightArrow, "Right"), (KeyCode.D, "Right"),
            (KeyCode.LeftShift, "Sprint"), (KeyCode.Space, "BHop"),
            // Esc pauses while riding; on the panels it belongs to their navigation, as Enter does.
            (KeyCode.Escape, "Pause"),
            (KeyCode.N, "Next"), (KeyCode.R, "Restart"),
        ];
        foreach (var (key, button) in keys) ui.BindKey(key, button);
    }
}
