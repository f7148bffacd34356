namespace HazardRide.Platform.Core;

/// <summary>
/// A scene-assigned list of callbacks, invoked in order. Entries set by the scene builder are
/// persistent; entries added at run time are listeners, which <see cref="RemoveAllListeners"/>
/// clears without touching the persistent ones. A callback that throws is logged and the rest run.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> persistent = new();
    private readonly List<Action> listeners = new();

    public int PersistentCount => persistent.Count;
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a scene-set entry (scene builders use this).</summary>
    public void AddPersistent(Action a) => persistent.Add(a);
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a)
    {
        int i = listeners.LastIndexOf(a);
        if (i >= 0) listeners.RemoveAt(i);
    }
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A new list with the same persistent entries (what a copied object gets); run-time listeners stay here.</summary>
    public EventList CopyPersistent()
    {
        var e = new EventList();
        e.persistent.AddRange(persistent);
        return e;
    }

    public void Invoke()
    {
        foreach (var a in persistent.ToArray()) Run(a);
        foreach (var a in listeners.ToArray()) Run(a);
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception ex) { Engine.Current.Log.Error($"Event callback {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {ex.GetType().Name}: {ex.Message}"); }
    }
}

/// <summary>An event list whose callbacks take one argument.</summary>
public sealed class EventList<T>
{
    private readonly List<Action<T>> persistent = new();
    private readonly List<Action<T>> listeners = new();

    public int PersistentCount => persistent.Count;
    public int ListenerCount => listeners.Count;

    public void AddPersistent(Action<T> a) => persistent.Add(a);
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a)
    {
        int i = listeners.LastIndexOf(a);
        if (i >= 0) listeners.RemoveAt(i);
    }
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A new list with the same persistent entries (what a copied object gets); run-time listeners stay here.</summary>
    public EventList<T> CopyPersistent()
    {
        var e = new EventList<T>();
        e.persistent.AddRange(persistent);
        return e;
    }

    public void Invoke(T value)
    {
        foreach (var a in persistent.ToArray()) Run(a, value);
        foreach (var a in listeners.ToArray()) Run(a, value);
    }

    private static void Run(Action<T> a, T value)
    {
        try { a(value); }
        catch (Exception ex) { Engine.Current.Log.Error($"Event callback {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {ex.GetType().Name}: {ex.Message}"); }
    }
}
