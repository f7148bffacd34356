namespace HazardRide.Platform.Sdk.Ads;

/// <summary>How one ad load ends: filled or not, after how many seconds of real time, and the network's error text when not.</summary>
public readonly record struct AdLoadOutcome(bool Filled, float Seconds, string? Error = null)
{
    public static AdLoadOutcome Fill(float seconds = 0f) => new(true, seconds);
    public static AdLoadOutcome NoFill(float seconds = 0f, string error = "No fill") => new(false, seconds, error);
}
