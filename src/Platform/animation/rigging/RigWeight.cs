namespace HazardRide.Platform.Animation.Rigging;

/// <summary>Rig and constraint weights live in 0..1: values outside are limited, NaN is refused.</summary>
internal static class RigWeight
{
    public static float Limit(float value, string owner)
    {
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"weight of '{owner}' must be a number");
        return value < 0f ? 0f : value > 1f ? 1f : value;
    }
}
