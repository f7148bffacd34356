namespace HazardRide.Platform.Sdk.Consent;

/// <summary>The "consent" settings section: how the consent stand-in behaves.</summary>
public sealed class ConsentSettings
{
    public const string SectionName = "consent";

    /// <summary>"EEA": the player is where a consent form is required; anything else: it is not.</summary>
    public string Geography { get; set; } = "EEA";
    /// <summary>Seconds an information update takes.</summary>
    public float UpdateSeconds { get; set; } = 0.3f;
    /// <summary>True makes every update fail as without a network.</summary>
    public bool UpdateFails { get; set; }
}
