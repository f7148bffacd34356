/*
 * Lets MaxNetwork report the course of an ad to the game's listeners. C# allows an event to be
 * invoked only inside its declaring type, so the internal Raise methods are how MaxNetwork's load
 * and show callbacks reach these events. Raising one without listeners does nothing.
 */
namespace HazardRide.Platform.Sdk.Ads;

/// <summary>The events of one AppLovin MAX ad format; each carries the ad unit id.</summary>
public sealed class MaxFormatEvents
{
    public event Action<string>? Loaded;
    public event Action<string, string>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    /// <summary>
    /// MaxNetwork raises this right after Displayed, when the ad opens.
    /// </summary>
    public event Action<string>? RevenuePaid;
    public event Action<string>? Hidden;
    public event Action<string, string>? DisplayFailed;
    /// <summary>Rewarded format only: the ad unit and the amount.</summary>
    public event Action<string, double>? ReceivedReward;

    internal void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    internal void RaiseLoadFailed(string unit, string error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(string unit) => Displayed?.Invoke(unit);
    internal void RaiseClicked(string unit) => Clicked?.Invoke(unit);
    internal void RaiseRevenuePaid(string unit) => RevenuePaid?.Invoke(unit);
    internal void RaiseHidden(string unit) => Hidden?.Invoke(unit);
    internal void RaiseDisplayFailed(string unit, string error) => DisplayFailed?.Invoke(unit, error);
    internal void RaiseReceivedReward(string unit, double amount) => ReceivedReward?.Invoke(unit, amount);
}
