/*
 * Tests one animator parameter against a threshold: Check throws on unsuitable mode, type or
 * threshold combinations, while Holds validates nothing and reads the current value from the array
 * matching the parameter's type.
 */
namespace HazardRide.Platform.Animation;

/// <summary>One test of a transition: a parameter, a mode and a threshold.</summary>
public readonly record struct TransitionCondition(AnimatorParameter Parameter, ConditionMode Mode, float Threshold)
{
    internal bool Holds(float[] floats, int[] ints)
    {
        int i = Parameter.Index;
        // These two modes return early and ignore the threshold; any nonzero int counts as set.
        switch (Mode)
        {
            case ConditionMode.If: return ints[i] != 0;
            case ConditionMode.IfNot: return ints[i] == 0;
        }
        // Non-float values convert to float, so integer 3 passes Greater with threshold 2.5.
        float v = Parameter.Type == AnimatorParameterType.Float ? floats[i] : ints[i];
        return Mode switch
        {
            ConditionMode.Greater => v > Threshold,
            ConditionMode.Less => v < Threshold,
            ConditionMode.Equals => v == Threshold,
            _ => v != Threshold,
        };
    }

    internal static void Check(AnimatorParameter p, ConditionMode mode, float threshold)
    {
        // Exact comparison is limited to integers, and IfNot excludes triggers.
        bool ok = mode switch
        {
            ConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            ConditionMode.IfNot => p.Type is AnimatorParameterType.Bool,
            ConditionMode.Greater or ConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Integer,
            ConditionMode.Equals or ConditionMode.NotEqual => p.Type is AnimatorParameterType.Integer,
            _ => false,
        };
        if (!ok) throw new ArgumentException($"condition {mode} does not apply to {p.Type} parameter '{p.Name}'");
        // Applies even to If and IfNot, which never read the threshold.
        if (!float.IsFinite(threshold)) throw new ArgumentException($"condition on '{p.Name}' needs a finite threshold");
    }
}
