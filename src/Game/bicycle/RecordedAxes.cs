namespace HazardRide.Game.Bicycle;

/// <summary>
/// The input values of one recorded frame as the bicycle used them (the steering, pedalling and
/// lean axes after smoothing, and the raw pedalling reading), whatever moved them: keys, on-screen
/// buttons, a stick or the automated rider.
/// </summary>
public readonly record struct RecordedAxes(float Steer, float Accelerate, float Lean, float RawAccelerate)
{
    /// <summary>True when every value is one the input step can produce: the axes within -1..1, the raw reading within -2..2 (a button counts twice).</summary>
    public bool IsValid =>
        InRange(Steer, 1f) && InRange(Accelerate, 1f) && InRange(Lean, 1f) && InRange(RawAccelerate, 2f);

    private static bool InRange(float v, float limit) => float.IsFinite(v) && MathF.Abs(v) <= limit;
}
