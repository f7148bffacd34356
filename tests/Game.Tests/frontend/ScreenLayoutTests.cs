namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;
using static HazardRide.Game.Tests.ScreenRects;

/// <summary>
/// Every front-end screen laid out at desktop window sizes from 960×540 up, landscape and
/// portrait: what can be pressed lies inside the window, is at least a fingertip big and
/// overlaps nothing else that can be pressed; every label fits its box and its words fit the
/// window, at a readable size; nothing lies where the ad layer's top banner shows. Text widths are
/// estimated from the bundled font's advances.
/// </summary>
public class ScreenLayoutTests : FrontendTest
{
    public static TheoryData<int, int> Windows => new()
    {
        { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1024, 768 }, { 1000, 1000 }, { 540, 960 }, { 720, 1280 },
    };

    /// <summary>Smallest side of anything pressable, in pixels (a fingertip, and an easy mouse target).</summary>
    private const float MinTarget = 44f;
    /// <summary>Smallest text, in pixels.</summary>
    private const float MinText = 14f;

    /// <summary>The twelve levels of the level work, in a scene list that survives as the splash's does.</summary>
    private void TwelveLevels()
    {
        Run.Load("list", () =>
            new SceneObject("scene list").AddComponent<SceneDataHandler>().scenesData =
                Enumerable.Range(0, 12).Select(i => new SceneData { Index = i, SceneName = "Level" }).ToArray());
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_splash_fits(int width, int height)
    {
        Prefs.SetInt(Splash.SeenKey, 1);                  // with its skip hint
        ScreenSize(width, height);
        Open(SplashScene.Name);
        Check(Find("Splash screen"), width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_main_menu_and_its_panels_fit(int width, int height)
    {
        ScreenSize(width, height);
        Open(MainMenuScene.Name);
        Check(Find("Main menu screen"), width, height);
        Find("Settings panel").SetActive(true);
        Run.Step(2);
        Check(Find("Settings panel"), width, height);
        Find("Controls panel").SetActive(true);
        Run.Step(2);
        Check(Find("Controls panel"), width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Twelve_levels_fit_without_scrolling(int width, int height)
    {
        TwelveLevels();
        Prefs.SetInt("UnlockedLevel", 11);
        ScreenSize(width, height);
        Open(LevelSelectionScene.Name);
        Run.Step(2);
        var cards = Scenes.FindFirst<Scene_changed>()!.levels;
        Assert.Equal(12, cards.Length);
        var view = Find("Levels").GetComponent<RectTransform>()!.ScreenRect;
        foreach (var card in cards) Assert.True(Inside(Rect(card.SceneObject), view, 1f), $"{card.Name} {Rect(card.SceneObject)} outside the view {view}");
        Check(Find("Level selection screen"), width, height);
    }

    [Fact]
    public void Many_more_levels_scroll_and_the_keys_bring_the_chosen_one_into_sight()
    {
        Run.Load("list", () =>
            new SceneObject("scene list").AddComponent<SceneDataHandler>().scenesData =
                Enumerable.Range(0, 40).Select(i => new SceneData { Index = i, SceneName = "Level" }).ToArray());
        Prefs.SetInt("UnlockedLevel", 39);
        ScreenSize(960, 540);
        Open(LevelSelectionScene.Name);
        Run.Step(2);
        var grid = Scenes.FindFirst<LevelGrid>()!;
        Assert.True(grid.Cell >= grid.MinCardSize);
        var view = Find("Levels").GetComponent<RectTransform>()!.ScreenRect;
        var last = Scenes.FindFirst<Scene_changed>()!.levels[^1];
        Assert.False(Inside(Rect(last.SceneObject), view, 1f));
        for (int i = 0; i < 12; i++) Tap(HazardRide.Platform.Input.KeyCode.DownArrow);
        var navigator = Scenes.FindFirst<MenuNavigator>()!;
        Assert.True(Inside(Rect(navigator.Current!.SceneObject), view, 1f), $"{navigator.Current.Name} is out of sight");
    }

    // ---- checks ----

    private static Rect Rect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>Checks what <paramref name="layer"/> shows: its buttons and its labels (each laid out this frame).</summary>
    private void Check(SceneObject layer, int width, int height)
    {
        var screen = new Rect(0, 0, width, height);
        var banner = Banner(width, height);
        var buttons = layer.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToArray();
        Assert.NotEmpty(buttons.Length > 0 || layer.Name == "Splash screen" ? [1] : Array.Empty<int>());
        foreach (var b in buttons)
        {
            var r = Rect(b.SceneObject);
            Assert.True(Inside(r, screen, 1f), $"{b.Name} at {r} is outside the {width}×{height} window");
            Assert.True(MathF.Min(r.width, r.height) >= MinTarget, $"{b.Name} is {r.width:0}×{r.height:0} px");
            Assert.False(Overlap(r, banner), $"{b.Name} at {r} is under the banner at {width}×{height}");
        }
        for (int i = 0; i < buttons.Length; i++)
            for (int j = i + 1; j < buttons.Length; j++)
                Assert.False(Overlap(Rect(buttons[i].SceneObject), Rect(buttons[j].SceneObject)), $"{buttons[i].Name} overlaps {buttons[j].Name}");

        var texts = layer.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.PlainText.Length > 0).ToArray();
        var inks = new List<(Text Text, Rect Ink)>();
        foreach (var t in texts)
        {
            var box = t.ScreenRect;
            float px = MathF.Round(t.FontSize * t.GetComponentInParent<RectTransform>()!.PixelScale.y);
            Assert.True(px >= MinText, $"'{t.PlainText}' is {px} px");
            float w = TextWidth(t.PlainText, px);
            Assert.True(w <= box.width + 1f, $"'{t.PlainText}' needs {w:0} px but its box is {box.width:0} px wide at {width}×{height}");
            var ink = Ink(t, box, w, px);
            Assert.True(Inside(ink, screen, 1f), $"'{t.PlainText}' at {ink} is outside the {width}×{height} window");
            Assert.False(Overlap(ink, banner), $"'{t.PlainText}' at {ink} is under the banner at {width}×{height}");
            inks.Add((t, ink));
        }
        // Words do not run into each other, nor into buttons they are not the caption of.
        for (int i = 0; i < inks.Count; i++)
        {
            for (int j = i + 1; j < inks.Count; j++)
                if (!Shadow(inks[i].Text, inks[j].Text))
                    Assert.False(Overlap(inks[i].Ink, inks[j].Ink), $"'{inks[i].Text.PlainText}' overlaps '{inks[j].Text.PlainText}'");
            foreach (var b in buttons)
                if (!inks[i].Text.Transform.IsChildOf(b.Transform) && !b.Transform.IsChildOf(inks[i].Text.Transform))
                    Assert.False(Overlap(inks[i].Ink, Rect(b.SceneObject)), $"'{inks[i].Text.PlainText}' overlaps {b.Name}");
        }
    }

    // A title drawn twice, once as its own shadow.
    private static bool Shadow(Text a, Text b) => a.PlainText == b.PlainText && (a.Name.EndsWith(" shadow") || b.Name.EndsWith(" shadow"));

    /// <summary>Where the letters of a one-line label sit in its box.</summary>
    private static Rect Ink(Text t, Rect box, float width, float px)
    {
        float h = px;                     // one em: capitals and descenders, without the line gap
        float x = t.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => box.xMin,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => box.xMax - width,
            _ => box.center.x - width / 2f,
        };
        float y = t.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => box.yMax - h,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => box.yMin,
            _ => box.center.y - h / 2f,
        };
        return new Rect(x, y, width, h);
    }

    /// <summary>The width of a line in DejaVu Sans at a pixel size, from the font's advance widths (per 1000 em).</summary>
    private static float TextWidth(string s, float px)
    {
        float units = 0f;
        foreach (char c in s) units += Advance(c);
        return units / 1000f * px;
    }

    private static float Advance(char c) => c switch
    {
        >= '0' and <= '9' => 636,
        ' ' or '.' or ',' => 318,
        ':' or ';' => 337,
        '/' => 337,
        '-' => 361,
        '\u2190' or '\u2191' or '\u2192' or '\u2193' => 838,
        'I' or 'J' => 295,
        'M' => 863,
        'W' => 989,
        'O' or 'Q' => 787,
        'D' or 'G' or 'H' or 'N' or 'U' => 760,
        'L' => 557,
        'F' => 575,
        >= 'A' and <= 'Z' => 700,
        'i' or 'j' or 'l' => 278,
        'f' => 352,
        't' => 392,
        'r' => 411,
        'm' => 974,
        'w' => 818,
        >= 'a' and <= 'z' => 630,
        _ => 700,
    };
}
