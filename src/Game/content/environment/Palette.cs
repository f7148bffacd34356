namespace HazardRide.Game.Content.Environment;

using HazardRide.Platform.Mathematics;

/// <summary>
/// The colours of an environment: its ground and track, the ramps, fences and barriers the
/// levels build in it, its sky, ambient light, fog and sun.
/// </summary>
internal sealed record Palette
{
    public required Color Ground { get; init; }
    /// <summary>The ground far from the track (the hills), blended in by height.</summary>
    public required Color Hills { get; init; }
    public required Color Track { get; init; }
    public required Color Ramp { get; init; }
    public required Color RampFrame { get; init; }
    public required Color FencePost { get; init; }
    public required Color FenceRail { get; init; }
    public required Color BarrierA { get; init; }
    public required Color BarrierB { get; init; }
    /// <summary>The world's colour in the menus (its level cards).</summary>
    public required Color Accent { get; init; }

    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color SkyBottom { get; init; }
    public required Color AmbientSky { get; init; }
    public required Color AmbientGround { get; init; }
    public float AmbientIntensity { get; init; } = 0.9f;
    public required Color Fog { get; init; }
    public float FogStart { get; init; } = 70f;
    public float FogEnd { get; init; } = 330f;

    public required Color Sun { get; init; }
    public float SunIntensity { get; init; } = 1.15f;
    /// <summary>The sun's pitch (degrees below the horizon it shines down from) and heading.</summary>
    public Vector2 SunAngles { get; init; } = new(42f, -38f);
    public float ShadowStrength { get; init; } = 0.65f;
}
