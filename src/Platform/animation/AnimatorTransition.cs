namespace HazardRide.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to another when all its conditions hold and, if it
/// has an exit time, the source state has played that far. It blends over <see cref="Duration"/>
/// seconds. Triggers among its conditions are cleared when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<TransitionCondition> conditions = new();
    private float duration;
    private float? exitTime;
    private float offset;

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination, float duration)
    {
        this.controller = controller;
        Destination = destination;
        Duration = duration;
    }

    /// <summary>The state this transition leads to.</summary>
    public AnimatorState Destination { get; }

    /// <summary>Blend time in seconds (0 cuts at once).</summary>
    public float Duration
    {
        get => duration;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "blend time must be finite and not negative");
            duration = value;
        }
    }

    /// <summary>
    /// When set, the transition waits until the source state's normalised time (played time over
    /// clip length, growing past 1 as a loop repeats) reaches this value. Null: no waiting.
    /// </summary>
    public float? ExitTime
    {
        get => exitTime;
        set
        {
            if (value is float v && (!float.IsFinite(v) || v < 0f)) throw new ArgumentOutOfRangeException(nameof(value), v, "exit time must be finite and not negative");
            exitTime = value;
        }
    }

    /// <summary>Where the destination starts, as a fraction of its clip (0..1).</summary>
    public float Offset
    {
        get => offset;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "offset must lie in 0..1");
            offset = value;
        }
    }

    /// <summary>All must hold for the transition to fire.</summary>
    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    /// <summary>Adds a condition on a parameter of the controller; returns this transition for chaining.</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var p = controller.FindParameter(parameter) ?? throw new ArgumentException($"the controller has no parameter named '{parameter}'");
        TransitionCondition.Check(p, mode, threshold);
        conditions.Add(new TransitionCondition(p, mode, threshold));
        return this;
    }

    /// <summary>Sets the exit time; returns this transition for chaining.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    internal bool Holds(float[] floats, int[] ints, double sourceNormalizedTime)
    {
        if (exitTime is float et && sourceNormalizedTime < et) return false;
        foreach (var c in conditions) if (!c.Holds(floats, ints)) return false;
        return true;
    }

    internal void ConsumeTriggers(int[] ints)
    {
        foreach (var c in conditions)
            if (c.Parameter.Type == AnimatorParameterType.Trigger) ints[c.Parameter.Index] = 0;
    }
}
