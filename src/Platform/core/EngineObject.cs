namespace HazardRide.Platform.Core;

/// <summary>
/// Base of scene objects and components. A destroyed instance reads as absent through every
/// reference: <c>obj == null</c> and <c>if (obj)</c> are true / false once it is gone. Compare
/// engine objects with <c>==</c> or test them as booleans; <c>is null</c> and <c>?.</c> only see
/// real nulls.
/// </summary>
public abstract class EngineObject
{
    private protected bool destroyed;
    private protected bool destroyQueued;

    /// <summary>The object's name (a component reports its scene object's name).</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the engine has destroyed this instance.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True when the reference points at a live instance.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a), aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return !aliveA && !aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!IsAlive(obj)) return;
        Engine.Current.QueueDestroy(obj!, delaySeconds);
    }

    /// <summary>
    /// The instance a scene reference points at. An unset or destroyed reference stops the calling
    /// operation right there with a <see cref="MissingReferenceException"/> naming
    /// <paramref name="what"/>; the engine logs it and the frame goes on.
    /// </summary>
    public static T Required<T>(T? reference, string what) where T : EngineObject
    {
        if (reference is null) throw new MissingReferenceException(what);
        if (reference.destroyed) throw new MissingReferenceException(reference);
        return reference;
    }

    /// <summary>Using a destroyed object stops the operation that meets it, as a missing reference does.</summary>
    protected void ThrowIfDestroyed()
    {
        if (destroyed) throw new MissingReferenceException(this);
    }

    internal bool DestroyQueued { get => destroyQueued; set => destroyQueued = value; }
    internal void MarkDestroyed() => destroyed = true;
}
