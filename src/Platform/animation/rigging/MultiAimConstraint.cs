namespace HazardRide.Platform.Animation.Rigging;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Turns an object so that its aim axis points at the weighted average position of its sources
/// (a head looking at a target), keeping its up axis as close as possible to the world up (or to
/// <see cref="WorldUpObject"/>'s up). With a zero up axis it turns by the smallest rotation that
/// aims it. With <see cref="MultiSourceConstraint.MaintainOffset"/> (off by default) it keeps the
/// rotation offset it had when the rig was built.
/// </summary>
public sealed class MultiAimConstraint : MultiSourceConstraint
{
    private Vector3 aimAxis = Vector3.forward, upAxis = Vector3.up, worldUp = Vector3.up;
    private Quaternion offset = Quaternion.identity;
    private Transform? worldUpObject;

    public MultiAimConstraint() : base(maintainOffset: false) { }

    /// <summary>The constrained object's own axis that points at the target (not zero).</summary>
    public Vector3 AimAxis
    {
        get => aimAxis;
        set
        {
            if (!value.IsFinite || value.sqrMagnitude < 1e-10f) throw new ArgumentException($"aim axis of '{Name}' must be a finite, non-zero vector");
            aimAxis = value.normalized;
            Changed();
        }
    }

    /// <summary>The constrained object's own axis kept towards the world up; zero for none.</summary>
    public Vector3 UpAxis
    {
        get => upAxis;
        set
        {
            if (!value.IsFinite) throw new ArgumentException($"up axis of '{Name}' must be finite");
            upAxis = value.sqrMagnitude < 1e-10f ? Vector3.zero : value.normalized;
            Changed();
        }
    }

    /// <summary>The world direction the up axis leans to when no <see cref="WorldUpObject"/> is set.</summary>
    public Vector3 WorldUp
    {
        get => worldUp;
        set
        {
            if (!value.IsFinite || value.sqrMagnitude < 1e-10f) throw new ArgumentException($"world up of '{Name}' must be a finite, non-zero vector");
            worldUp = value.normalized;
            Changed();
        }
    }

    /// <summary>Optional object whose up direction replaces <see cref="WorldUp"/>.</summary>
    public Transform? WorldUpObject { get => worldUpObject; set { worldUpObject = value; Changed(); } }

    internal override void Bind()
    {
        offset = Quaternion.identity;
        var target = ConstrainedObject;
        if (!MaintainOffset || !Alive(target)) return;
        TransformMath.World(target!, out var p, out var r);
        if (Aimed(p, r, out var aimed)) offset = Quaternion.Inverse(aimed) * r;
    }

    internal override void Solve(float w)
    {
        var target = ConstrainedObject;
        if (!Alive(target)) return;
        TransformMath.World(target!, out var p, out var r);
        if (!Aimed(p, r, out var aimed)) return;
        aimed *= offset;
        Quaternion result = w >= 1f ? aimed : Quaternion.Slerp(r, aimed, w);
        target!.LocalRotation = Quaternion.Inverse(r * Quaternion.Inverse(target.LocalRotation)) * result;
    }

    // The world rotation that aims the constrained object (at p, turned r) at its sources.
    private bool Aimed(Vector3 p, Quaternion r, out Quaternion aimed)
    {
        aimed = r;
        var src = SourceList;
        var weights = WeightList;
        Vector3 point = Vector3.zero;
        float total = 0f;
        for (int i = 0; i < src.Count; i++)
        {
            if (!SourceUsable(i)) continue;
            point += TransformMath.WorldPosition(src[i]) * weights[i];
            total += weights[i];
        }
        if (total <= 0f) return false;
        Vector3 dir = point / total - p;
        if (dir.sqrMagnitude < 1e-10f) return false;

        if (upAxis.sqrMagnitude == 0f)
        {
            aimed = Quaternion.FromToRotation(r * aimAxis, dir) * r;
            return true;
        }
        Vector3 up = Alive(worldUpObject) ? worldUpObject!.Up : worldUp;
        // Map the local frame (aim, up) onto the world frame (dir, up).
        aimed = Quaternion.LookRotation(dir, up) * Quaternion.Inverse(Quaternion.LookRotation(aimAxis, upAxis));
        return true;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        offset = Quaternion.identity;
    }
}
