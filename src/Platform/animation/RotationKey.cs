namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Mathematics;

/// <summary>A local rotation of a bone at a time of a clip.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value)
{
    /// <summary>A key given as Euler angles in degrees (z about z, then x, then y).</summary>
    public static RotationKey Euler(float time, float x, float y, float z) => new(time, Quaternion.Euler(x, y, z));
}
