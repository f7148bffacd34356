namespace HazardRide.Platform.Core;

/// <summary>
/// The one way class-wide state of the game is put back to its start value between runs of an
/// engine in the same process (tests). A class with static state that is not an engine object
/// reference (a "quitting" flag, a counter, a cache) registers a reset here in its static
/// constructor. References to engine objects need no reset: a disposed engine's objects read as
/// absent.
/// </summary>
public static class ClassState
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset) { lock (resets) resets.Add(reset); }

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll()
    {
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var r in copy) r();
    }
}
