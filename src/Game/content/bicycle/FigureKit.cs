namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The meshes and the outfit of figures built from <see cref="RiderFigure"/>: one set shared by
/// every figure of one look, so the rider, the figure beside the bicycle and the ragdoll wear the
/// same clothes and the meshes are made once.
/// </summary>
internal sealed class FigureKit
{
    private readonly Mesh box = Mesh.Box(1f);
    private readonly Mesh ball = Mesh.Sphere(0.5f, 12, 8);
    private readonly Dictionary<(float Radius, float Height), Mesh> capsules = new();
    private readonly Material[] cloth;

    private FigureKit(Material[] cloth) => this.cloth = cloth;

    /// <summary>The rider: blue jersey, dark trousers, yellow helmet.</summary>
    public static FigureKit Rider() => new(
    [
        new(new Color(0.93f, 0.76f, 0.62f), "RiderSkin"),
        new(new Color(0.15f, 0.45f, 0.85f), "RiderShirt"),
        new(new Color(0.18f, 0.2f, 0.28f), "RiderTrousers"),
        new(new Color(0.98f, 0.78f, 0.1f), "RiderHelmet"),
        new(new Color(0.12f, 0.12f, 0.13f), "RiderGloves"),
        new(new Color(0.9f, 0.9f, 0.92f), "RiderShoes"),
        new(new Color(0.1f, 0.12f, 0.16f), "RiderEyes"),
    ]);

    /// <summary>The child: green top, red trousers, pink helmet.</summary>
    public static FigureKit Child() => new(
    [
        new(new Color(0.96f, 0.8f, 0.66f), "ChildSkin"),
        new(new Color(0.3f, 0.75f, 0.4f), "ChildShirt"),
        new(new Color(0.85f, 0.25f, 0.22f), "ChildTrousers"),
        new(new Color(0.95f, 0.45f, 0.7f), "ChildHelmet"),
        new(new Color(0.96f, 0.8f, 0.66f), "ChildHands"),
        new(new Color(0.2f, 0.35f, 0.8f), "ChildShoes"),
        new(new Color(0.1f, 0.12f, 0.16f), "ChildEyes"),
    ]);

    /// <summary>Draws one solid of a bone on a child object of the bone.</summary>
    public void Show(Transform bone, RiderFigure.Shape shape, float scale)
    {
        var o = new SceneObject("Look", bone);
        o.Transform.LocalPosition = shape.Center * scale;
        Mesh mesh;
        switch (shape.Kind)
        {
            case RiderFigure.Solid.Box:
                mesh = box;
                o.Transform.LocalScale = shape.Size * scale;
                break;
            case RiderFigure.Solid.Sphere:
                mesh = ball;
                o.Transform.LocalScale = shape.Size * scale;
                break;
            default:
                // A true capsule of the width across x; a deeper or shallower one is squashed along z.
                float radius = shape.Size.x * 0.5f, height = MathF.Max(shape.Size.y, shape.Size.x);
                var key = (radius, height);
                if (!capsules.TryGetValue(key, out mesh!)) capsules[key] = mesh = Mesh.Capsule(radius, height, 10, 3);
                o.Transform.LocalScale = new Vector3(scale, scale, scale * shape.Size.z / shape.Size.x);
                break;
        }
        o.AddComponent<MeshRenderer>().Set(mesh, cloth[(int)shape.Cloth]);
    }
}
