namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// A collision shape on a scene object. On an object with a <see cref="Rigidbody"/> (or below one)
/// it becomes part of that body; elsewhere it is static scenery that follows its transform.
/// Disabling it takes it out of the world at once: its contacts and trigger overlaps end without
/// exit reports. Its shapes are kept for when it is enabled again, so hazards that switch their
/// colliders all level long allocate nothing; destroying it frees them.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private PhysicsMaterial? material;

    // ---- runtime state (reset on cloning) ----
    internal PhysicsWorld? world;
    internal JBody? body;
    internal Rigidbody? attached;
    /// <summary>The shapes on <see cref="body"/> now: the pieces, or their wrappers where they sit off-centre.</summary>
    internal List<RigidBodyShape> shapes = new();
    /// <summary>
    /// What the collider is made of at <see cref="builtScale"/>, and the wrappers that place them on
    /// a body. Switching the collider off keeps them (and <see cref="ownBody"/>) in <see cref="home"/>,
    /// so switching it on again builds nothing; they go when the size or the scale changes, or with the collider.
    /// </summary>
    internal List<RigidBodyShape> pieces = new();
    internal List<OffsetPart> wrappers = new();
    internal bool piecesStale = true;
    /// <summary>The static Jitter2 body the collider stands on as scenery, made the first time it is.</summary>
    internal JBody? ownBody;
    internal PhysicsWorld? home;
    internal int id;
    internal int poseVersion;
    internal Vector3 builtScale;
    /// <summary>Pose of the collider's transform in its body's frame (compound parts).</summary>
    internal Vector3 partPosition;
    internal Quaternion partRotation = Quaternion.identity;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; world?.ReattachCollider(this); }
    }

    /// <summary>The surface material; null uses the default (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material { get => material; set => material = value; }

    internal PhysicsMaterial MaterialOrDefault => material ?? PhysicsMaterial.Default;

    /// <summary>The body this collider is part of, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => attached is not null && !attached.IsDestroyed ? attached : null;

    /// <summary>World-space box around the collider (empty at its position while it is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.zero);
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min.ToV(), max = box.Max.ToV();
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>True while the collider takes part in the simulation.</summary>
    internal bool InWorld => world is not null;

    /// <summary>Colliders that cannot be part of a moving body (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Offset of the shape's centre in the collider's own (scaled) frame.</summary>
    internal abstract Vector3 ShapeCenter { get; }

    /// <summary>Extra turn of the shape inside the collider's frame (a capsule along x or z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.identity;

    /// <summary>Builds the shapes at the collider's centre, sized by the given world scale; false when the size is unusable.</summary>
    internal abstract bool CreateShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Settings of the shape changed: rebuild it now if it is in the world, else when it comes back.</summary>
    private protected void ShapeChanged()
    {
        piecesStale = true;
        world?.RebuildCollider(this);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine.Current).AddCollider(this);

    protected internal override void OnDisabled() => world?.RemoveCollider(this);

    protected internal override void OnDestroyed() => home?.FreeCollider(this);

    protected internal override void OnCloned()
    {
        world = null; body = null; attached = null; id = 0; poseVersion = 0;
        shapes = new List<RigidBodyShape>();
        pieces = new List<RigidBodyShape>();
        wrappers = new List<OffsetPart>();
        piecesStale = true; ownBody = null; home = null;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));
    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}
