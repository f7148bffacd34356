namespace HazardRide.Platform.Core;

using HazardRide.Platform.Physics;

/// <summary>
/// Something attached to a scene object. The engine calls the life-cycle steps below in its
/// frame order (see <see cref="Engine"/>); override only the ones you need — the engine only
/// dispatches steps a type overrides.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    internal bool created;
    internal bool started;
    internal bool registered;
    internal bool pendingBatch;
    internal bool startQueued;
    internal int[] slots = { -1, -1, -1 };
    internal List<Routine>? routines;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The transform of this component's scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    public override string Name { get => owner?.Name ?? GetType().Name; set => SceneObject.Name = value; }

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>True when this component takes part in the frame: its object is active in the hierarchy and, for behaviours, it is enabled.</summary>
    public virtual bool IsActiveAndEnabled => owner is not null && !destroyed && owner.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- life cycle, in engine order ----
    /// <summary>Once, when the component first becomes part of an active hierarchy.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Once, before the component's first frame or physics step.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Every physics step.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame, after all per-frame steps, routines and animation.</summary>
    protected internal virtual void OnAfterFrame() { }
    /// <summary>Each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>When the component (or its object) is destroyed, if it had been created.</summary>
    protected internal virtual void OnDestroyed() { }

    // ---- application notifications ----
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- physics reports (delivered by the physics layer) ----
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- routines ----
    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<object?> body) => Engine.Current.Routines.Start(this, body);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine) { if (routine is not null) Engine.Current.Routines.Stop(routine); }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Called on a copy made by cloning, after its references were remapped: reset runtime handles here.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>Copies this component's settings for cloning; references are remapped by the engine afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null; c.created = false; c.started = false; c.registered = false; c.routines = null;
        c.pendingBatch = false; c.startQueued = false;
        c.slots = new[] { -1, -1, -1 };
        c.destroyed = false; c.destroyQueued = false;
        return c;
    }
}
