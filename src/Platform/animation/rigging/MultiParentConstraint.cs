namespace HazardRide.Platform.Animation.Rigging;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Moves and turns an object as if it were a child of its sources: with one source it follows
/// it rigidly; with several it takes their weighted average pose. With
/// <see cref="MultiSourceConstraint.MaintainOffset"/> (on by default) it keeps the offset its
/// unconstrained pose had to each source when the rig was built; adding or removing a source, or
/// changing the constrained object, takes all offsets again from the unconstrained pose of that frame.
/// </summary>
public sealed class MultiParentConstraint : MultiSourceConstraint
{
    private Vector3[] offsetPositions = Array.Empty<Vector3>();
    private Quaternion[] offsetRotations = Array.Empty<Quaternion>();
    private bool constrainPosition = true, constrainRotation = true;

    public MultiParentConstraint() : base(maintainOffset: true) { }

    /// <summary>Whether the position follows the sources (default true).</summary>
    public bool ConstrainPosition { get => constrainPosition; set => constrainPosition = value; }
    /// <summary>Whether the rotation follows the sources (default true).</summary>
    public bool ConstrainRotation { get => constrainRotation; set => constrainRotation = value; }

    internal override void Bind()
    {
        var src = SourceList;
        offsetPositions = new Vector3[src.Count];
        offsetRotations = new Quaternion[src.Count];
        var target = ConstrainedObject;
        for (int i = 0; i < src.Count; i++)
        {
            offsetRotations[i] = Quaternion.identity;
            if (!MaintainOffset || !Alive(target) || !Alive(src[i])) continue;
            TransformMath.World(target!, out var cp, out var cr);
            TransformMath.World(src[i], out var sp, out var sr);
            Quaternion inv = Quaternion.Inverse(sr);
            offsetPositions[i] = inv * (cp - sp);
            offsetRotations[i] = inv * cr;
        }
    }

    internal override void Solve(float w)
    {
        var target = ConstrainedObject;
        if (!Alive(target) || (!constrainPosition && !constrainRotation)) return;
        var src = SourceList;
        var weights = WeightList;
        if (offsetPositions.Length != src.Count) return;

        Vector3 position = Vector3.zero;
        Quaternion sum = new(0, 0, 0, 0), first = Quaternion.identity;
        float total = 0f;
        bool any = false;
        for (int i = 0; i < src.Count; i++)
        {
            if (!SourceUsable(i)) continue;
            float sw = weights[i];
            TransformMath.World(src[i], out var sp, out var sr);
            position += (sp + sr * offsetPositions[i]) * sw;
            Quaternion q = sr * offsetRotations[i];
            if (!any) first = q;
            else if (Quaternion.Dot(first, q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
            sum = new Quaternion(sum.x + q.x * sw, sum.y + q.y * sw, sum.z + q.z * sw, sum.w + q.w * sw);
            total += sw;
            any = true;
        }
        if (!any) return;
        position /= total;
        Quaternion rotation = Quaternion.Normalized(sum);

        TransformMath.World(target!, out var cp, out var cr);
        Vector3 p = constrainPosition ? Vector3.LerpUnclamped(cp, position, w) : cp;
        Quaternion r = constrainRotation ? Quaternion.Slerp(cr, rotation, w) : cr;
        TransformMath.SetWorld(target!, p, r);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        offsetPositions = Array.Empty<Vector3>();
        offsetRotations = Array.Empty<Quaternion>();
    }
}
