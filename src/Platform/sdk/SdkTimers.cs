namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;

/// <summary>
/// Delayed callbacks of the phone-service stand-ins, in real time (an ad network keeps loading while
/// the game's time scale is 0). Due callbacks run on the main thread at the start of a frame, in the
/// order they fell due; one that throws is logged and the rest run. Callbacks may be added from any
/// thread (a service's worker continuation hands its events to the main thread this way).
/// </summary>
public sealed class SdkTimers
{
    private readonly Engine engine;
    private readonly List<(double At, long Order, Action Action)> pending = new();
    private readonly List<(double At, long Order, Action Action)> due = new();
    private long order;

    private SdkTimers(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.Input, _ => RunDue());
    }

    /// <summary>The timers of an engine, made on first use.</summary>
    public static SdkTimers Of(Engine engine) => engine.Service(e => new SdkTimers(e));

    /// <summary>Callbacks still waiting.</summary>
    public int Pending { get { lock (pending) return pending.Count; } }

    /// <summary>Runs <paramref name="action"/> in the first frame at least <paramref name="seconds"/> of real time from now (0: the next frame).</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        double wait = float.IsFinite(seconds) && seconds > 0f ? seconds : 0.0;
        lock (pending) pending.Add((engine.Time.RealTimeExact + wait, order++, action));
    }

    private void RunDue()
    {
        double now = engine.Time.RealTimeExact;
        lock (pending)
        {
            if (pending.Count == 0) return;
            for (int i = 0; i < pending.Count;)
            {
                if (pending[i].At <= now + 1e-9) { due.Add(pending[i]); pending.RemoveAt(i); }
                else i++;
            }
        }
        if (due.Count == 0) return;
        due.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, action) in due)
        {
            try { action(); }
            catch (Exception ex) { engine.Log.Error($"A service callback failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        due.Clear();
    }
}
