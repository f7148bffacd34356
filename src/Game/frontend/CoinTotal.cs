namespace HazardRide.Game.Frontend;

using System.Globalization;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>Shows the player's coin total ("Coin") on a label of the menu screens.</summary>
public sealed class CoinTotal : Behaviour
{
    /// <summary>The label that shows the total.</summary>
    public Text label = null!;

    protected override void OnStart()
    {
        if (label) label.Value = Format(Prefs.GetInt("Coin"));
    }

    /// <summary>A total as the game shows it: in full with thousands marks up to 999,999 ("1,350"), then in millions ("12.5M").</summary>
    public static string Format(int coins)
    {
        var inv = CultureInfo.InvariantCulture;
        if (Math.Abs((long)coins) < 1_000_000) return coins.ToString("N0", inv);
        // Cut, not rounded: never more than the player has.
        double millions = Math.Truncate(coins / 100_000.0) / 10.0;
        return millions.ToString("0.#", inv) + "M";
    }
}
