namespace HazardRide.Game.Promo;

/// <summary>The placement type of a promotion window; the names are part of its file names on the device.</summary>
public enum InHouse
{
    TopBanner = 0,
    SmartBanner = 1,
    /// <summary>The only type that keeps a copy of the descriptor on the device.</summary>
    Icon = 2,
    Big = 3,
    Native = 4,
    InhouseAd = 5,
    /// <summary>Its label shows the game's own name.</summary>
    AppOpen = 6,
    /// <summary>A slot of the level list: the app comes from the slot number, and it does not rotate.</summary>
    LevelAd = 7,
}
