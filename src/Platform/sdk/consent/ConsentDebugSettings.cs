namespace HazardRide.Platform.Sdk.Consent;

/// <summary>Debug settings of a consent request: a pretended region, applied only on the listed test devices.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    /// <summary>Hashed ids (32 upper-case hexadecimal digits) of the devices the debug region applies to.</summary>
    public List<string> TestDeviceHashedIds { get; set; } = new();
}
