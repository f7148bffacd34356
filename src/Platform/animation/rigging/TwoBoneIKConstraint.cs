namespace HazardRide.Platform.Animation.Rigging;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Bends a chain of three objects (root, mid, tip: a thigh, a shin and a foot) so that the tip
/// reaches the target: the mid joint bends in the plane through the hint (or, without one, the
/// plane the chain already bends in). A target out of reach straightens the chain towards it;
/// bone lengths never change. The tip can also take the target's rotation.
/// </summary>
public sealed class TwoBoneIKConstraint : RigConstraint
{
    private Transform? root, mid, tip, target, hint;
    private float targetRotationWeight;
    private bool chainValid;

    /// <summary>First joint of the chain (a thigh, an upper arm).</summary>
    public Transform? Root { get => root; set { root = value; Changed(); } }
    /// <summary>The bending joint (a knee, an elbow); must lie below the root.</summary>
    public Transform? Mid { get => mid; set { mid = value; Changed(); } }
    /// <summary>End of the chain (a foot, a hand); must lie below the mid joint.</summary>
    public Transform? Tip { get => tip; set { tip = value; Changed(); } }
    /// <summary>The object the tip reaches for.</summary>
    public Transform? Target { get => target; set { target = value; Changed(); } }

    /// <summary>Optional: the mid joint bends towards this object.</summary>
    public Transform? Hint { get => hint; set { hint = value; Changed(); } }

    /// <summary>How much the tip turns to the target's rotation, 0..1 (0 keeps the tip's own local rotation).</summary>
    public float TargetRotationWeight
    {
        get => targetRotationWeight;
        set => targetRotationWeight = RigWeight.Limit(value, Name);
    }

    /// <summary>Sets the chain in one call; returns this constraint for chaining.</summary>
    public TwoBoneIKConstraint Setup(Transform root, Transform mid, Transform tip, Transform target, Transform? hint = null)
    {
        Root = root; Mid = mid; Tip = tip; Target = target; Hint = hint;
        return this;
    }

    internal override void CollectDriven(List<Transform> into)
    {
        if (root is not null) into.Add(root);
        if (mid is not null) into.Add(mid);
        if (tip is not null) into.Add(tip);
    }

    internal override void Bind()
    {
        chainValid = Alive(root) && Alive(mid) && Alive(tip) && mid!.IsChildOf(root!) && tip!.IsChildOf(mid) && !ReferenceEquals(mid, root) && !ReferenceEquals(tip, mid);
        if (!chainValid && Alive(root) && Alive(mid) && Alive(tip))
            Engine.Current.Log.Warning($"TwoBoneIKConstraint on '{Name}': '{tip!.Name}' must lie below '{mid!.Name}' and '{mid.Name}' below '{root!.Name}'");
    }

    internal override void Solve(float w)
    {
        if (!chainValid || !Alive(target) || !Alive(root) || !Alive(mid) || !Alive(tip)) return;
        TransformMath.World(root!, out var a, out var ra);
        TransformMath.World(mid!, out var b, out var rb);
        Vector3 c = TransformMath.WorldPosition(tip!);
        TransformMath.World(target!, out var t, out var rt);

        Vector3 ab = b - a;
        float lab = ab.magnitude, lbc = (c - b).magnitude;
        if (lab < 1e-6f || lbc < 1e-6f) return;

        Vector3 at = t - a;
        float dist = at.magnitude;
        Vector3 dir = dist > 1e-6f ? at / dist : (c - a).normalized;
        if (dir.sqrMagnitude < 0.5f) return;
        float reach = Maths.Clamp(dist, MathF.Max(MathF.Abs(lab - lbc), 1e-6f), lab + lbc);

        // The bend plane: through the hint, else through the current mid joint.
        Vector3 pole = Alive(hint) ? TransformMath.WorldPosition(hint!) - a : ab;
        Vector3 side = pole - dir * Vector3.Dot(pole, dir);
        if (side.sqrMagnitude < 1e-10f) side = ab - dir * Vector3.Dot(ab, dir);
        if (side.sqrMagnitude < 1e-10f) side = Vector3.Cross(dir, MathF.Abs(dir.y) < 0.9f ? Vector3.up : Vector3.right);
        side = side.normalized;

        float cos = Maths.Clamp((lab * lab + reach * reach - lbc * lbc) / (2f * lab * reach), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        Vector3 midGoal = a + (dir * cos + side * sin) * lab;
        Vector3 tipGoal = a + dir * reach;

        Quaternion turnRoot = Quaternion.FromToRotation(ab, midGoal - a);
        Vector3 tipAfterRoot = a + turnRoot * (c - a);
        Quaternion turnMid = Quaternion.FromToRotation(tipAfterRoot - midGoal, tipGoal - midGoal);

        // Express the world turns as local rotations: a world turn D of a child whose parent's world
        // rotation is P gives the local rotation P⁻¹·D·P·L.
        Quaternion rootLocal = root!.LocalRotation, midLocal = mid!.LocalRotation;
        Quaternion rootParent = ra * Quaternion.Inverse(rootLocal);
        Quaternion midParent = rb * Quaternion.Inverse(midLocal);
        Quaternion rootSolved = Quaternion.Inverse(rootParent) * turnRoot * rootParent * rootLocal;
        Quaternion midSolved = Quaternion.Inverse(midParent) * Quaternion.Inverse(turnRoot) * turnMid * turnRoot * midParent * midLocal;

        if (w >= 1f)
        {
            root.LocalRotation = rootSolved;
            mid.LocalRotation = midSolved;
        }
        else
        {
            root.LocalRotation = Quaternion.Slerp(rootLocal, rootSolved, w);
            mid.LocalRotation = Quaternion.Slerp(midLocal, midSolved, w);
        }

        float tw = w * targetRotationWeight;
        if (tw > 0f)
        {
            Quaternion tipLocal = tip!.LocalRotation;
            tip.LocalRotation = Quaternion.Slerp(tipLocal, TransformMath.LocalFor(tip, rt), tw);
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        chainValid = false;
    }
}
