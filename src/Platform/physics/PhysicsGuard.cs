namespace HazardRide.Platform.Physics;

using System.Runtime.CompilerServices;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Keeps bad numbers out of the simulation: a refused value is logged as an error once per source
/// and setting, and the caller keeps its previous state.
/// </summary>
internal static class PhysicsGuard
{
    private static readonly ConditionalWeakTable<object, HashSet<string>> reported = new();

    public static bool Finite(Vector3 v, object source, string what)
    {
        if (v.IsFinite) return true;
        Refuse(source, what, v);
        return false;
    }

    public static bool Finite(Quaternion q, object source, string what)
    {
        if (q.IsFinite && Quaternion.Dot(q, q) > 1e-12f) return true;
        Refuse(source, what, q);
        return false;
    }

    public static bool Finite(float f, object source, string what)
    {
        if (float.IsFinite(f)) return true;
        Refuse(source, what, f);
        return false;
    }

    /// <summary>A value that must be finite and above zero (mass, sizes).</summary>
    public static bool Positive(float f, object source, string what)
    {
        if (float.IsFinite(f) && f > 0f) return true;
        Refuse(source, what, f, "it must be finite and above zero");
        return false;
    }

    public static void Refuse(object source, string what, object? value, string why = "it is not a finite number")
    {
        var seen = reported.GetOrCreateValue(source);
        lock (seen)
            if (!seen.Add(what)) return;
        if (!Engine.HasCurrent) return;
        Engine.Current.Log.Error($"Physics refused {what} = {value} on '{Describe(source)}': {why}; the value is ignored.");
    }

    private static string Describe(object source) => source switch
    {
        Component c => $"{c.Name} ({c.GetType().Name})",
        PhysicsMaterial m => $"{m.Name} (PhysicsMaterial)",
        _ => source.GetType().Name,
    };
}
