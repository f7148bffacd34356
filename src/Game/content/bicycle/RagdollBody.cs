namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Makes a <see cref="RiderFigure"/> physical: a body with a collider on each of its eleven limbs
/// (hands and feet ride on the forearms and shins as extra colliders), each limb joined to the
/// nearest limb above it by a joint limited on all three turning axes, in the figure's rest pose.
/// Shared by the rider's ragdoll and the child.
/// </summary>
internal static class RagdollBody
{
    /// <summary>The layer of ragdoll limbs: they meet the world, but not each other and not the bicycle they fell off.</summary>
    public const int Layer = 9;

    /// <summary>
    /// Turning limits of a limb against the limb above, in degrees, about the figure's own axes:
    /// bending forward and back (about x; negative raises a limb hanging down forward), leaning
    /// sideways (about z) and turning (about y).
    /// </summary>
    internal readonly record struct Limits(float Low, float High, float Side, float Turn);

    private static readonly Dictionary<string, Limits> Ranges = new(StringComparer.Ordinal)
    {
        [RiderFigure.Spine] = new(-25f, 70f, 30f, 30f),
        [RiderFigure.Head] = new(-40f, 60f, 40f, 60f),
        [RiderFigure.LeftArm] = new(-170f, 60f, 85f, 60f),
        [RiderFigure.RightArm] = new(-170f, 60f, 85f, 60f),
        [RiderFigure.LeftForeArm] = new(-145f, 5f, 5f, 40f),
        [RiderFigure.RightForeArm] = new(-145f, 5f, 5f, 40f),
        [RiderFigure.LeftUpLeg] = new(-130f, 30f, 45f, 35f),
        [RiderFigure.RightUpLeg] = new(-130f, 30f, 45f, 35f),
        [RiderFigure.LeftLeg] = new(-5f, 145f, 4f, 10f),
        [RiderFigure.RightLeg] = new(-5f, 145f, 4f, 10f),
    };

    /// <summary>Limits of a limb's joint, or null for the hips and bones that are no limb.</summary>
    public static Limits? LimitsOf(string limb) => Ranges.TryGetValue(limb, out var l) ? l : null;

    /// <summary>
    /// Builds the figure with its bodies, colliders and joints. Each body weighs
    /// <paramref name="limbMass"/>; <paramref name="kinematic"/> bodies are carried, not simulated.
    /// </summary>
    public static SceneObject Build(string name, float scale, FigureKit kit, float limbMass, bool kinematic)
    {
        Physics.IgnoreLayerCollision(Layer, Layer);
        Physics.IgnoreLayerCollision(Layer, BicycleController.BicycleLayer);
        var material = new PhysicsMaterial("Ragdoll") { StaticFriction = 1f, DynamicFriction = 0.8f, Bounciness = 0.05f };
        var bodies = new Dictionary<string, Rigidbody>(StringComparer.Ordinal);
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        var root = RiderFigure.Build(name, null, scale, kit, (bone, o) =>
        {
            o.Layer = Layer;
            // Every bone hangs on the body of the nearest limb above it.
            owner[bone.Name] = bone.Parent is null ? bone.Name : owner[bone.Parent];
            if (Array.IndexOf(RiderFigure.Limbs, bone.Name) < 0)
            {
                RiderFigure.AddCollider(bone, o, scale, material);
                return;
            }
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = limbMass;
            rb.Drag = 0.05f;
            rb.AngularDrag = 1.5f;
            rb.IsKinematic = kinematic;
            RiderFigure.AddCollider(bone, o, scale, material);
            if (bone.Parent is not null && LimitsOf(bone.Name) is { } limits) Join(o, bodies[owner[bone.Parent]], limits);
            bodies[bone.Name] = rb;
            owner[bone.Name] = bone.Name;
        });
        root.Layer = Layer;
        return root;
    }

    private static void Join(SceneObject limb, Rigidbody parent, Limits l)
    {
        var j = limb.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = parent;
        j.Axis = Vector3.right;
        j.SecondaryAxis = Vector3.up;
        // Limits and targets describe the limb against the limb above it.
        j.SwapBodies = true;
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
        j.LowAngularXLimit = new JointLimit(l.Low);
        j.HighAngularXLimit = new JointLimit(l.High);
        j.AngularZLimit = new JointLimit(l.Side);
        j.AngularYLimit = new JointLimit(l.Turn);
        // A little muscle tone: the limbs' turning is damped, so a limp body does not flail.
        j.RotationDriveMode = RotationDriveMode.Slerp;
        j.SlerpDrive = new JointDrive(0f, ToneDamping * parent.Mass, float.PositiveInfinity);
    }

    private const float ToneDamping = 0.6f;
}
