namespace HazardRide.Game.Content.Frontend;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Level selection: a card per entry of the level scene list (its number, the coins it pays and
/// the best time where there is one), the locked ones dimmed behind a padlock; a back button and
/// the loading panel. The cards are laid out by <see cref="LevelGrid"/> to fit the window.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";

    /// <summary>The side the cards are built at; the grid scales them.</summary>
    private const float Card = 200f;

    public static void Build()
    {
        LevelScene.AddMusic();
        LevelScene.AddSceneList();
        int count = SceneDataHandler.Instance.scenesData.Length;

        var (_, root) = MenuKit.Screen("Level selection screen");
        MenuKit.Backdrop(root);
        var selection = new SceneObject("Level selection").AddComponent<Scene_changed>();
        // The bar fills over the two seconds the panel shows, so it is full as the level comes.
        selection.fillDuration = Scene_changed.LoadDelay;

        var back = UiKit.Button("Back", root, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(96f, 84f), "\u2190", UiKit.Ink, 48f,
            () => selection.Back(MainMenuScene.Name));
        // The coin total in the ground band's corner, clear of the banner at any window shape.
        MenuKit.CoinChip(root, new Vector2(1f, 0f), new Vector2(-24f, 4f), new Vector2(170f, 48f));
        // Under the banner band; the back button sits in the corner beside it.
        var heading = UiKit.Rect("Heading", root, new Vector2(0.5f, 1f), new Vector2(0f, -MenuKit.BannerBand), new Vector2(440f, 64f));
        UiKit.Label(heading, "CHOOSE A LEVEL", 42f, UiKit.Cream);

        var view = UiKit.Fill("Levels", root);
        view.OffsetMin = new Vector2(24f, MenuKit.GroundHeight + 8f);
        view.OffsetMax = new Vector2(-24f, -(MenuKit.BannerBand + 72f));
        var content = UiKit.Rect("Cards", view.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var grid = content.SceneObject.AddComponent<LevelGrid>();
        grid.CardSize = Card;
        grid.Viewport = view;

        selection.levels = new Button[count];
        selection.lockImgs = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            int level = i;
            (selection.levels[i], selection.lockImgs[i]) = LevelCard(content.Transform, level, () => selection.SelectLevel(level));
        }
        Ads.LevelListSlots.Add(content.Transform, Card);

        var (loading, bar) = MenuKit.LoadingPanel(root);
        selection.Loading = loading;
        selection.slider = bar;

        var navigator = MenuKit.Navigator(root);
        navigator.AddLayer(loading);
        navigator.AddLayer(root.SceneObject, () => selection.Back(MainMenuScene.Name), FirstChoice(selection.levels) ?? back);
    }

    // The level played last when it is open, else the highest open one.
    private static Button? FirstChoice(Button[] levels)
    {
        if (levels.Length == 0) return null;
        int open = Math.Clamp(Prefs.GetInt("UnlockedLevel"), 0, levels.Length - 1);
        int last = Prefs.GetInt("Activity");
        return levels[last >= 0 && last <= open ? last : open];
    }

    /// <summary>One card: locked (not interactable, its padlock showing) until the selection unlocks it.</summary>
    private static (Button Button, SceneObject Lock) LevelCard(Transform parent, int level, Action choose)
    {
        // Each world's levels in its own colour, so the player sees where each one is ridden.
        var button = UiKit.Button($"Level {level + 1}", parent, new Vector2(0f, 1f), Vector2.zero, new Vector2(Card, Card), "", LevelScene.CardColour(level), 10f, choose);
        button.Interactable = false;
        var t = button.Transform;
        UiKit.Label(UiKit.Rect("Number", t, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(Card, 96f)), (level + 1).ToString(), 80f, UiKit.Cream);

        MenuKit.Icon("Coin", t, Icons.Coins, new Vector2(0f, 0f), new Vector2(24f, 62f), new Vector2(32f, 32f), UiKit.Sun);
        UiKit.Label(UiKit.Rect("Coins", t, new Vector2(0f, 0f), new Vector2(64f, 60f), new Vector2(120f, 36f)),
            LevelScene.Cash(level).ToString(), 28f, UiKit.Cream, TextAlignment.MiddleLeft);
        MenuKit.Icon("Clock", t, Icons.Stopwatch, new Vector2(0f, 0f), new Vector2(24f, 18f), new Vector2(32f, 32f), UiKit.Cream);
        float? best = LevelRecords.BestTime(level);
        UiKit.Label(UiKit.Rect("Best time", t, new Vector2(0f, 0f), new Vector2(64f, 16f), new Vector2(130f, 36f)),
            best is float s ? LevelRecords.FormatTime(s) : "--:--", 28f, UiKit.Cream with { a = best is null ? 0.6f : 1f }, TextAlignment.MiddleLeft);

        // The medal of the best time, in its metal, at the card's corner.
        if (LevelScene.Medal(level) is int medal and > 0)
        {
            var disc = UiKit.Rect("Medal", t, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(40f, 40f));
            UiKit.Paint(disc, ResultBoard.MedalColour(medal), 20f).RaycastTarget = false;
            UiKit.Label(UiKit.Fill("Letter", disc.Transform), ResultBoard.MedalName(medal)[..1], 24f, UiKit.Cream);
        }

        // Under the number, which stays readable: the lock covers what the level would give.
        var padlock = UiKit.Fill("Lock", t);
        padlock.OffsetMin = new Vector2(12f, 10f);
        padlock.OffsetMax = new Vector2(-12f, -96f);
        UiKit.Paint(padlock, new Color(0.10f, 0.11f, 0.16f, 0.9f), 36f).RaycastTarget = false;
        MenuKit.Icon("Padlock", padlock.Transform, Icons.Padlock, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(76f, 76f), UiKit.Cream);
        return (button, padlock.SceneObject);
    }
}
