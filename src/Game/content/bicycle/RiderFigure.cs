namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The humanoid of the game: 18 bones named as the rider's rig is named ("mixamorig:Hips" and
/// its children), and the low-poly solids that dress them. The riding figure, the figure walking
/// beside the bicycle, the ragdoll, the level's reference figure and the child are all built from
/// it, so their bone names and proportions match. In its rest pose every bone has the rotation
/// of its parent: the figure stands upright, arms hanging, facing +z.
/// </summary>
public static class RiderFigure
{
    public const string Hips = "mixamorig:Hips";
    public const string Spine = "mixamorig:Spine";
    public const string Neck = "mixamorig:Neck";
    public const string Head = "mixamorig:Head";
    public const string LeftShoulder = "mixamorig:LeftShoulder", RightShoulder = "mixamorig:RightShoulder";
    public const string LeftArm = "mixamorig:LeftArm", RightArm = "mixamorig:RightArm";
    public const string LeftForeArm = "mixamorig:LeftForeArm", RightForeArm = "mixamorig:RightForeArm";
    public const string LeftHand = "mixamorig:LeftHand", RightHand = "mixamorig:RightHand";
    public const string LeftUpLeg = "mixamorig:LeftUpLeg", RightUpLeg = "mixamorig:RightUpLeg";
    public const string LeftLeg = "mixamorig:LeftLeg", RightLeg = "mixamorig:RightLeg";
    public const string LeftFoot = "mixamorig:LeftFoot", RightFoot = "mixamorig:RightFoot";

    /// <summary>Height of the hips above the feet when standing.</summary>
    public const float StandingHipHeight = 0.98f;
    public const float UpperArmLength = 0.29f, ForeArmLength = 0.27f;
    public const float ThighLength = 0.43f, ShinLength = 0.42f;

    /// <summary>The limbs that are bodies of their own in a ragdoll, the hips first; every other bone rides on its parent's body.</summary>
    public static readonly string[] Limbs =
    [
        Hips, Spine, Head, LeftArm, LeftForeArm, RightArm, RightForeArm, LeftUpLeg, LeftLeg, RightUpLeg, RightLeg,
    ];

    internal enum Cloth { Skin, Jersey, Trousers, Helmet, Glove, Shoe, Eyes }
    internal enum Solid { Box, Capsule, Sphere }

    /// <summary>
    /// A solid on a bone: its kind, centre and size (box edges; capsule or sphere as diameter,
    /// length, diameter), whether it is drawn and whether a ragdoll collides with it.
    /// </summary>
    internal readonly record struct Shape(Solid Kind, Vector3 Center, Vector3 Size, Cloth Cloth, bool Collides = true, bool Shown = true);

    /// <summary>A bone: its parent, its place on the parent in the rest pose, and its solids.</summary>
    internal readonly record struct Bone(string Name, string? Parent, Vector3 Offset, Shape[] Shapes);

    private static Shape Box(float cx, float cy, float cz, float sx, float sy, float sz, Cloth cloth, bool collides = true) =>
        new(Solid.Box, new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), cloth, collides);

    // A capsule hanging below (negative length) or standing above the bone's origin.
    private static Shape Limb(float length, float radius, Cloth cloth) =>
        new(Solid.Capsule, new Vector3(0f, length * 0.5f, 0f), new Vector3(radius * 2f, MathF.Abs(length) + radius * 2f, radius * 2f), cloth);

    private static Shape Ball(float cx, float cy, float cz, float diameter, Cloth cloth, bool collides = true) =>
        new(Solid.Sphere, new Vector3(cx, cy, cz), new Vector3(diameter, diameter, diameter), cloth, collides);

    /// <summary>The bones, every parent before its children.</summary>
    internal static readonly Bone[] Bones = BuildBones();

    private static Bone[] BuildBones()
    {
        var bones = new List<Bone>
        {
            new(Hips, null, new Vector3(0f, StandingHipHeight, 0f), [Box(0f, 0f, 0f, 0.32f, 0.18f, 0.2f, Cloth.Trousers)]),
            new(Spine, Hips, new Vector3(0f, 0.1f, 0f),
            [
                Box(0f, 0.25f, 0f, 0.32f, 0.38f, 0.2f, Cloth.Jersey) with { Shown = false },
                new(Solid.Capsule, new Vector3(0f, 0.22f, 0f), new Vector3(0.36f, 0.5f, 0.23f), Cloth.Jersey, Collides: false),
            ]),
            new(Neck, Spine, new Vector3(0f, 0.44f, 0f), [new(Solid.Capsule, new Vector3(0f, 0.05f, 0f), new Vector3(0.1f, 0.16f, 0.1f), Cloth.Skin, Collides: false)]),
            new(Head, Neck, new Vector3(0f, 0.1f, 0f),
            [
                Ball(0f, 0.11f, 0f, 0.26f, Cloth.Helmet) with { Shown = false },
                Ball(0f, 0.09f, 0.01f, 0.2f, Cloth.Skin),
                new(Solid.Sphere, new Vector3(0f, 0.145f, -0.01f), new Vector3(0.245f, 0.18f, 0.27f), Cloth.Helmet, Collides: false),
                Box(0f, 0.15f, 0.125f, 0.19f, 0.025f, 0.07f, Cloth.Helmet, collides: false),
                Box(-0.04f, 0.1f, 0.1f, 0.03f, 0.035f, 0.02f, Cloth.Eyes, collides: false),
                Box(0.04f, 0.1f, 0.1f, 0.03f, 0.035f, 0.02f, Cloth.Eyes, collides: false),
            ]),
        };
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            string shoulder = left ? LeftShoulder : RightShoulder, arm = left ? LeftArm : RightArm;
            string fore = left ? LeftForeArm : RightForeArm, hand = left ? LeftHand : RightHand;
            string up = left ? LeftUpLeg : RightUpLeg, leg = left ? LeftLeg : RightLeg, foot = left ? LeftFoot : RightFoot;
            bones.Add(new(shoulder, Spine, new Vector3(0.06f * side, 0.39f, 0f), []));
            bones.Add(new(arm, shoulder, new Vector3(0.13f * side, 0f, 0f), [Limb(-UpperArmLength, 0.055f, Cloth.Jersey), Ball(0f, 0f, 0f, 0.12f, Cloth.Jersey, collides: false)]));
            bones.Add(new(fore, arm, new Vector3(0f, -UpperArmLength, 0f), [Limb(-ForeArmLength, 0.045f, Cloth.Jersey)]));
            bones.Add(new(hand, fore, new Vector3(0f, -ForeArmLength, 0f), [Box(0f, -0.05f, 0f, 0.06f, 0.1f, 0.09f, Cloth.Glove)]));
            bones.Add(new(up, Hips, new Vector3(0.1f * side, -0.05f, 0f), [Limb(-ThighLength, 0.075f, Cloth.Trousers)]));
            bones.Add(new(leg, up, new Vector3(0f, -ThighLength, 0f), [Limb(-ShinLength, 0.058f, Cloth.Trousers)]));
            bones.Add(new(foot, leg, new Vector3(0f, -ShinLength, 0f), [Box(0f, -0.03f, 0.06f, 0.1f, 0.07f, 0.25f, Cloth.Shoe)]));
        }
        return bones.ToArray();
    }

    /// <summary>
    /// Builds the bones (and, with <paramref name="kit"/>, the solids that show them) under a new
    /// object. Every size is multiplied by <paramref name="scale"/>. Returns the root; the bones
    /// are found by name.
    /// </summary>
    internal static SceneObject Build(string name, Transform? parent, float scale, FigureKit? kit, Action<Bone, SceneObject>? eachBone = null)
    {
        var root = new SceneObject(name, parent);
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var bone in Bones)
        {
            var o = new SceneObject(bone.Name, bone.Parent is null ? root.Transform : made[bone.Parent]);
            o.Transform.LocalPosition = bone.Offset * scale;
            made[bone.Name] = o.Transform;
            if (kit is not null)
                foreach (var shape in bone.Shapes)
                    if (shape.Shown) kit.Show(o.Transform, shape, scale);
            eachBone?.Invoke(bone, o);
        }
        return root;
    }

    /// <summary>The collider of a bone's first solid that collides, sized for the scale; null for bones without one.</summary>
    internal static Collider? AddCollider(Bone bone, SceneObject o, float scale, PhysicsMaterial material)
    {
        foreach (var shape in bone.Shapes)
        {
            if (!shape.Collides) continue;
            Collider c = shape.Kind switch
            {
                Solid.Box => o.AddComponent<BoxCollider>(),
                Solid.Sphere => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            switch (c)
            {
                case BoxCollider box: box.Center = shape.Center * scale; box.Size = shape.Size * scale; break;
                case SphereCollider ball: ball.Center = shape.Center * scale; ball.Radius = shape.Size.x * 0.5f * scale; break;
                case CapsuleCollider cap: cap.Center = shape.Center * scale; cap.Radius = shape.Size.x * 0.5f * scale; cap.Height = shape.Size.y * scale; break;
            }
            c.Material = material;
            return c;
        }
        return null;
    }
}
