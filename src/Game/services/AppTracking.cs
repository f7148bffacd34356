namespace HazardRide.Game.Services;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk.Consent;

/// <summary>
/// Consent on demand: runs the consent procedure again, optionally in the debug variant that treats
/// this device as if it were in the EEA. It only logs the outcome; the AdMob adapter's start-up
/// gathers consent and starts the SDK.
/// </summary>
public class AppTracking : Behaviour
{
    private static AppTracking? instance;

    public static AppTracking Instance
    {
        get
        {
            if (!instance) instance = Scenes.FindFirst<AppTracking>();
            return instance!;
        }
    }

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    public void Show_GDPR_Consent(bool isDebug)
    {
        Log.Info("Google Mobile Ads gathering consent.");
        GatherConsent(error =>
        {
            if (error is not null) Log.Error("Failed to gather consent with error: " + error);
            else Log.Info("Google Mobile Ads consent updated: " + ConsentService.Current.ConsentStatus);
        }, isDebug);
    }

    public void GatherConsent(Action<string?> onComplete, bool isDebug)
    {
        Log.Info("Gathering consent. " + (isDebug ? "True" : "False"));
        Log.Info(isDebug ? "debug Settings executing" : "Final Settings executing");
        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        if (isDebug)
            parameters.ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = [AdMobUtility.GetTestDeviceId()] };
        RunGathering(parameters, onComplete);
    }

    /// <summary>
    /// The consent procedure: update the consent information; when that fails or ads may already be
    /// requested, complete; otherwise show the form if one is required and complete when it closes.
    /// </summary>
    public static void RunGathering(ConsentRequestParameters parameters, Action<string?> onComplete)
    {
        var consent = ConsentService.Current;
        consent.Update(parameters, updateError =>
        {
            if (updateError is not null || consent.CanRequestAds())
            {
                onComplete(updateError);
                return;
            }
            consent.LoadAndShowConsentFormIfRequired(formError => onComplete(formError));
        });
    }

    public void ResetConsentInformation() => ConsentService.Current.Reset();

    public void ShowTracking() { }
}
