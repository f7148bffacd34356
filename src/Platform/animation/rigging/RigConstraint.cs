namespace HazardRide.Platform.Animation.Rigging;

using HazardRide.Platform.Core;

/// <summary>
/// A constraint that a <see cref="Rig"/> applies on top of the animated pose, in the rig's
/// hierarchy order. Its weight (0..1, values outside are limited) blends from the unconstrained
/// pose to the solved one; the rig's weight multiplies it. A disabled or zero-weight constraint
/// leaves the pose alone.
/// </summary>
public abstract class RigConstraint : Behaviour
{
    private float weight = 1f;
    private int boundRevision = -1;
    private Rig? rig;

    // Bumped when a setting that decides which objects are driven, or what offsets are taken, changes.
    internal int revision;

    /// <summary>How strongly the constraint acts, limited to 0..1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = RigWeight.Limit(value, Name);
    }

    /// <summary>Adds the objects whose local pose this constraint writes.</summary>
    internal abstract void CollectDriven(List<Transform> into);

    /// <summary>Takes offsets from the current (unconstrained) pose; called again after a setting changed.</summary>
    internal virtual void Bind() { }

    /// <summary>Applies the constraint at an effective weight in (0, 1].</summary>
    internal abstract void Solve(float effectiveWeight);

    internal void Prepare()
    {
        if (boundRevision == revision) return;
        boundRevision = revision;
        Bind();
    }

    private protected void Changed() => revision++;

    private protected static bool Alive(Transform? t) => t is not null && !t.IsDestroyed;

    protected internal override void OnEnabled()
    {
        rig = GetComponentInParent<Rig>();
        rig?.Register(this);
    }

    protected internal override void OnDestroyed()
    {
        if (rig is not null && !rig.IsDestroyed) rig.MarkDirty();
    }

    protected internal override void OnCloned()
    {
        boundRevision = -1;
        rig = null;
    }
}
