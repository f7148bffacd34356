namespace HazardRide.Game.Promo;

using HazardRide.Platform.Core;

/// <summary>The five promotion windows the ad layer drives in place of network ads.</summary>
public class IH_AdsManager : Behaviour
{
    /// <summary>Full-screen app-open substitute.</summary>
    public CrossPromoController Big = null!;
    public CrossPromoController Native = null!;
    public CrossPromoController TopBanner = null!;
    public CrossPromoController SmartBanner = null!;
    /// <summary>Full-screen in-house ad, shown when no interstitial or rewarded ad is ready.</summary>
    public CrossPromoController InHouseAd = null!;

    private static IH_AdsManager? instance;

    public static IH_AdsManager Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<IH_AdsManager>();
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }
}
