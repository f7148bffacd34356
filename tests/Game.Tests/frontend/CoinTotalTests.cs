/*
 * Checks the coin total two ways: as the main menu and level selection scenes show it from the
 * stored "Coin" value, and through CoinTotal.Format at the values where the notation changes.
 */
namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content.Frontend;
using HazardRide.Game.Frontend;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

public class CoinTotalTests : FrontendTest
{
    [Theory]
    [InlineData(MainMenuScene.Name)]
    [InlineData(LevelSelectionScene.Name)]
    public void The_menus_show_the_players_coin_total(string scene)
    {
        // Stored before the scene opens, because Open runs a single frame and the label is read
        // straight after it.
        Prefs.SetInt("Coin", 1350);
        Open(scene);
        Assert.Equal("1,350", Scenes.FindObject("Coin total")!.GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999_999, "999,999")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_999_999, "1.9M")]                 // cut, never more than there is
    [InlineData(int.MaxValue, "2147.4M")]
    [InlineData(-5, "-5")]                          // an edited store, shown as it is
    public void A_total_is_shown_in_full_up_to_a_million_then_in_millions(int coins, string shown) =>
        Assert.Equal(shown, CoinTotal.Format(coins));
}
