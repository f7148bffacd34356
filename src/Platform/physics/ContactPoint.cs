namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Mathematics;

/// <summary>One point of a contact between two colliders, as seen from the collider receiving the report.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 Point;
    /// <summary>Unit normal pointing from the other collider towards this one (the direction this one is pushed).</summary>
    public Vector3 Normal;
    /// <summary>Signed distance between the surfaces; negative while they overlap.</summary>
    public float Separation;
}
