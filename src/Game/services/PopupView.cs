namespace HazardRide.Game.Services;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>
/// The rate-this-app dialog and the one-time no-internet message, through the native dialogs.
/// The rate dialog shows 3 s into every start but the very first; the ad dispatcher asks for it
/// too. The no-internet message shows at most once per run, and never to a subscriber.
/// </summary>
public class PopupView : Behaviour
{
    private static PopupView? instance;
    // True at program start: the no-internet message may show once per process.
    private static bool canShowNoInternet = true;

    static PopupView() => ClassState.Register(() => canShowNoInternet = true);

    private INativeDialogs? dialogs;
    private Connectivity? network;

    /// <summary>The first popup view created, else one found in the loaded scenes.</summary>
    public static PopupView? Instance => instance ? instance : Scenes.FindFirst<PopupView>();

    protected override void OnCreate()
    {
        if (!instance) instance = this;
        network = Connectivity.Current;
    }

    protected override void OnEnabled()
    {
        dialogs = NativeDialogs.Current;
        dialogs.DialogCompleted += OnDialogClose;
        dialogs.MessageCompleted += OnMessageClose;
        dialogs.RateCompleted += OnRateClose;
    }

    protected override void OnDisabled()
    {
        if (dialogs is null) return;
        dialogs.DialogCompleted -= OnDialogClose;
        dialogs.MessageCompleted -= OnMessageClose;
        dialogs.RateCompleted -= OnRateClose;
        dialogs = null;
    }

    protected override void OnStart() => StartRoutine(ShowRNowLater());

    private IEnumerator<object?> ShowRNowLater()
    {
        yield return new WaitSeconds(3f);
        ShowRNow();
    }

    /// <summary>Shows the rate dialog, except on the very first start, which only remembers that it happened.</summary>
    public void ShowRNow()
    {
        if (Prefs.GetInt("CanShowRate") != 0) ShowNativeRating();
        else Prefs.SetInt("CanShowRate", 1);
    }

    protected override void OnFrame()
    {
        if (!canShowNoInternet || Prefs.GetInt("SubscriptionOffer") != 0 || network!.IsReachable) return;
        // Cleared first: a message that fails to show must not be tried again every frame.
        canShowNoInternet = false;
        try { NativeDialogs.Current.ShowMessage("No Internet!", "Please connect to internet and try again.", "Retry"); }
        catch (Exception ex) { Log.Warning($"The no-internet message could not be shown: {ex.Message}"); }
    }

    /// <summary>Shows the rate dialog; a failure is only logged.</summary>
    public void ShowNativeRating()
    {
        try
        {
            NativeDialogs.Current.ShowRatePopup("Like this game?", "Please take a moment to rate it. Thanks for your support!",
                "Rate Now", "Later", "", RateLink());
        }
        catch (Exception ex)
        {
            Log.Warning($"The rate dialog could not be shown: {ex.Message}");
        }
    }

    /// <summary>The store page the rate button opens: Amazon's app page when "AmazonAds" is 1, else Google Play's.</summary>
    internal static string RateLink()
    {
        var links = StoreLinks.Current;
        return Prefs.GetInt("AmazonAds") == 1
            ? links.AmazonAppPage + Uri.EscapeDataString(Application.Identifier)
            : links.OwnStorePage;
    }

    private static void OnDialogClose(PopupButton button) =>
        Log.Info(button == PopupButton.Yes ? "Yes button pressed" : "No button pressed");

    private static void OnMessageClose(PopupButton button) => Log.Info("Ok button Clicked");

    private static void OnRateClose(PopupButton button) => Log.Info(button switch
    {
        PopupButton.Rate => "Rate Button pressed",
        PopupButton.Remind => "Remind Button pressed",
        _ => "Declined Button pressed",
    });
}
