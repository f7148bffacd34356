namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;

/// <summary>Marks a screen on which no banner may show; banners that finish loading in its first 5 s are hidden too.</summary>
public class HideBanner : Behaviour
{
    private Routine? repeat;

    protected override void OnEnabled()
    {
        try
        {
            NativeAdsManager.Instance.CanShowBanner = false;
            var dispatcher = AddsCalling.Instance;
            dispatcher.HideBanner();
            StopRoutine(repeat);
            repeat = StartRoutine(dispatcher.RunFunctionForDuration(dispatcher.HideBanner, 5f, 0.5f));
        }
        catch (Exception) { }
    }

    protected override void OnDisabled()
    {
        try
        {
            NativeAdsManager.Instance.CanShowBanner = true;
            AddsCalling.Instance.ShowBanner();
            StopRoutine(repeat);
        }
        catch (Exception) { }
    }
}
