namespace HazardRide.Platform.Effects;

/// <summary>A value picked at random between two ends for each particle; a single number converts to a fixed range.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static implicit operator ValueRange(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> (0 → <see cref="Min"/>, 1 → <see cref="Max"/>).</summary>
    public float At(float t) => Min + (Max - Min) * t;

    internal bool IsFinite => float.IsFinite(Min) && float.IsFinite(Max);
}
