namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The meshes and warning colours every hazard is built from: one set per engine, made on first
/// use and shared by every hazard of every level, so placing a hazard adds no new materials.
/// </summary>
internal sealed class HazardPaint
{
    public static HazardPaint Current => Engine.Current.Service(_ => new HazardPaint());

    public readonly Mesh Cube = Mesh.Box(1f);
    public readonly Mesh Ball = Mesh.Sphere(0.5f, 12, 8);
    public readonly Mesh Rod = Mesh.Cylinder(0.5f, 1f, 14);
    public readonly Mesh Spike = Mesh.Cone(0.5f, 1f, 6);
    public readonly Mesh Ring = Mesh.Torus(0.5f, 0.08f, 20, 4);

    public readonly Material Yellow = Solid(1.00f, 0.78f, 0.08f, "Hazard yellow");
    public readonly Material Black = Solid(0.10f, 0.10f, 0.11f, "Hazard black");
    public readonly Material Red = Solid(0.86f, 0.14f, 0.10f, "Hazard red");
    public readonly Material White = Solid(0.95f, 0.94f, 0.90f, "Hazard white");
    public readonly Material Steel = Solid(0.56f, 0.59f, 0.64f, "Steel");
    public readonly Material DarkSteel = Solid(0.27f, 0.29f, 0.32f, "Dark steel");
    public readonly Material Olive = Solid(0.33f, 0.38f, 0.20f, "Mine olive");
    public readonly Material Concrete = Solid(0.64f, 0.62f, 0.58f, "Concrete");
    public readonly Material Scorch = Solid(0.07f, 0.06f, 0.06f, "Scorch");

    // Lamps glow by themselves, so they read in shadow and at a distance.
    public readonly Material LampRed = Glowing(1.00f, 0.12f, 0.06f, "Lamp red");
    public readonly Material LampGreen = Glowing(0.15f, 0.95f, 0.30f, "Lamp green");
    public readonly Material LampDark = Solid(0.22f, 0.07f, 0.06f, "Lamp off");

    private readonly Dictionary<Material, Material> ghosts = new();

    /// <summary>A see-through copy of a paint, for parts that cannot hurt right now.</summary>
    public Material Ghost(Material paint)
    {
        if (!ghosts.TryGetValue(paint, out var ghost))
            ghosts[paint] = ghost = new Material(paint.Color with { a = 0.35f }, paint.Name + " (ghost)");
        return ghost;
    }

    private static Material Solid(float r, float g, float b, string name) => new(new Color(r, g, b), name);

    private static Material Glowing(float r, float g, float b, string name) =>
        new(new Color(r, g, b), name) { Emission = new Color(r * 0.9f, g * 0.9f, b * 0.9f) };

    /// <summary>A drawn part under <paramref name="parent"/>, placed and sized in the parent's frame.</summary>
    public MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null, bool shadows = true) =>
        Looks.Draw(parent, name, mesh, material, position, size, rotation, shadows);

    /// <summary>A hazard's root object on the ground at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Root(string name, Transform? parent, Vector3 position, float yaw)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Quaternion.Euler(0f, yaw, 0f);
        return root;
    }

    /// <summary>A trigger box on <paramref name="o"/>: the volume a hazard is touched in.</summary>
    public static BoxCollider Trigger(SceneObject o, (Vector3 Center, Vector3 Size) volume)
    {
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = volume.Center;
        trigger.Size = volume.Size;
        return trigger;
    }

    /// <summary>Bands along the local x axis, yellow and black unless told otherwise: the warning look of every hazard.</summary>
    public void Bands(Transform parent, Mesh mesh, Vector3 centre, Vector3 size, int count, Material? a = null, Material? b = null)
    {
        float step = size.x / count;
        for (int i = 0; i < count; i++)
            Part(parent, "Band", mesh, i % 2 == 0 ? a ?? Yellow : b ?? Black,
                centre + new Vector3(-size.x / 2f + step * (i + 0.5f), 0f, 0f), new Vector3(step, size.y, size.z));
    }

    /// <summary>Bands stacked up a vertical post or barrel (along local y).</summary>
    public void Rings(Transform parent, Mesh mesh, Vector3 bottom, Vector3 size, int count, Material a, Material b)
    {
        float step = size.y / count;
        for (int i = 0; i < count; i++)
            Part(parent, "Band", mesh, i % 2 == 0 ? a : b, bottom + new Vector3(0f, step * (i + 0.5f), 0f), new Vector3(size.x, step, size.z));
    }
}
