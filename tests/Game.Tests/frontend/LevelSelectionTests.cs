/*
 * Tests level selection: which cards are open, what they show, and how a choice is stored and then
 * loaded. Where a test needs a known set of levels it calls SceneList first, then writes
 * preferences, and opens the scene last, since the checks start after its first frame. Results are
 * read from Scene_changed, which holds the cards, their locks and the loading panel. A load shows
 * in two steps, the panel at once and the new scene about two seconds of game time later.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Frontend;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

public class LevelSelectionTests : FrontendTest
{
    /// <summary>A scene list that survives, as the splash leaves one, naming scenes "L0", "L1", …</summary>
    private void SceneList(int levels)
    {
        // The list is loaded as a scene of its own, so it is already there when level selection
        // opens and takes its cards from it.
        Run.Load("list", () =>
        {
            var list = new SceneObject("scene list").AddComponent<SceneDataHandler>();
            list.scenesData = Enumerable.Range(0, levels).Select(i => new SceneData { Index = i, SceneName = "L" + i }).ToArray();
        });
        for (int i = 0; i < levels; i++)
        {
            // A copy for each turn: the lambda runs only when its scene loads, and the shared loop
            // variable would by then have reached the number of levels.
            int level = i;
            Engine.Scenes.Register("L" + i, () => new SceneObject("ground of level " + level));
        }
    }

    private Scene_changed Selection => Scenes.FindFirst<Scene_changed>()!;

    /// <summary>
    /// Levels count from 0, so a stored value of 3 opens indexes 0 to 3, four cards. A negative
    /// value still leaves the first one open, and 500 opens no more than the twelve there are.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(3, 4)]
    [InlineData(11, 12)]
    [InlineData(500, 12)]
    public void Levels_up_to_the_unlocked_one_are_open_and_the_rest_locked(int unlocked, int open)
    {
        SceneList(12);
        Prefs.SetInt("UnlockedLevel", unlocked);
        Open(LevelSelectionScene.Name);
        var s = Selection;
        Assert.Equal(12, s.levels.Length);
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(i < open, s.levels[i].Interactable);
            Assert.Equal(i >= open, s.lockImgs[i].ActiveSelf);
        }
        Assert.Equal(0, Errors);
    }

    /// <summary>
    /// Hundredths are rounded and carry over: 61.006 s gives 1:01.01, and 3599.999 s becomes
    /// 60:00.00. Negative times show as zero, and a time of about int.MaxValue milliseconds is held
    /// at 99:59.99.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(45.204f, "0:45.20")]
    [InlineData(61.006f, "1:01.01")]
    [InlineData(3599.999f, "60:00.00")]
    [InlineData(2147483.647f, "99:59.99")]
    [InlineData(-3f, "0:00.00")]
    public void Times_show_as_minutes_seconds_and_hundredths_and_never_outgrow_their_place(float seconds, string shown) =>
        Assert.Equal(shown, LevelRecords.FormatTime(seconds));

    [Fact]
    public void The_cards_come_from_the_scene_list_the_level_brings()
    {
        Open(LevelSelectionScene.Name);
        Assert.Equal(SceneDataHandler.Instance.scenesData.Length, Selection.levels.Length);
        Assert.True(Selection.levels.Length >= 10);
    }

    [Fact]
    public void Choosing_level_2_stores_it_and_loads_entry_2_after_the_loading_panel()
    {
        SceneList(4);
        Prefs.SetInt("UnlockedLevel", 3);
        Open(LevelSelectionScene.Name);
        Time.TimeScale = 0.5f;             // a slowed game is set right before the wait
        // Cards are named from 1 but stored from 0, so "Level 3" stores 2 and loads "L2".
        Click("Level 3");
        var s = Selection;
        Assert.Equal(2, Prefs.GetInt("Activity"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(s.Loading.ActiveSelf);
        Assert.InRange(s.slider.Value, 0f, 0.02f);
        // 1.9 s is 114 frames and ends just short of the load; the nine frames after it reach 2.05
        // s and pass it.
        Wait(1.9f);
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveSceneName);
        Wait(0.15f);
        Assert.Equal("L2", Scenes.ActiveSceneName);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_level_the_scene_list_does_not_name_is_refused_and_nothing_is_stored()
    {
        SceneList(3);
        // 1 is neither a refused number nor what 7 and -1 would give if clamped to the list (2 and
        // 0), so a write would show.
        Prefs.SetInt("Activity", 1);
        Open(LevelSelectionScene.Name);
        Selection.SelectLevel(7);
        Selection.SelectLevel(-1);
        Assert.Equal(1, Prefs.GetInt("Activity"));
        Assert.False(Selection.Loading.ActiveSelf);
        // Longer than the loading delay, so a load started by either call would have changed the
        // scene by now.
        Wait(3f);
        Assert.Equal(LevelSelectionScene.Name, Scenes.ActiveSceneName);
        Assert.Equal(2, Logs.Count("is not in the scene list"));
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen_by_click_or_key()
    {
        SceneList(3);
        // No UnlockedLevel is stored here, which leaves level 1 as the only open card.
        Open(LevelSelectionScene.Name);
        Click("Level 2");
        var navigator = Scenes.FindFirst<MenuNavigator>()!;
        Tap(KeyCode.RightArrow);
        Assert.Equal("Level 1", navigator.Current!.Name);       // the only open card stays selected
        Assert.False(Selection.Loading.ActiveSelf);
        Tap(KeyCode.Return);
        Assert.Equal(0, Prefs.GetInt("Activity"));
        Assert.True(Selection.Loading.ActiveSelf);               // Enter chose level 1, the open one
    }

    [Fact]
    public void Escape_goes_back_to_the_main_menu_behind_the_loading_panel()
    {
        Open(LevelSelectionScene.Name);
        Tap(KeyCode.Escape);
        Assert.True(Selection.Loading.ActiveSelf);
        Wait(2.1f);
        Assert.Equal(MainMenuScene.Name, Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_card_shows_its_number_coins_and_best_time_where_there_is_one()
    {
        SceneList(3);
        // Best times are stored in whole milliseconds: 45,204 is 45.204 s, shown as 0:45.20. Level
        // 0 has none stored and shows dashes.
        Prefs.SetInt(LevelRecords.BestTimeKey(1), 45_204);
        Open(LevelSelectionScene.Name);
        string Label(int level, string name) => Selection.levels[level].Transform.Find(name)!.SceneObject.GetComponent<Text>()!.Value;
        Assert.Equal("2", Label(1, "Number"));
        Assert.Equal(LevelScene.Cash(1).ToString(), Label(1, "Coins"));
        Assert.Equal("0:45.20", Label(1, "Best time"));
        Assert.Equal("--:--", Label(0, "Best time"));
    }
}
