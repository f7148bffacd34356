namespace HazardRide.Platform.Core;

using System.Collections.Concurrent;
using System.Reflection;

/// <summary>
/// Drives the component life cycle: creation, enabling, start, per-step dispatch, disabling and
/// destruction. Only the steps a component type overrides are dispatched to it.
/// </summary>
internal sealed class Lifecycle
{
    [Flags]
    internal enum Steps { None = 0, Start = 1, Physics = 2, Frame = 4, AfterFrame = 8 }

    private static readonly ConcurrentDictionary<Type, Steps> overrides = new();

    private readonly Engine engine;
    internal readonly DispatchSet Physics = new(0), Frame = new(1), AfterFrame = new(2);
    private readonly List<Component> pendingStart = new();
    private List<Component> batchPending = new();
    private int batchDepth;

    public Lifecycle(Engine engine) => this.engine = engine;

    internal static Steps OverridesOf(Type t) => overrides.GetOrAdd(t, static type =>
    {
        Steps s = Steps.None;
        if (Overrides(type, nameof(Component.OnStart))) s |= Steps.Start;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) s |= Steps.Physics;
        if (Overrides(type, nameof(Component.OnFrame))) s |= Steps.Frame;
        if (Overrides(type, nameof(Component.OnAfterFrame))) s |= Steps.AfterFrame;
        return s;
    });

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component);

    // ---- batches: builders set fields after adding components, so creation waits for the end ----
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Creation steps may add components or start new batches; take a snapshot each round.
        while (batchPending.Count > 0)
        {
            var list = batchPending.ToArray();
            batchPending.Clear();
            foreach (var c in list) c.pendingBatch = false;
            foreach (var c in list)
                if (!c.IsDestroyed && !c.created && c.SceneObject.ActiveInHierarchy) Create(c);
        }
    }

    /// <summary>
    /// Opens a batch whose components wait in <paramref name="held"/>, apart from any batch open
    /// around it, so a scene built over several frames keeps its own between its pieces and the
    /// frames in between run as usual. Returns what was open before, for <see cref="CloseHeldBatch"/>.
    /// </summary>
    public List<Component> OpenHeldBatch(List<Component> held)
    {
        var outer = batchPending;
        batchPending = held;
        batchDepth++;
        return outer;
    }

    /// <summary>Closes a batch opened by <see cref="OpenHeldBatch"/>; its components stay held, uncreated.</summary>
    public void CloseHeldBatch(List<Component> outer)
    {
        batchPending = outer;
        batchDepth--;
    }

    /// <summary>Ends a held batch: its components are created now, or with the batch open around it.</summary>
    public void EndHeldBatch(List<Component> held)
    {
        BeginBatch();
        batchPending.AddRange(held);
        held.Clear();
        EndBatch();
    }

    public void OnComponentAdded(Component c)
    {
        if (batchDepth > 0) { c.pendingBatch = true; batchPending.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Create(c);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (!b.created || b.IsDestroyed) return;
        bool shouldRun = b.IsActiveAndEnabled;
        if (shouldRun && !b.registered) Enable(b);
        else if (!shouldRun && b.registered) Disable(b);
    }

    public void OnHierarchyActivityMaybeChanged(SceneObject o, bool wasActive)
    {
        bool now = o.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(o); else Deactivate(o);
    }

    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        foreach (var c in o.components.ToArray())
        {
            if (c.IsDestroyed || c.pendingBatch) continue;
            if (!c.created) Create(c);
            else if (!c.registered && c.IsActiveAndEnabled) Enable(c);
        }
        foreach (var child in o.Transform.children.ToArray()) Activate(child.SceneObject);
    }

    private void Deactivate(SceneObject o)
    {
        foreach (var c in o.components.ToArray())
        {
            if (c.registered) Disable(c);
            engine.Routines.StopAll(c);
        }
        foreach (var child in o.Transform.children.ToArray())
            if (child.SceneObject.ActiveSelf) Deactivate(child.SceneObject);
    }

    private void Create(Component c)
    {
        c.created = true;
        Call(c, "OnCreate", static x => x.OnCreate());
        if (!c.IsDestroyed && c.IsActiveAndEnabled && !c.registered) Enable(c);
    }

    private void Enable(Component c)
    {
        c.registered = true;
        var steps = OverridesOf(c.GetType());
        if ((steps & Steps.Physics) != 0) Physics.Add(c);
        if ((steps & Steps.Frame) != 0) Frame.Add(c);
        if ((steps & Steps.AfterFrame) != 0) AfterFrame.Add(c);
        if (!c.started && !c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
        Call(c, "OnEnabled", static x => x.OnEnabled());
    }

    private void Disable(Component c)
    {
        c.registered = false;
        Physics.Remove(c);
        Frame.Remove(c);
        AfterFrame.Remove(c);
        Call(c, "OnDisabled", static x => x.OnDisabled());
    }

    /// <summary>Runs the before-first-frame step of every component enabled since the last call.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.started || !c.registered || c.IsDestroyed) continue;
            c.started = true;
            if ((OverridesOf(c.GetType()) & Steps.Start) != 0) Call(c, "OnStart", static x => x.OnStart());
        }
        pendingStart.Clear();
    }

    /// <summary>Destroys a component now: disable, destroyed step, detach.</summary>
    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.registered) Disable(c);
        engine.Routines.StopAll(c);
        if (c.created) Call(c, "OnDestroyed", static x => x.OnDestroyed());
        c.MarkDestroyed();
        c.SceneObject.components.Remove(c);
    }

    /// <summary>Destroys an object and its subtree now: every component is disabled, then told it is destroyed.</summary>
    public void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var all = new List<SceneObject>();
        foreach (var t in o.Transform.Hierarchy()) all.Add(t.SceneObject);
        foreach (var so in all)
            foreach (var c in so.components.ToArray())
            {
                if (c.registered) Disable(c);
                engine.Routines.StopAll(c);
            }
        foreach (var so in all)
            foreach (var c in so.components.ToArray())
                if (c.created && !c.IsDestroyed) Call(c, "OnDestroyed", static x => x.OnDestroyed());
        if (o.Transform.parent is not null) o.Transform.parent.children.Remove(o.Transform);
        else o.Scene?.RemoveRoot(o);
        o.Transform.parent = null;
        foreach (var so in all)
        {
            foreach (var c in so.components) c.MarkDestroyed();
            so.MarkDestroyed();
        }
    }

    /// <summary>Sends a notification to every created component of the loaded scenes.</summary>
    public void Broadcast(string step, Action<Component> call)
    {
        foreach (var scene in engine.Scenes.LoadedScenes().ToArray())
            foreach (var root in scene.Roots.ToArray())
                foreach (var t in root.Transform.Hierarchy())
                    foreach (var c in t.SceneObject.components.ToArray())
                        if (c.created && c.IsActiveAndEnabled) Call(c, step, call);
    }

    public void Call(Component c, string step, Action<Component> body)
    {
        // Steps nest (a creation step that builds objects); the outer one is noted again after.
        var outer = engine.Activity.Save();
        engine.Activity.Enter(step, c);
        try { body(c); }
        catch (Exception ex) { engine.Log.Exception(c, step, ex); }
        finally { engine.Activity.Restore(outer); }
    }

    public void Dispatch(DispatchSet set)
    {
        int kind = set.Kind;
        string step = kind == 0 ? "OnPhysicsStep" : kind == 1 ? "OnFrame" : "OnAfterFrame";
        var activity = engine.Activity;
        set.BeginIteration();
        var items = set.Items;
        int n = set.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null) continue;
            activity.Enter(step, c);
            try
            {
                switch (kind)
                {
                    case 0: c.OnPhysicsStep(); break;
                    case 1: c.OnFrame(); break;
                    default: c.OnAfterFrame(); break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Exception(c, step, ex);
            }
        }
        set.EndIteration();
    }
}

/// <summary>
/// An ordered set of components for one dispatched step. Removal clears the slot and the array is
/// compacted before the next dispatch, so removing or adding during dispatch is safe, removal is
/// O(1), and nothing is allocated in a steady frame.
/// </summary>
internal sealed class DispatchSet(int kind)
{
    private Component?[] items = new Component?[64];
    private int count, holes, iterating;

    public int Kind => kind;

    public Component?[] Items => items;
    public int Count => count;
    public int Live => count - holes;

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        c.slots[kind] = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.slots[kind];
        if (i < 0 || i >= count || !ReferenceEquals(items[i], c)) return;
        items[i] = null;
        c.slots[kind] = -1;
        holes++;
    }

    /// <summary>Holes left by removals are closed before each dispatch, never in the middle of one.</summary>
    public void BeginIteration()
    {
        if (iterating++ == 0 && holes > 0) Compact();
    }

    public void EndIteration() => iterating--;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            if (w != r)
            {
                items[w] = c;
                c.slots[kind] = w;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
