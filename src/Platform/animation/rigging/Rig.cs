namespace HazardRide.Platform.Animation.Rigging;

using HazardRide.Platform.Core;

/// <summary>
/// A group of constraints: every <see cref="RigConstraint"/> on this object and below it, in
/// hierarchy order (depth first). Its weight, limited to 0..1, scales all of them; at 0 the pose
/// stays as the animator left it. A <see cref="RigBuilder"/> evaluates it.
/// </summary>
public sealed class Rig : Component
{
    private float weight = 1f;
    private List<RigConstraint>? constraints;
    internal int revision;

    /// <summary>How strongly the whole rig acts, limited to 0..1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = RigWeight.Limit(value, Name);
    }

    /// <summary>The constraints in evaluation order.</summary>
    public IReadOnlyList<RigConstraint> Constraints => ConstraintList;

    internal List<RigConstraint> ConstraintList
    {
        get
        {
            if (constraints is null)
            {
                constraints = new List<RigConstraint>(SceneObject.GetComponentsInChildren<RigConstraint>(includeInactive: true));
                revision++;
            }
            return constraints;
        }
    }

    /// <summary>Gathers the constraints again (after constraints were moved in or out of the hierarchy).</summary>
    public void Rebuild() => MarkDirty();

    internal void MarkDirty()
    {
        constraints = null;
        revision++;
    }

    internal void Register(RigConstraint c)
    {
        if (constraints is not null && !constraints.Contains(c)) MarkDirty();
    }

    protected internal override void OnCloned()
    {
        constraints = null;
        revision = 0;
    }
}
