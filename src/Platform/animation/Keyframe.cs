namespace HazardRide.Platform.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per
/// time unit) on its left and right side. An infinite tangent on either side of a segment makes
/// that segment a step: it holds the left key's value until the right key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f)
{
    internal void Validate()
    {
        if (!float.IsFinite(Time)) throw new ArgumentException($"keyframe time must be finite (got {Time})");
        if (!float.IsFinite(Value)) throw new ArgumentException($"keyframe value at time {Time} must be finite (got {Value})");
        if (float.IsNaN(InTangent) || float.IsNaN(OutTangent)) throw new ArgumentException($"keyframe tangents at time {Time} must not be NaN");
    }
}
