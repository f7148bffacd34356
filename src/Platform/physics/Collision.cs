namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A contact report, as seen from the collider that receives it: the other collider and body, the
/// contact points and the relative velocity of the two bodies just before they met (or, for stay
/// reports, before this step). The physics layer reuses report objects between steps: copy what
/// you need to keep.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] contacts = new ContactPoint[4];
    private int count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider of this side that touches <see cref="Collider"/>.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for static scenery.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this side's body minus the other's (a static side counts as still). Its length is the impact speed.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The contact points of this step.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, count);

    /// <summary>Number of contact points this step (0 in exit reports).</summary>
    public int ContactCount => count;

    /// <summary>One contact point of this step.</summary>
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)count ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void ClearContacts() => count = 0;

    internal void AddContact(in ContactPoint p)
    {
        if (count == contacts.Length) Array.Resize(ref contacts, count * 2);
        contacts[count++] = p;
    }
}
