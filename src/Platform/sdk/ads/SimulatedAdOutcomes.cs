namespace HazardRide.Platform.Sdk.Ads;

using HazardRide.Platform.Core;

/// <summary>
/// The desktop's ad answers: fill, delays and show failures drawn from the engine's random source
/// with the rates of the "adNetworks" settings. Values out of range are brought into it (rates to
/// 0..1, times to 0..60 s), so a wrong setting cannot stall or break the ad layer.
/// </summary>
public sealed class SimulatedAdOutcomes(Engine engine) : IAdOutcomes
{
    private AdNetworkBehaviour For(string network) => engine.Settings.Section<AdNetworkSettings>(AdNetworkSettings.SectionName).For(network);

    public (bool Succeeds, float Seconds) Initialize(string network) => (true, Seconds(For(network).InitSeconds));

    public AdLoadOutcome Load(string network, AdFormat format, string adUnitId)
    {
        var b = For(network);
        float seconds = Seconds(b.LoadSeconds) * engine.Random.Range(0.6f, 1.4f);
        return engine.Random.Value < Rate(b.FillRate) ? AdLoadOutcome.Fill(seconds) : AdLoadOutcome.NoFill(seconds);
    }

    public bool ShowFails(string network, AdFormat format) => engine.Random.Value < Rate(For(network).ShowFailRate);

    public float CloseAfterSeconds(string network, AdFormat format) => Seconds(For(network).CloseAfterSeconds);

    private static float Rate(float r) => float.IsFinite(r) ? Math.Clamp(r, 0f, 1f) : 0f;
    private static float Seconds(float s) => float.IsFinite(s) ? Math.Clamp(s, 0f, 60f) : 0f;
}
