namespace HazardRide.Platform.Animation.Rigging;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Evaluates rigs after the animators, every frame: the rigs in <see cref="Rigs"/> in order (or,
/// when none were added, every rig on this object and below it), each rig's constraints in
/// order. Before solving, each driven object gets back the pose it had before last frame's
/// rigging unless something else (an animator, game code) has set it since, so constraints never
/// build on their own output and a weight of 0 restores the unconstrained pose.
/// </summary>
public sealed class RigBuilder : Behaviour
{
    private List<Rig> rigs = new();

    // Runtime state (reset in OnCloned).
    private Rig[] built = Array.Empty<Rig>();
    private long stamp = -1;
    private bool builtFromList;
    private Transform[] driven = Array.Empty<Transform>();
    private Vector3[] basePosition = Array.Empty<Vector3>(), lastPosition = Array.Empty<Vector3>();
    private Quaternion[] baseRotation = Array.Empty<Quaternion>(), lastRotation = Array.Empty<Quaternion>();
    private bool[] written = Array.Empty<bool>();

    /// <summary>The rigs evaluated, in order. Scene builders add to it.</summary>
    public List<Rig> Rigs => rigs;

    /// <summary>Gathers rigs, constraints and driven objects again now.</summary>
    public void Build()
    {
        stamp = -1;
        Refresh();
        RestoreBase();
        PrepareConstraints();
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(Engine.Current).Add(this);
    protected internal override void OnDisabled() => AnimationSystem.Of(Engine.Current).Remove(this);

    // Offsets are taken from the pose before anything moved.
    protected internal override void OnStart() => Build();

    protected internal override void OnCloned()
    {
        built = Array.Empty<Rig>();
        stamp = -1;
        driven = Array.Empty<Transform>();
        basePosition = lastPosition = Array.Empty<Vector3>();
        baseRotation = lastRotation = Array.Empty<Quaternion>();
        written = Array.Empty<bool>();
    }

    internal void Evaluate()
    {
        Refresh();
        RestoreBase();
        PrepareConstraints();
        for (int r = 0; r < built.Length; r++)
        {
            var rig = built[r];
            if (rig.IsDestroyed || !rig.SceneObject.ActiveInHierarchy || rig.Weight <= 0f) continue;
            var list = rig.ConstraintList;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Weight > 0f && c.IsActiveAndEnabled) c.Solve(rig.Weight * c.Weight);
            }
        }
        for (int i = 0; i < driven.Length; i++)
        {
            var t = driven[i];
            if (t.IsDestroyed) continue;
            lastPosition[i] = t.LocalPosition;
            lastRotation[i] = t.LocalRotation;
            written[i] = true;
        }
    }

    private void RestoreBase()
    {
        for (int i = 0; i < driven.Length; i++)
        {
            var t = driven[i];
            if (t.IsDestroyed) continue;
            Vector3 p = t.LocalPosition;
            Quaternion q = t.LocalRotation;
            if (written[i])
            {
                // A channel still holding what we wrote was left alone: its unconstrained value is last frame's base.
                bool restorePosition = p.Equals(lastPosition[i]) && !p.Equals(basePosition[i]);
                bool restoreRotation = q.Equals(lastRotation[i]) && !q.Equals(baseRotation[i]);
                if (restorePosition) p = basePosition[i];
                if (restoreRotation) q = baseRotation[i];
                if (restorePosition && restoreRotation) t.SetLocalPositionAndRotation(p, q);
                else if (restorePosition) t.LocalPosition = p;
                else if (restoreRotation) t.LocalRotation = q;
            }
            basePosition[i] = p;
            baseRotation[i] = q;
        }
    }

    private void PrepareConstraints()
    {
        for (int r = 0; r < built.Length; r++)
        {
            if (built[r].IsDestroyed) continue;
            var list = built[r].ConstraintList;
            for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed) list[i].Prepare();
        }
    }

    // Rebuilds the driven set when the rigs, their constraint lists or a constraint's objects changed.
    private void Refresh()
    {
        bool fromList = rigs.Count > 0;
        if (stamp >= 0 && fromList == builtFromList && (!fromList || SameRigs(rigs)) && Stamp() == stamp) return;

        builtFromList = fromList;
        built = fromList ? Alive(rigs) : SceneObject.GetComponentsInChildren<Rig>(includeInactive: true);
        var list = new List<Transform>();
        var seen = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        var collected = new List<Transform>();
        foreach (var rig in built)
            foreach (var c in rig.ConstraintList)
            {
                collected.Clear();
                c.CollectDriven(collected);
                foreach (var t in collected) if (t is not null && !t.IsDestroyed && seen.Add(t)) list.Add(t);
            }

        var old = driven;
        var oldBaseP = basePosition; var oldBaseR = baseRotation; var oldLastP = lastPosition; var oldLastR = lastRotation; var oldWritten = written;
        int n = list.Count;
        driven = list.ToArray();
        basePosition = new Vector3[n]; lastPosition = new Vector3[n];
        baseRotation = new Quaternion[n]; lastRotation = new Quaternion[n];
        written = new bool[n];
        for (int i = 0; i < n; i++)
        {
            int j = Array.IndexOf(old, driven[i]);
            if (j < 0) continue;
            basePosition[i] = oldBaseP[j]; baseRotation[i] = oldBaseR[j];
            lastPosition[i] = oldLastP[j]; lastRotation[i] = oldLastR[j];
            written[i] = oldWritten[j];
        }
        stamp = Stamp();
    }

    private bool SameRigs(List<Rig> source)
    {
        if (source.Count != built.Length) return false;
        for (int i = 0; i < built.Length; i++) if (!ReferenceEquals(source[i], built[i])) return false;
        return true;
    }

    private static Rig[] Alive(List<Rig> source)
    {
        var a = new List<Rig>(source.Count);
        foreach (var r in source) if (r is not null && !r.IsDestroyed) a.Add(r);
        return a.ToArray();
    }

    // Revisions only grow, so any change makes the sum grow.
    private long Stamp()
    {
        long s = 0;
        for (int r = 0; r < built.Length; r++)
        {
            var rig = built[r];
            s += rig.revision;
            if (rig.IsDestroyed) { s += 1L << 40; continue; }
            var list = rig.ConstraintList;
            for (int i = 0; i < list.Count; i++) s += list[i].revision;
        }
        return s;
    }
}
