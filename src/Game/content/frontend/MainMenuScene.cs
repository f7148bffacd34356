namespace HazardRide.Game.Content.Frontend;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The main menu: Play, Rate us, More games and Privacy policy in a column under the title, the
/// settings and Quit in the top corners; the settings panel (music, fullscreen, shadows, the
/// on-screen riding buttons) and the list of controls over it; the loading panel over everything.
/// </summary>
public static class MainMenuScene
{
    /// <summary>The name the level's HUD returns to.</summary>
    public const string Name = "Mainmenu";

    /// <summary>What each key and pad button does, as the controls panel lists it.</summary>
    internal static readonly (string Keys, string Action)[] Controls =
    [
        ("\u2191 / W", "pedal"),
        ("\u2193 / S", "brake"),
        ("\u2190 \u2192 / A D", "steer"),
        ("Space, pad A", "bunny hop"),
        ("Shift, pad X", "sprint"),
        ("Backspace", "respawn at checkpoint"),
        ("Esc / Enter", "pause / go on"),
        ("R / N", "restart / next level"),
        ("Stick, D-pad", "ride, move in menus"),
        ("Enter, pad A", "press in menus"),
        ("Esc, pad B", "back in menus"),
        ("F11 / F3", "fullscreen / frame stats"),
    ];

    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build()
    {
        LevelScene.AddMusic();
        LevelScene.AddSceneList();

        var (_, root) = MenuKit.Screen("Main menu screen");
        MenuKit.Backdrop(root);
        // Title and buttons as one block, in the middle of what the banner band and the ground leave.
        var area = UiKit.Fill("Menu area", root);
        area.OffsetMin = new Vector2(0f, MenuKit.GroundHeight + 8f);
        area.OffsetMax = new Vector2(0f, -MenuKit.BannerBand);
        var column = UiKit.Rect("Menu", area.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 506f)).Transform;
        MenuKit.Title(column, 0f, 0.8f);
        MenuKit.Icon("Bike", root, Icons.Bmx, new Vector2(1f, 0f), new Vector2(-24f, 64f), new Vector2(140f, 140f), UiKit.Cream with { a = 0.8f });

        var o = new SceneObject("Main menu");
        var menu = o.AddComponent<MainMenu_Manager>();
        o.AddComponent<Ads.AdTestPanelKey>();
        menu.sceneName = LevelSelectionScene.Name;
        menu.ButtonSound = o.AddComponent<AudioSource>();
        menu.Click_audio = GameSounds.Click();
        // The bar fills over the two seconds the panel shows, so it is full as the next screen comes.
        menu.fillDuration = MainMenu_Manager.LoadDelay;

        var play = UiKit.QuietButton("Play", column, Top, new Vector2(0f, -172f), new Vector2(360f, 96f), "PLAY", UiKit.Leaf, 50f, menu.Play);
        UiKit.QuietButton("Rate us", column, Top, new Vector2(0f, -286f), new Vector2(360f, 64f), "RATE US", UiKit.Sky, 30f, menu.RateUs);
        UiKit.QuietButton("More games", column, Top, new Vector2(0f, -364f), new Vector2(360f, 64f), "MORE GAMES", UiKit.Sky, 30f, menu.MoreGames);
        UiKit.QuietButton("Privacy policy", column, Top, new Vector2(0f, -442f), new Vector2(360f, 64f), "PRIVACY POLICY", UiKit.Sky, 30f, menu.Privacy_policy);
        // The build's version in the corner of the ground band, for bug reports and the curious.
        UiKit.Label(UiKit.Rect("Version", root, Vector2.zero, new Vector2(24f, 12f), new Vector2(240f, 40f)),
            "v" + Application.Version, 24f, UiKit.Cream with { a = 0.7f }, TextAlignment.MiddleLeft);
        MenuKit.IconButton("Quit", root, new Vector2(0f, 1f), new Vector2(24f, -24f), 88f, Icons.PowerButton, UiKit.Tomato, menu.Quit);

        // The coin total in the ground band's corner, clear of the banner at any window shape.
        MenuKit.CoinChip(root, new Vector2(1f, 0f), new Vector2(-24f, 4f), new Vector2(170f, 48f));

        SceneObject? settings = null;
        MenuKit.IconButton("Settings", root, new Vector2(1f, 1f), new Vector2(-24f, -24f), 88f, Icons.Cog, UiKit.Ink,
            () => menu.ButtonSound.PlayOneShot(menu.Click_audio), () => settings!.SetActive(true));
        SceneObject? controls = null;
        settings = BuildSettings(root, () => controls!.SetActive(true));
        (controls, var closeControls) = BuildControls(root);   // over the settings panel that opens it

        var (loading, bar) = MenuKit.LoadingPanel(root);
        menu.Loading_Panel = loading;
        menu.slider = bar;

        var navigator = MenuKit.Navigator(root);
        navigator.AddLayer(loading);
        navigator.AddLayer(controls, () => controls.SetActive(false), closeControls);
        navigator.AddLayer(settings, () => settings.SetActive(false));
        navigator.AddLayer(root.SceneObject, first: play);
    }

    private static SceneObject BuildSettings(Transform root, Action showControls)
    {
        var (panel, card, _) = UiKit.Dialog("Settings panel", root, "SETTINGS", UiKit.Sky, new Vector2(600f, 600f));
        BelowBanner(card);
        var sound = panel.AddComponent<SoundManager>();
        sound.Setting_panal = panel;
        sound._button_Click = panel.AddComponent<AudioSource>();
        sound._button_sound = GameSounds.Click();
        var options = panel.AddComponent<OptionsPanel>();

        // Each button shows the state it is in; pressing it changes that.
        Label(card, 0, "Music");
        sound.soundOffButton = Toggle(card, 0, "Music off", "ON", UiKit.Leaf, sound.Button_Sound, sound.TurnSoundOff);
        sound.soundOnButton = Toggle(card, 0, "Music on", "OFF", UiKit.Tomato, sound.Button_Sound, sound.TurnSoundOn);
        Label(card, 1, "Fullscreen");
        options.FullscreenCaption = Caption(Toggle(card, 1, "Fullscreen", "", UiKit.Ink, sound.Button_Sound, options.ToggleFullscreen));
        Label(card, 2, "Shadows");
        options.ShadowsCaption = Caption(Toggle(card, 2, "Shadows", "", UiKit.Ink, sound.Button_Sound, options.NextShadowQuality));
        Label(card, 3, "Touch buttons");
        options.TouchButtonsCaption = Caption(Toggle(card, 3, "Touch buttons", "", UiKit.Ink, sound.Button_Sound, options.ToggleTouchButtons));
        Label(card, 4, "Ghost of best ride");
        options.GhostCaption = Caption(Toggle(card, 4, "Ghost", "", UiKit.Ink, sound.Button_Sound, options.ToggleGhost));

        var bottom = new Vector2(0.5f, 0f);
        UiKit.QuietButton("Show controls", card.Transform, bottom, new Vector2(-130f, 36f), new Vector2(240f, 76f), "CONTROLS", UiKit.Sky, 30f,
            sound.Button_Sound, showControls);
        UiKit.QuietButton("Done", card.Transform, bottom, new Vector2(130f, 36f), new Vector2(200f, 76f), "DONE", UiKit.Leaf, 32f,
            sound.Button_Sound, sound.Changes_done);
        return panel;
    }

    // The rows of the settings card: a label on the left, a button on the right.
    private static float RowY(int row) => -112f - row * 74f;

    private static void Label(RectTransform card, int row, string label) =>
        UiKit.Label(UiKit.Rect(label + " label", card.Transform, new Vector2(0f, 1f), new Vector2(40f, RowY(row)), new Vector2(300f, 64f)),
            label, 32f, UiKit.Ink, TextAlignment.MiddleLeft);

    private static Button Toggle(RectTransform card, int row, string name, string caption, Color color, params Action[] onClick) =>
        UiKit.QuietButton(name, card.Transform, new Vector2(1f, 1f), new Vector2(-40f, RowY(row)), new Vector2(220f, 64f), caption, color, 30f, onClick);

    // A card in the middle of what the banner band leaves, so the banner never covers its title.
    private static void BelowBanner(RectTransform card) => card.AnchoredPosition = new Vector2(0f, -MenuKit.BannerBand / 2f);

    private static Text Caption(Button b) => b.GetComponentInChildren<Text>(includeInactive: true)!;

    private static (SceneObject Panel, Button First) BuildControls(Transform root)
    {
        var (panel, card, _) = UiKit.Dialog("Controls panel", root, "CONTROLS", UiKit.Ink, new Vector2(640f, 600f));
        BelowBanner(card);
        for (int i = 0; i < Controls.Length; i++)
        {
            var (keys, action) = Controls[i];
            float y = -112f - i * 30f;
            UiKit.Label(UiKit.Rect("Keys " + i, card.Transform, new Vector2(0f, 1f), new Vector2(24f, y), new Vector2(220f, 30f)), keys, 24f, UiKit.Tomato, TextAlignment.MiddleRight);
            UiKit.Label(UiKit.Rect("Does " + i, card.Transform, new Vector2(0f, 1f), new Vector2(264f, y), new Vector2(356f, 30f)), action, 24f, UiKit.Ink, TextAlignment.MiddleLeft);
        }
        var back = UiKit.Button("Close controls", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(200f, 76f), "BACK", UiKit.Sky, 32f,
            () => panel.SetActive(false));
        return (panel, back);
    }
}
