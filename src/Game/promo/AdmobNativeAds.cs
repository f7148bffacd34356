namespace HazardRide.Game.Promo;

using HazardRide.Platform.Core;

/// <summary>Brings up a prepared native-ad object shortly after the screen starts.</summary>
public class AdmobNativeAds : Behaviour
{
    public SceneObject? NativeAds;

    protected override void OnStart() => StartRoutine(Activate());

    private IEnumerator<object?> Activate()
    {
        yield return new WaitSeconds(0.1f);
        if (NativeAds) NativeAds!.SetActive(true);
    }
}
