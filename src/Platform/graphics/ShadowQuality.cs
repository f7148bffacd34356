namespace HazardRide.Platform.Graphics;

/// <summary>How detailed the sun's shadows are; the desktop renderer turns each step into a shadow-map size.</summary>
public enum ShadowQuality
{
    /// <summary>No sun shadows (the cheapest picture).</summary>
    Off,
    Low,
    /// <summary>The default.</summary>
    Medium,
    High,
}
