/*
 * Gives the platform tests one Equal per value type, which throws xUnit's exception when the
 * difference exceeds a tolerance: distance for vectors, plain difference for numbers, degrees for
 * rotations.
 */
namespace HazardRide.Platform.Tests;

using HazardRide.Platform.Mathematics;

/// <summary>Assertions for floating-point engine values.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if ((expected - actual).magnitude > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected:F4} but got ({actual.x:F5}, {actual.y:F5}, {actual.z:F5}) (tolerance {tolerance})");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        // Written as "not within" so that NaN fails too, since a comparison with NaN is false. Two
        // equal infinities also fail, their difference being NaN.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            throw new Xunit.Sdk.XunitException($"Expected {expected} but got {actual} (tolerance {tolerance})");
    }

    public static void Equal(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float a = Quaternion.Angle(expected, actual);
        // Negated for the same reason: an angle of NaN counts as a failure.
        if (!(a <= toleranceDegrees))
            throw new Xunit.Sdk.XunitException($"Expected {expected} but got {actual}: {a}° apart");
    }
}
