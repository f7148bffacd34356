/*
 * Describes each environment as one shared World object: plain values for layout and colours, and
 * delegates for what must be worked out later. World.Height calls Hills only for points outside
 * the flat rectangle and passes the distance to its edge, so each formula has to start from 0
 * there or the land would show a step. World.Levels finds a world's levels by comparing with the
 * object itself, so a copy with equal values would have none. The Props builders read their world
 * back from here when they run. Settings left out, such as River or Margin, keep the defaults of
 * World and Palette.
 */
namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content.Sounds;
using HazardRide.Platform.Mathematics;

/// <summary>The three environments of the game, each with its level scene.</summary>
internal static class Worlds
{
    /// <summary>A green valley under a summer sky, cut by a river the ferry crosses.</summary>
    public static readonly World Valley = new()
    {
        Title = "Green Valley",
        LevelScene = "Valley",
        EnvironmentScene = "ValleyEnvironment",
        FlatMin = new Vector2(-100f, -40f),
        FlatMax = new Vector2(100f, 700f),
        River = (300f, 330f),
        Hills = (x, z, outside) =>
            Maths.SmoothStep(0f, 1f, outside / 55f) * (4f + 24f * Noise.Perlin(x * 0.018f + 3.1f, z * 0.018f))
            + Maths.SmoothStep(0f, 1f, outside / 8f) * 0.7f * (Noise.Perlin(x * 0.2f, z * 0.2f) - 0.5f),
        Palette = new Palette
        {
            Ground = new Color(0.47f, 0.70f, 0.33f), Hills = new Color(0.36f, 0.58f, 0.28f),
            Track = new Color(0.80f, 0.63f, 0.42f),
            Ramp = new Color(0.78f, 0.50f, 0.27f), RampFrame = new Color(0.50f, 0.31f, 0.18f),
            FencePost = new Color(0.95f, 0.94f, 0.90f), FenceRail = new Color(0.88f, 0.22f, 0.18f),
            BarrierA = new Color(0.88f, 0.22f, 0.18f), BarrierB = new Color(0.95f, 0.94f, 0.90f),
            Accent = new Color(0.33f, 0.64f, 0.33f),
            SkyTop = new Color(0.30f, 0.55f, 0.90f), SkyHorizon = new Color(1.00f, 0.86f, 0.68f), SkyBottom = new Color(0.62f, 0.58f, 0.50f),
            AmbientSky = new Color(0.62f, 0.66f, 0.80f), AmbientGround = new Color(0.45f, 0.38f, 0.28f),
            Fog = new Color(0.98f, 0.86f, 0.70f), FogStart = 70f, FogEnd = 330f,
            Sun = new Color(1f, 0.90f, 0.74f), SunIntensity = 1.15f, SunAngles = new Vector2(42f, -38f),
        },
        Props = ValleyProps.Build,
        Music = GameSounds.LevelMusic,
    };

    /// <summary>A dry red canyon in the afternoon heat: a sandy floor between layered rock walls, cacti and boulders.</summary>
    public static readonly World Canyon = new()
    {
        Title = "Red Canyon",
        LevelScene = "Canyon",
        EnvironmentScene = "CanyonEnvironment",
        FlatMin = new Vector2(-90f, -40f),
        FlatMax = new Vector2(90f, 800f),
        Hills = (x, z, outside) =>
        {
            // Walls that rise steeply a few metres past the flat floor, with a ragged top.
            float wall = Maths.SmoothStep(0f, 1f, (outside - 4f) / 16f);
            float top = 20f + 18f * Noise.Perlin(x * 0.012f + 7.3f, z * 0.012f);
            // The second term adds small bumps that fade in over the first 6 units, so the strip
            // before the wall is not dead level. At outside = 0 both factors are 0, which joins
            // the land to the flat floor without a step. World.Height cuts off results below 0.
            return wall * top + Maths.SmoothStep(0f, 1f, outside / 6f) * 0.5f * Noise.Perlin(x * 0.3f, z * 0.3f);
        },
        Margin = 160f,
        Palette = new Palette
        {
            Ground = new Color(0.86f, 0.66f, 0.45f), Hills = new Color(0.72f, 0.36f, 0.22f),
            Track = new Color(0.68f, 0.45f, 0.30f),
            Ramp = new Color(0.70f, 0.55f, 0.38f), RampFrame = new Color(0.42f, 0.30f, 0.20f),
            FencePost = new Color(0.45f, 0.32f, 0.22f), FenceRail = new Color(0.86f, 0.80f, 0.66f),
            BarrierA = new Color(0.93f, 0.52f, 0.16f), BarrierB = new Color(0.95f, 0.92f, 0.84f),
            Accent = new Color(0.84f, 0.45f, 0.22f),
            SkyTop = new Color(0.22f, 0.45f, 0.82f), SkyHorizon = new Color(1.00f, 0.80f, 0.56f), SkyBottom = new Color(0.70f, 0.50f, 0.36f),
            AmbientSky = new Color(0.70f, 0.64f, 0.70f), AmbientGround = new Color(0.60f, 0.38f, 0.24f),
            Fog = new Color(0.98f, 0.78f, 0.58f), FogStart = 80f, FogEnd = 360f,
            Sun = new Color(1f, 0.86f, 0.66f), SunIntensity = 1.25f, SunAngles = new Vector2(55f, 30f), ShadowStrength = 0.7f,
        },
        Props = CanyonProps.Build,
        Music = GameSounds.CanyonMusic,
    };

    /// <summary>A container yard at dusk: concrete, stacked containers, cranes and warehouses, lamps coming on under a violet sky.</summary>
    public static readonly World Yard = new()
    {
        Title = "Dusk Yard",
        LevelScene = "Yard",
        EnvironmentScene = "YardEnvironment",
        FlatMin = new Vector2(-100f, -40f),
        FlatMax = new Vector2(100f, 900f),
        Hills = (x, z, outside) => Maths.SmoothStep(0f, 1f, (outside - 40f) / 70f) * (4f + 10f * Noise.Perlin(x * 0.015f + 1.7f, z * 0.015f)),
        Palette = new Palette
        {
            Ground = new Color(0.46f, 0.46f, 0.48f), Hills = new Color(0.30f, 0.30f, 0.28f),
            Track = new Color(0.30f, 0.30f, 0.33f),
            Ramp = new Color(0.55f, 0.57f, 0.60f), RampFrame = new Color(0.28f, 0.29f, 0.32f),
            FencePost = new Color(1.00f, 0.78f, 0.10f), FenceRail = new Color(0.85f, 0.86f, 0.88f),
            BarrierA = new Color(1.00f, 0.78f, 0.10f), BarrierB = new Color(0.12f, 0.12f, 0.13f),
            Accent = new Color(0.44f, 0.36f, 0.70f),
            SkyTop = new Color(0.14f, 0.12f, 0.32f), SkyHorizon = new Color(0.98f, 0.50f, 0.32f), SkyBottom = new Color(0.30f, 0.22f, 0.30f),
            AmbientSky = new Color(0.48f, 0.44f, 0.66f), AmbientGround = new Color(0.36f, 0.28f, 0.26f), AmbientIntensity = 0.85f,
            Fog = new Color(0.62f, 0.40f, 0.44f), FogStart = 60f, FogEnd = 300f,
            Sun = new Color(1f, 0.62f, 0.40f), SunIntensity = 0.95f, SunAngles = new Vector2(14f, 70f), ShadowStrength = 0.55f,
        },
        Props = YardProps.Build,
        Music = GameSounds.YardMusic,
    };

    /// <summary>
    /// Has to stay below the three worlds: static fields are set in the order they are written, so
    /// higher up it would capture nulls. A new world needs its own entry here.
    /// </summary>
    public static readonly World[] All = [Valley, Canyon, Yard];
}
