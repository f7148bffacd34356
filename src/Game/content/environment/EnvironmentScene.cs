namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The scenery of a world, loaded on top of its level scene: sky, fog and sun, the land (flat
/// where the tracks run, the river's valley, hills or rock walls around), the water, and the
/// world's props, kept clear of every track its levels lay. The levels bring their own tracks.
/// The ground the bicycle rides on is the drawn land itself: one box under the whole flat part
/// (on either bank where a river cuts it), the land's own triangles everywhere else.
/// </summary>
internal static class EnvironmentScene
{
    /// <summary>The drawn land lies this far under the surface the wheels roll on, so the track's dirt reads on top of it.</summary>
    public const float DrawnBelow = 0.02f;

    /// <summary>Builds the environment in pieces; the land, the biggest, is reckoned on another thread.</summary>
    public static IEnumerable<object?> Build(World world)
    {
        var look = new Looks(world.Palette);
        var root = new SceneObject("Environment").Transform;
        SetSky(root, world.Palette);
        var scenery = new SceneObject("Scenery", root).Transform;
        var land = Task.Run(() => Land.Of(world));
        yield return land;
        var collider = AddGround(scenery, world, look, land.Result);
        yield return collider.PrepareAsync();
        var map = new TrackMap(world, world.Levels.Select(l => l.Plan.Track), clearance: 2f);
        yield return null;
        world.Props(scenery, look, map);
    }

    /// <summary>The land's drawn mesh and the triangles the bicycle meets off the flat ground: sums over plain data, so any thread may make them.</summary>
    private sealed record Land(Mesh Drawn, Vector3[] Surface, int[] OffTheFlat)
    {
        public static Land Of(World world)
        {
            var (surface, triangles, colors) = Terrain.Grid(world);
            var drawn = Array.ConvertAll(surface, v => new Vector3(v.x, v.y - DrawnBelow, v.z));
            var mesh = new Mesh("Terrain");
            mesh.SetData(drawn, triangles, colors: colors);
            return new Land(mesh, surface, EnvironmentScene.OffTheFlat(world, surface, triangles));
        }
    }

    private static void SetSky(Transform root, Palette p)
    {
        var sky = RenderSettings.Current;
        sky.Reset();
        sky.SkyTop = p.SkyTop;
        sky.SkyHorizon = p.SkyHorizon;
        sky.SkyBottom = p.SkyBottom;
        sky.AmbientSky = p.AmbientSky;
        sky.AmbientGround = p.AmbientGround;
        sky.AmbientIntensity = p.AmbientIntensity;
        sky.FogColor = p.Fog;
        sky.FogStart = p.FogStart;
        sky.FogEnd = p.FogEnd;

        var sun = new SceneObject("Sun", root);
        sun.Transform.Rotation = Quaternion.Euler(p.SunAngles.x, p.SunAngles.y, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = p.Sun;
        light.Intensity = p.SunIntensity;
        light.ShadowStrength = p.ShadowStrength;
    }

    private static MeshCollider AddGround(Transform root, World world, Looks look, Land land)
    {
        var ground = new SceneObject("Ground", root);
        ground.AddComponent<MeshRenderer>().Set(land.Drawn, look.Ground);
        // Wheels rolling over the seams of a triangle mesh catch on its inner edges and are pushed
        // sideways, so where the tracks run the ground is one box; the rest is the mesh itself.
        var collider = ground.AddComponent<MeshCollider>();
        collider.SetMesh(land.Surface, land.OffTheFlat);
        foreach (var (from, to) in FlatStretches(world))
            Looks.Solid(root, "Flat ground", new Vector3((world.FlatMin.x + world.FlatMax.x) / 2f, -0.5f, (from + to) / 2f),
                new Vector3(world.FlatMax.x - world.FlatMin.x, 1f, to - from));

        if (world.River is var (r0, r1))
        {
            float width = world.FlatMax.x - world.FlatMin.x + 2f * world.Margin;
            var water = new SceneObject("Water", root);
            water.Transform.Position = new Vector3((world.FlatMin.x + world.FlatMax.x) / 2f, -1.3f, (r0 + r1) / 2f);
            water.AddComponent<MeshRenderer>().Set(Mesh.Plane(width, r1 - r0 - 0.4f, 8, 2), look.Water).CastShadows = false;
            foreach (float z in new[] { r0, r1 })
            {
                // The cut bank under the flat ground's edge, in the track's dirt.
                float face = z == r0 ? z + 0.15f : z - 0.15f;
                look.Part(root, "Bank", look.Cube, look.Track, new Vector3((world.FlatMin.x + world.FlatMax.x) / 2f, -1.6f, face),
                    new Vector3(world.FlatMax.x - world.FlatMin.x, 3.2f, 0.3f));
            }
        }
        return collider;
    }

    /// <summary>The stretches of z the flat ground covers: all of it, or either side of the river.</summary>
    internal static IEnumerable<(float From, float To)> FlatStretches(World world)
    {
        if (world.River is var (r0, r1))
        {
            yield return (world.FlatMin.y, r0);
            yield return (r1, world.FlatMax.y);
        }
        else
        {
            yield return (world.FlatMin.y, world.FlatMax.y);
        }
    }

    /// <summary>The land's triangles but those on the flat ground, which its boxes cover.</summary>
    private static int[] OffTheFlat(World world, Vector3[] v, int[] triangles)
    {
        var kept = new List<int>(triangles.Length);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var centre = (v[triangles[t]] + v[triangles[t + 1]] + v[triangles[t + 2]]) / 3f;
            if (!world.OnFlat(centre.x, centre.z)) kept.AddRange(triangles.AsSpan(t, 3));
        }
        return kept.ToArray();
    }
}
