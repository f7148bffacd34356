/*
 * Checks that the main menu and the level list report themselves to analytics, send an event for
 * the player's choice and ask for an interstitial with it. Screen loads a menu's own build method
 * together with the ad layer and waits for start-up to settle; a test then finds the menu's
 * component, calls it and reads the event list and the presenter. The last test goes through
 * scripted input instead, to reach the ad test panel.
 */
namespace HazardRide.Game.Tests.Ads;

using HazardRide.Game.Content.Ads;
using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Ads;
using HazardRide.Platform.Sdk.Analytics;

public class MenuAdTests : AdLayerTest
{
    private IReadOnlyList<string> Events => AnalyticsService.Of(Engine).Events;

    private void Screen(string name, Action build)
    {
        Run.Load(name, () =>
        {
            build();
            AdLayer.Build();
        });
        Run.Step();
        Settle();
        SetShowAdsAlready();
    }

    [Fact]
    public void The_main_menu_reports_itself_and_Play_sends_its_event_and_asks_for_an_interstitial()
    {
        Screen(MainMenuScene.Name, MainMenuScene.Build);
        Assert.Contains("Main_Menu", Events);
        Scenes.FindFirst<MainMenu_Manager>()!.Play();
        // Reading the last event checks the order as well: nothing may be reported after the
        // choice, not even by the ad request that goes with it.
        Assert.Equal("Play", Events[^1]);
        Assert.Equal(AdFormat.Interstitial, Presenter.Showing?.Format);
    }

    [Fact]
    public void Level_selection_reports_itself_and_a_chosen_level_sends_its_event_and_asks_for_an_interstitial()
    {
        Screen(LevelSelectionScene.Name, LevelSelectionScene.Build);
        Assert.Contains("LEvel_Selection", Events);
        Scenes.FindFirst<Scene_changed>()!.SelectLevel(0);
        Assert.Equal("Activity0Selected", Events[^1]);
        Assert.Equal(AdFormat.Interstitial, Presenter.Showing?.Format);
    }

    [Fact]
    public void The_level_list_takes_its_promotion_cards_once_they_have_an_app()
    {
        Screen(LevelSelectionScene.Name, LevelSelectionScene.Build);
        var cards = Scenes.FindFirst<LevelGrid>()!.Transform.Children.Select(c => c.Name).ToArray();
        Assert.Equal(3, cards.Count(n => n.StartsWith("Promo card")));
        // The promotion cards come on top of the levels; were one to take a level's place, this
        // count would fall short of the scene data.
        Assert.Equal(SceneDataHandler.Instance.scenesData.Length, cards.Count(n => n.StartsWith("Level ")));
    }

    [Fact]
    public void F10_in_the_main_menu_opens_the_ad_test_panel()
    {
        var input = new HazardRide.Platform.Input.ScriptedInput();
        HazardRide.Platform.Input.InputState.For(Engine).Backend = input;
        Screen(MainMenuScene.Name, MainMenuScene.Build);
        // The key leads to this scene, so it is registered before the key goes down.
        Engine.Scenes.Register(AdTestScene.Name, AdTestScene.Build);
        input.Hold(AdTestPanelKey.Key);
        Run.Step(3);
        Assert.Equal(AdTestScene.Name, Scenes.ActiveSceneName);
    }
}
