namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the figure below its object: parameters drive
/// transitions between named states, the current state's clip (blended with the previous one
/// during a cross-fade) is written to the bones' local poses each frame, after the per-frame
/// step and routines and before the after-frame step. Events of the current state's clip go to
/// the <see cref="IAnimationEventListener"/> components on this object, once each time playback
/// passes them. The animator has one layer.
/// Bones a clip of the controller animates but the current clip leaves out take the pose they
/// had when the animator first bound them. Unknown parameter or state names are logged once
/// per name and otherwise ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private HumanoidMap? humanoid;
    private float speed = 1f;

    // One slot per controller parameter: floats for float parameters, ints for the others.
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();

    // Runtime state (reset in OnCloned).
    private AnimatorBinding? binding;
    private Transform?[]? humanBones;
    private HashSet<string>? warned;
    private int current = -1, from = -1;
    private double currentTime, fromTime;
    private bool freshEntry, blending, fromFrozen;
    private float blendElapsed, blendDuration;

    /// <summary>The state machine played. Setting it restarts playback and resets the parameters to their defaults.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            floats = Array.Empty<float>();
            ints = Array.Empty<int>();
            ResetPlayback();
            EnsureParameters();
        }
    }

    /// <summary>Names of the humanoid bones of this figure, for <see cref="GetBoneTransform"/>.</summary>
    public HumanoidMap? Humanoid
    {
        get => humanoid;
        set { humanoid = value; humanBones = null; }
    }

    /// <summary>Multiplies every state's speed (0 freezes the pose).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "animator speed must be finite");
            speed = value;
        }
    }

    // ---- parameters ----

    /// <summary>Sets a float parameter; a non-finite value is refused.</summary>
    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"animator parameter '{name}' must be finite");
        if (Slot(name, AnimatorParameterType.Float, false, out int i)) floats[i] = value;
    }

    /// <summary>A float parameter's value (0 when unknown).</summary>
    public float GetFloat(string name) => Slot(name, AnimatorParameterType.Float, false, out int i) ? floats[i] : 0f;

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) { if (Slot(name, AnimatorParameterType.Integer, false, out int i)) ints[i] = value; }
    /// <summary>An integer parameter's value (0 when unknown).</summary>
    public int GetInteger(string name) => Slot(name, AnimatorParameterType.Integer, false, out int i) ? ints[i] : 0;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) { if (Slot(name, AnimatorParameterType.Bool, false, out int i)) ints[i] = value ? 1 : 0; }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Slot(name, AnimatorParameterType.Bool, true, out int i) && ints[i] != 0;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { if (Slot(name, AnimatorParameterType.Trigger, false, out int i)) ints[i] = 1; }
    /// <summary>Clears a trigger without a transition.</summary>
    public void ResetTrigger(string name) { if (Slot(name, AnimatorParameterType.Trigger, false, out int i)) ints[i] = 0; }

    /// <summary>True when the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => controller?.FindParameter(name) is not null;

    // ---- states ----

    /// <summary>Switches to a state at once, at a fraction of its clip (0 = the start).</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Begin(stateName, 0f, normalizedTime);

    /// <summary>Blends from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "blend time must be finite and not negative");
        Begin(stateName, duration, normalizedTime);
    }

    /// <summary>The current state (the destination while a cross-fade runs), or null without states.</summary>
    public string? CurrentStateName { get { EnsureStarted(); return current >= 0 ? controller!.States[current].Name : null; } }

    /// <summary>The name of the current state's clip on the (only) layer, or null when it has none.</summary>
    public string? CurrentClipName { get { EnsureStarted(); return current >= 0 ? controller!.States[current].Clip?.Name : null; } }

    /// <summary>Played time of the current state over its clip's length; it keeps growing as a loop repeats.</summary>
    public float CurrentNormalizedTime { get { EnsureStarted(); return current >= 0 ? (float)Normalized(current, currentTime) : 0f; } }

    /// <summary>True while a cross-fade runs.</summary>
    public bool IsInTransition => blending;

    /// <summary>True when the current state has this name.</summary>
    public bool IsInState(string stateName) => CurrentStateName == stateName;

    // ---- bones ----

    /// <summary>The object playing a humanoid bone, or null when the map or the figure lacks it.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        int i = HumanoidMap.Index(bone);
        string? name = humanoid?.NameOf(bone);
        if (name is null) return null;
        humanBones ??= new Transform?[HumanoidMap.Count];
        var t = humanBones[i];
        if (t is not null && !t.IsDestroyed && t.IsChildOf(Transform)) return t;
        t = AnimatorBinding.Resolve(Transform, name);
        if (t is null) WarnOnce("bone:" + name, $"Animator on '{Name}': humanoid bone {bone} ('{name}') is not below it");
        humanBones[i] = t;
        return t;
    }

    /// <summary>Binds the clips to the figure again (after bones were added or renamed); rest poses already known are kept.</summary>
    public void Rebind()
    {
        if (blending && fromFrozen) blending = false;
        if (controller is not null) binding = AnimatorBinding.Build(controller, Transform, binding, WarnMissingBone);
        humanBones = null;
    }

    // ---- life cycle ----

    protected internal override void OnEnabled() => AnimationSystem.Of(Engine.Current).Add(this);
    protected internal override void OnDisabled() => AnimationSystem.Of(Engine.Current).Remove(this);

    protected internal override void OnCloned()
    {
        binding = null;
        humanBones = null;
        warned = null;
        ResetPlayback();
    }

    /// <summary>One frame: transitions, time and events, then the pose.</summary>
    internal void Evaluate(float dt)
    {
        if (controller is null) return;
        EnsureParameters();
        EnsureStarted();
        if (current < 0) return;
        if (binding is null || !binding.IsCurrent(controller)) Rebind();

        CheckTransitions();
        Advance(dt);
        WritePose();
    }

    private void CheckTransitions()
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination.Index != current && t.Holds(floats, ints, Normalized(current, currentTime))) { Take(t); return; }
        }
        var own = controller.States[current].Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.Holds(floats, ints, Normalized(current, currentTime))) { Take(t); return; }
        }
    }

    private void Take(AnimatorTransition t)
    {
        t.ConsumeTriggers(ints);
        Enter(t.Destination.Index, t.Duration, t.Offset);
    }

    private void Advance(float dt)
    {
        int state = current;
        double before = currentTime;
        currentTime += dt * Rate(state);
        if (blending)
        {
            if (!fromFrozen) fromTime += dt * Rate(from);
            blendElapsed += dt;
        }
        bool fresh = freshEntry;
        freshEntry = false;
        var clip = controller!.States[state].Clip;
        if (clip is not null && clip.EventList.Count > 0) FireEvents(clip, before, currentTime, fresh);
    }

    private double Rate(int state)
    {
        var s = controller!.States[state];
        int p = s.SpeedParameterIndex;
        return (double)speed * s.Speed * (p >= 0 ? floats[p] : 1f);
    }

    private void WritePose()
    {
        var b = binding!;
        int n = b.Bones.Length;
        float w = blending && blendDuration > 0f ? Maths.Clamp01(blendElapsed / blendDuration) : 1f;
        bool blend = blending;
        if (w >= 1f) blending = false;
        if (n == 0) return;
        Sample(current, currentTime, b.Position, b.Rotation);
        if (blend && w < 1f)
        {
            if (!fromFrozen) Sample(from, fromTime, b.FromPosition, b.FromRotation);
            for (int i = 0; i < n; i++)
            {
                b.Position[i] = Vector3.LerpUnclamped(b.FromPosition[i], b.Position[i], w);
                b.Rotation[i] = Quaternion.Lerp(b.FromRotation[i], b.Rotation[i], w);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var t = b.Bones[i];
            if (t is null || t.IsDestroyed) continue;
            bool pos = b.WritesPosition[i], rot = b.WritesRotation[i];
            if (pos && rot) t.SetLocalPositionAndRotation(b.Position[i], b.Rotation[i]);
            else if (rot) t.LocalRotation = b.Rotation[i];
            else if (pos) t.LocalPosition = b.Position[i];
        }
        b.HasOutput = true;
    }

    private void Sample(int state, double time, Vector3[] pos, Quaternion[] rot)
    {
        var b = binding!;
        Array.Copy(b.RestPosition, pos, pos.Length);
        Array.Copy(b.RestRotation, rot, rot.Length);
        var clip = controller!.States[state].Clip;
        if (clip is null) return;
        float t = (float)ClipTime(clip, time);
        var tracks = clip.TrackList;
        var map = b.TrackBones[state];
        for (int k = 0; k < map.Length; k++)
        {
            int slot = map[k];
            if (slot < 0) continue;
            var track = tracks[k];
            if (track.HasRotation) rot[slot] = track.SampleRotation(t);
            if (track.HasPosition) pos[slot] = track.SamplePosition(t);
        }
    }

    private static double ClipTime(AnimationClip clip, double time)
    {
        double len = clip.Length;
        if (len <= 0) return 0;
        if (clip.Loop) return time - Math.Floor(time / len) * len;
        return Math.Clamp(time, 0, len);
    }

    private double Normalized(int state, double time)
    {
        var clip = controller!.States[state].Clip;
        double len = clip?.Length ?? 0;
        return len > 0 ? time / len : 1;
    }

    // Fires the events passed when clip time moved from a to b: (a, b] forwards, [b, a) backwards;
    // a state's first frame also includes its start time. A loop fires each event once per pass.
    private void FireEvents(AnimationClip clip, double a, double b, bool includeStart)
    {
        if (a == b && !includeStart) return;
        var events = clip.EventList;
        double len = clip.Length;
        bool forward = b >= a;
        if (!clip.Loop || len <= 0)
        {
            double lo = Math.Clamp(Math.Min(a, b), 0, len), hi = Math.Clamp(Math.Max(a, b), 0, len);
            double start = forward ? lo : hi;
            for (int j = 0; j < events.Count; j++)
            {
                var e = events[forward ? j : events.Count - 1 - j];
                double t = e.Time;
                bool passed = forward ? (t > lo || (includeStart && t == start)) && t <= hi
                                      : (t < hi || (includeStart && t == start)) && t >= lo;
                if (passed) Deliver(e);
            }
            return;
        }

        // Unwrapped times: pass k covers [k·len, (k+1)·len). A frame longer than many passes is capped.
        const int MaxPasses = 1000;
        if (forward)
        {
            long ka = (long)Math.Floor(a / len);
            long k0 = ka - 1, k1 = Math.Min((long)Math.Floor(b / len), k0 + MaxPasses);
            for (long k = k0; k <= k1; k++)
                for (int j = 0; j < events.Count; j++)
                {
                    double t = k * len + events[j].Time;
                    // The start moment belongs to the pass it opens, not to the end of the one before.
                    if ((t > a || (includeStart && t == a && k == ka)) && t <= b) Deliver(events[j]);
                }
        }
        else
        {
            long ka = (long)Math.Floor(a / len);
            long k0 = ka + 1, k1 = Math.Max((long)Math.Floor(b / len) - 1, k0 - MaxPasses);
            for (long k = k0; k >= k1; k--)
                for (int j = events.Count - 1; j >= 0; j--)
                {
                    double t = k * len + events[j].Time;
                    if ((t < a || (includeStart && t == a && k == ka)) && t >= b) Deliver(events[j]);
                }
        }
    }

    private void Deliver(AnimationEvent e)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IAnimationEventListener listener || !c.IsActiveAndEnabled) continue;
            try { listener.OnAnimationEvent(e); }
            catch (Exception ex) { Engine.Current.Log.Exception(c, "OnAnimationEvent", ex); }
        }
    }

    private void Begin(string stateName, float duration, float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "normalised time must be finite");
        if (controller is null) { WarnOnce("", $"Animator on '{Name}' has no controller; cannot play '{stateName}'"); return; }
        var s = controller.FindState(stateName);
        if (s is null) { WarnOnce("state:" + stateName, $"Animator on '{Name}': no state named '{stateName}'"); return; }
        EnsureStarted();
        Enter(s.Index, duration, normalizedTime);
    }

    private void Enter(int state, float duration, float normalizedTime)
    {
        if (duration > 0f && current >= 0)
        {
            if (!blending) { from = current; fromTime = currentTime; fromFrozen = false; }
            else if (binding is { HasOutput: true } b && b.Position.Length == b.FromPosition.Length)
            {
                // Interrupting a blend: fade out of the pose shown last frame.
                Array.Copy(b.Position, b.FromPosition, b.Position.Length);
                Array.Copy(b.Rotation, b.FromRotation, b.Rotation.Length);
                fromFrozen = true;
            }
            blending = true;
            blendElapsed = 0f;
            blendDuration = duration;
        }
        else blending = false;
        current = state;
        currentTime = normalizedTime * (double)(controller!.States[state].Clip?.Length ?? 0f);
        freshEntry = true;
    }

    private void EnsureStarted()
    {
        if (current >= 0 || controller?.DefaultState is not { } d) return;
        Enter(d.Index, 0f, 0f);
    }

    private void ResetPlayback()
    {
        binding = null;
        current = from = -1;
        currentTime = fromTime = 0;
        freshEntry = blending = fromFrozen = false;
        blendElapsed = blendDuration = 0f;
    }

    private void EnsureParameters()
    {
        var ps = controller?.Parameters;
        int n = ps?.Count ?? 0;
        if (floats.Length >= n) return;
        int old = floats.Length;
        Array.Resize(ref floats, n);
        Array.Resize(ref ints, n);
        for (int i = old; i < n; i++) { floats[i] = ps![i].DefaultFloat; ints[i] = ps[i].DefaultInt; }
    }

    private bool Slot(string name, AnimatorParameterType type, bool triggerReadsAsBool, out int index)
    {
        index = -1;
        if (controller is null) { WarnOnce("", $"Animator on '{Name}' has no controller; parameter '{name}' ignored"); return false; }
        EnsureParameters();
        var p = controller.FindParameter(name);
        if (p is null) { WarnOnce("param:" + name, $"Animator on '{Name}': no parameter named '{name}'"); return false; }
        if (p.Type != type && !(triggerReadsAsBool && p.Type == AnimatorParameterType.Trigger))
        {
            WarnOnce("type:" + name, $"Animator on '{Name}': parameter '{name}' is a {p.Type}, not a {type}");
            return false;
        }
        index = p.Index;
        return true;
    }

    private void WarnMissingBone(string path) =>
        WarnOnce("track:" + path, $"Animator on '{Name}': animated bone '{path}' is not below it");

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Engine.Current.Log.Warning(message);
    }
}
