namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;
using static HazardRide.Game.Tests.ScreenRects;

/// <summary>
/// The level's HUD at desktop window sizes, landscape and portrait: what can show at the same time (the start countdown
/// with a tip, the clock, the complete panel's new-best ribbon) neither lies on itself nor in the
/// band at the top middle where the ad layer's banner shows, and stays inside the window.
/// </summary>
public class HudLayoutTests : LevelSceneTest
{
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void The_countdown_the_tip_the_clock_and_the_new_best_ribbon_keep_clear_of_each_other_and_of_the_banner(int width, int height)
    {
        LoadLevel(1);
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        var ui = UIManager.Instance;
        var hud = ui.Transform;
        SceneObject Part(string name) => hud.FindDeep(name)!.SceneObject;
        var shown = new[] { Part("Countdown"), Part("Hint"), Part("Timer panel"), Part("New best") };
        foreach (var o in shown) o.SetActive(true);
        ui.MissionCompletePanel.SetActive(true);
        Run.Step();

        var screen = new Rect(0, 0, width, height);
        var banner = Banner(width, height);
        var rects = shown.Select(o => (o.Name, Rect: o.GetComponent<RectTransform>()!.ScreenRect)).ToArray();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.width > 0f && r.height > 0f, $"{name} is not laid out");
            Assert.True(Inside(r, screen), $"{name} at {r} is outside the {width}×{height} window");
            Assert.False(Overlap(r, banner), $"{name} at {r} is under the banner at {width}×{height}");
        }
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {width}×{height}");
    }
}
