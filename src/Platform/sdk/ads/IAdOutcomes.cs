namespace HazardRide.Platform.Sdk.Ads;

/// <summary>
/// What decides the ad networks' answers: the desktop draws them from the settings
/// (<see cref="SimulatedAdOutcomes"/>), tests script them (<see cref="ScriptedAdOutcomes"/>).
/// </summary>
public interface IAdOutcomes
{
    /// <summary>Whether the network's start-up succeeds, and after how many seconds.</summary>
    (bool Succeeds, float Seconds) Initialize(string network);

    /// <summary>The answer to one load of <paramref name="format"/> for an ad unit.</summary>
    AdLoadOutcome Load(string network, AdFormat format, string adUnitId);

    /// <summary>True when showing a loaded ad fails (the network reports a show error instead of opening it).</summary>
    bool ShowFails(string network, AdFormat format);

    /// <summary>Seconds of real time a full-screen ad runs before it can be closed (a rewarded ad pays out then).</summary>
    float CloseAfterSeconds(string network, AdFormat format);
}
