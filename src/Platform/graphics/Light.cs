namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The sun: a directional light shining along its object's forward (+z). The first active light
/// lights the scene and throws the shadows; the ambient light lives in <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Colour of the sunlight (linear, 0..1).</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.85f);

    /// <summary>Brightness multiplier of <see cref="Color"/>; 0 switches the sun off.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Whether meshes that cast shadows darken what lies behind them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Shadow darkness, 0 (none) to 1 (no sunlight at all in the shadow).</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>The first active light of the loaded scenes, or null.</summary>
    public static Light? Sun(Engine engine) => engine.Scenes.FindFirst<Light>();
}
