namespace HazardRide.Platform.Sdk.Ads;

/// <summary>
/// Ad answers a test decides: by default every load fills at once, starts succeed and shows work;
/// <see cref="SetFill"/> changes a format's answer for a network (or every network), and queued
/// answers are used first, one per load.
/// </summary>
public sealed class ScriptedAdOutcomes : IAdOutcomes
{
    private readonly Dictionary<(string?, AdFormat), bool> fill = new();
    private readonly Queue<AdLoadOutcome> queued = new();

    /// <summary>Seconds every load takes unless a queued answer says otherwise.</summary>
    public float LoadSeconds { get; set; }
    public bool InitializeSucceeds { get; set; } = true;
    public float InitializeSeconds { get; set; }
    public bool ShowsFail { get; set; }
    public float CloseAfter { get; set; } = 1f;

    /// <summary>Every load seen, in order.</summary>
    public List<(string Network, AdFormat Format, string AdUnitId)> Loads { get; } = new();

    /// <summary>Whether loads of <paramref name="format"/> fill, for one network or (null) for all.</summary>
    public void SetFill(AdFormat format, bool fills, string? network = null) => fill[(network, format)] = fills;

    /// <summary>No network fills anything.</summary>
    public void FillNothing()
    {
        foreach (var f in Enum.GetValues<AdFormat>()) SetFill(f, false);
    }

    public void Enqueue(AdLoadOutcome outcome) => queued.Enqueue(outcome);

    public (bool Succeeds, float Seconds) Initialize(string network) => (InitializeSucceeds, InitializeSeconds);

    public AdLoadOutcome Load(string network, AdFormat format, string adUnitId)
    {
        Loads.Add((network, format, adUnitId));
        if (queued.Count > 0) return queued.Dequeue();
        bool fills = fill.TryGetValue((network, format), out var f) ? f : !fill.TryGetValue((null, format), out var all) || all;
        return fills ? AdLoadOutcome.Fill(LoadSeconds) : AdLoadOutcome.NoFill(LoadSeconds);
    }

    public bool ShowFails(string network, AdFormat format) => ShowsFail;

    public float CloseAfterSeconds(string network, AdFormat format) => CloseAfter;
}
