namespace HazardRide.Game.Content;

using HazardRide.Game.Content.Environment;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The low-poly look of the content: a few shared meshes (unit sized, scaled per object), the
/// materials every environment shares (paint, hazard stripes, people) and the ones an
/// environment's palette colours (ground, track, ramps, fences, barriers). One set per scene
/// build, shared by all its objects.
/// </summary>
internal sealed class Looks
{
    public readonly Mesh Cube = Mesh.Box(1f);
    public readonly Mesh Ball = Mesh.Sphere(0.5f, 10, 7);
    public readonly Mesh Rod = Mesh.Cylinder(0.5f, 1f, 8);
    public readonly Mesh Cone = Mesh.Cone(0.5f, 1f, 7);
    public readonly Mesh Ring = Mesh.Torus(0.5f, 0.09f, 18, 6);
    public readonly Mesh Pill = Mesh.Capsule(0.5f, 2f, 8, 3);

    public readonly Material Ground, Track, Ramp, RampFrame, FencePost, FenceRail, BarrierA, BarrierB;
    public readonly Material Water = new(new Color(0.22f, 0.55f, 0.85f, 0.78f), "Water");
    public readonly Material Net = new(new Color(0.92f, 0.94f, 0.96f, 0.28f), "Catch net");
    public readonly Material Sand = Solid(0.86f, 0.78f, 0.58f, "Sand");
    public readonly Material White = Solid(0.95f, 0.94f, 0.90f, "White paint");
    public readonly Material Red = Solid(0.88f, 0.22f, 0.18f, "Red paint");
    public readonly Material HazardYellow = Solid(1.00f, 0.78f, 0.10f, "Hazard yellow");
    public readonly Material HazardBlack = Solid(0.12f, 0.12f, 0.13f, "Hazard black");
    public readonly Material Blue = Solid(0.20f, 0.48f, 0.88f, "Checkpoint blue");
    public readonly Material Chrome = Solid(0.78f, 0.80f, 0.84f, "Chrome");
    public readonly Material Wood = Solid(0.78f, 0.50f, 0.27f, "Wood");
    public readonly Material DarkWood = Solid(0.50f, 0.31f, 0.18f, "Dark wood");
    public readonly Material Skin = Solid(0.96f, 0.78f, 0.62f, "Skin");
    public readonly Material Denim = Solid(0.22f, 0.32f, 0.55f, "Denim");
    public readonly Material Cloud = Material.Unlit(new Color(1f, 1f, 1f, 0.92f), "Cloud");
    public readonly Material[] Shirts =
    [
        Solid(0.95f, 0.75f, 0.20f, "Shirt yellow"), Solid(0.35f, 0.70f, 0.90f, "Shirt sky"),
        Solid(0.60f, 0.40f, 0.80f, "Shirt violet"), Solid(0.30f, 0.75f, 0.50f, "Shirt green"),
    ];

    public Looks(Palette palette)
    {
        Palette = palette;
        Ground = Solid(palette.Ground, "Ground");
        Track = Solid(palette.Track, "Track");
        Ramp = Solid(palette.Ramp, "Ramp");
        RampFrame = Solid(palette.RampFrame, "Ramp frame");
        FencePost = Solid(palette.FencePost, "Fence post");
        FenceRail = Solid(palette.FenceRail, "Fence rail");
        BarrierA = Solid(palette.BarrierA, "Barrier");
        BarrierB = Solid(palette.BarrierB, "Barrier stripe");
    }

    public Palette Palette { get; }

    public static Material Solid(float r, float g, float b, string name) => new(new Color(r, g, b), name);

    public static Material Solid(Color c, string name) => new(c, name);

    /// <summary>A drawn part under <paramref name="parent"/>, placed and sized in the parent's frame.</summary>
    public MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null, bool shadows = true) =>
        Draw(parent, name, mesh, material, position, size, rotation, shadows);

    /// <summary>The same, for content that brings its own meshes and paints.</summary>
    public static MeshRenderer Draw(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null, bool shadows = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.identity;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>().Set(mesh, material);
        r.CastShadows = shadows;
        return r;
    }

    /// <summary>A box drawn over the whole of a box collider's volume.</summary>
    public MeshRenderer Cover(SceneObject o, Material material) => Part(o.Transform, "Look", Cube, material, Vector3.zero, o.GetComponent<BoxCollider>()!.Size);

    /// <summary>Yellow and black stripes along x over a width, the warning look of every edge that bites.</summary>
    public void Stripes(Transform parent, Vector3 centre, float width, Vector3 stripe, int count)
    {
        float step = width / count;
        for (int i = 0; i < count; i++)
            Part(parent, "Stripe", Cube, i % 2 == 0 ? HazardYellow : HazardBlack,
                centre + new Vector3(-width / 2f + step * (i + 0.5f), 0f, 0f), new Vector3(step, stripe.y, stripe.z), shadows: false);
    }

    /// <summary>A solid box (a collider, nothing drawn) under <paramref name="parent"/>, placed in its frame.</summary>
    public static SceneObject Solid(Transform parent, string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.identity;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
