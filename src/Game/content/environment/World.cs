namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content.Level;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// One environment of the game and the level scene that plays in it: the scene names, the
/// palette, the flat ground the tracks are laid on (a rectangle at height 0, cut by a river where
/// there is one), the terrain around it, the props, and the music. The levels of the world
/// put their tracks on its flat ground.
/// </summary>
internal sealed class World
{
    /// <summary>Shown to the player.</summary>
    public required string Title { get; init; }
    public required string LevelScene { get; init; }
    public required string EnvironmentScene { get; init; }
    public required Palette Palette { get; init; }

    /// <summary>The flat ground: x from <see cref="FlatMin"/>.x to <see cref="FlatMax"/>.x, z likewise (the vectors' y is z).</summary>
    public required Vector2 FlatMin { get; init; }
    public required Vector2 FlatMax { get; init; }

    /// <summary>A river across the whole world between these two z values, crossed by ferry; null for none.</summary>
    public (float Start, float End)? River { get; init; }

    /// <summary>
    /// Height of the land outside the flat ground, from its position and its distance to the flat
    /// ground's edge (0 at the edge, where it must be 0 too).
    /// </summary>
    public required Func<float, float, float, float> Hills { get; init; }

    /// <summary>How far the drawn land reaches beyond the flat ground.</summary>
    public float Margin { get; init; } = 200f;

    /// <summary>Builds the world's scenery under the environment's root, kept clear of every track.</summary>
    public required Action<Transform, Looks, TrackMap> Props { get; init; }

    /// <summary>The level music of this world.</summary>
    public required Func<AudioClip> Music { get; init; }

    /// <summary>Depth of the river bed below the track.</summary>
    public const float RiverDepth = 3.2f;

    /// <summary>Height of the drawn ground at a point: 0 on the flat ground, the river's valley, the hills around.</summary>
    public float Height(float x, float z)
    {
        float outside = DistanceOutside(x, z);
        float h = outside > 0f ? MathF.Max(0f, Hills(x, z, outside)) : 0f;
        if (River is not (var r0, var r1)) return h;
        // The river cuts straight through at the banks, and its valley widens gently into the hills.
        bool inRiver = z > r0 && z < r1;
        float fromRiver = MathF.Max(0f, MathF.Max(r0 - z, z - r1));
        float side = MathF.Max(0f, MathF.Max(FlatMin.x - x, x - FlatMax.x));
        float valley = inRiver ? 1f : Maths.SmoothStep(0f, 1f, 1f - fromRiver / 30f) * Maths.SmoothStep(0f, 1f, side / 20f);
        float floor = inRiver ? -RiverDepth + h * 0.15f : h * 0.3f;
        return Maths.Lerp(h, floor, valley);
    }

    /// <summary>How far a point lies outside the flat ground (0 on it).</summary>
    public float DistanceOutside(float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(FlatMin.x - x, x - FlatMax.x));
        float dz = MathF.Max(0f, MathF.Max(FlatMin.y - z, z - FlatMax.y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>True when a point is on the flat ground and not in the river.</summary>
    public bool OnFlat(float x, float z) =>
        x >= FlatMin.x && x <= FlatMax.x && z >= FlatMin.y && z <= FlatMax.y && !InRiver(z);

    public bool InRiver(float z) => River is var (r0, r1) && z > r0 && z < r1;

    /// <summary>The levels played in this world, in level order.</summary>
    public IEnumerable<(int Index, LevelPlan Plan)> Levels => Game.Content.Level.Levels.All.Select((p, i) => (i, p)).Where(e => e.p.World == this).Select(e => (e.i, e.p));
}
