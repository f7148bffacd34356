namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>Where an object stood: origin, rotation and world scale, enough to place its local points and axes.</summary>
internal readonly record struct ObjectPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static ObjectPose Of(Transform t) => new(t.Position, t.Rotation, t.LossyScale);

    public Vector3 Point(Vector3 local) => Position + Rotation * Vector3.Scale(Scale, local);

    public Vector3 Direction(Vector3 local) => Rotation * local;
}

/// <summary>
/// The poses of a joint's two objects and the world centres of mass of their bodies, taken at one
/// moment so the joint can later be built as if the bodies still stood there.
/// </summary>
internal readonly record struct RestPose(ObjectPose Own, Vector3 OwnCentre, ObjectPose Other, Vector3 OtherCentre)
{
    public static RestPose Capture(Rigidbody own, Rigidbody? connected) =>
        new(ObjectPose.Of(own.Transform), Centre(own),
            connected is null ? default : ObjectPose.Of(connected.Transform), connected is null ? default : Centre(connected));

    /// <summary>The same poses with the bodies' centres of mass where they are now in those poses (after a centre moved).</summary>
    public RestPose WithCentresOf(Rigidbody own, Rigidbody? connected) =>
        this with { OwnCentre = Centre(own, Own), OtherCentre = connected is null ? default : Centre(connected, Other) };

    private static Vector3 Centre(Rigidbody rb) => Centre(rb, ObjectPose.Of(rb.Transform));

    // The body keeps its centre of mass in its own frame, rotated with it, from the transform's origin.
    private static Vector3 Centre(Rigidbody rb, ObjectPose pose) => pose.Position + pose.Rotation * rb.comBody;
}
