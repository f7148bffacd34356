namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The look of the world around the objects, one set per engine: the sky gradient, the ambient
/// light and the distance fog. A scene builder sets what it needs; values stay until changed, so a
/// scene that cares about its look sets them all (<see cref="Reset"/> first is the simple way).
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of an engine.</summary>
    public static RenderSettings Of(Engine engine) => engine.Service(_ => new RenderSettings());

    /// <summary>The settings of the current engine.</summary>
    public static RenderSettings Current => Of(Engine.Current);

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTop { get; set; }
    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizon { get; set; }
    /// <summary>Colour below the horizon, where no ground covers it.</summary>
    public Color SkyBottom { get; set; }

    /// <summary>Ambient light from above (sky side).</summary>
    public Color AmbientSky { get; set; }
    /// <summary>Ambient light from below (ground side).</summary>
    public Color AmbientGround { get; set; }
    /// <summary>Brightness multiplier of the ambient colours.</summary>
    public float AmbientIntensity { get; set; }

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; }
    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; }
    /// <summary>Distance from the camera where fog covers everything.</summary>
    public float FogEnd { get; set; }

    public RenderSettings() => Reset();

    /// <summary>Back to a clear day: blue sky, soft ambient light, light haze far away.</summary>
    public void Reset()
    {
        SkyTop = new Color(0.24f, 0.45f, 0.78f);
        SkyHorizon = new Color(0.78f, 0.86f, 0.93f);
        SkyBottom = new Color(0.55f, 0.58f, 0.6f);
        AmbientSky = new Color(0.55f, 0.62f, 0.75f);
        AmbientGround = new Color(0.35f, 0.32f, 0.28f);
        AmbientIntensity = 1f;
        FogEnabled = true;
        FogColor = SkyHorizon;
        FogStart = 40f;
        FogEnd = 250f;
    }
}
