namespace HazardRide.Platform.Mathematics;

/// <summary>
/// Critically damped follow of a moving goal: the value glides towards the target and arrives in
/// about <c>smoothTime</c> seconds without oscillating. The caller keeps the velocity between
/// calls. A step that would carry the value past the target stops it on the target and zeroes the
/// velocity. A zero, negative or NaN step length changes nothing (the value stays where it is);
/// a smoothing time below <see cref="MinSmoothTime"/> (or NaN) is raised to it.
/// </summary>
public static class DampedFollow
{
    /// <summary>The shortest smoothing time used; a smaller one is raised to this.</summary>
    public const float MinSmoothTime = 0.0001f;

    /// <summary>One step of the follow for a scalar.</summary>
    /// <param name="current">Where the value is.</param>
    /// <param name="target">Where it should go.</param>
    /// <param name="velocity">The follow's velocity, updated in place.</param>
    /// <param name="smoothTime">About how long the approach takes, in seconds.</param>
    /// <param name="maxSpeed">Limits how far the value may lag behind: |current − target| is held within maxSpeed · smoothTime (≥ 0; +∞ for no limit).</param>
    /// <param name="deltaTime">Step length in seconds.</param>
    public static float Step(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float omega = Omega(smoothTime, out float t);
        float k = Decay(omega, deltaTime, out float dt);
        float maxChange = MaxLag(maxSpeed, t);
        float change = Maths.Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * k;
        float output = goal + (change + temp) * k;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <summary>
    /// One step of the follow for an angle in degrees: the target is first moved to the copy nearest
    /// to <paramref name="current"/> (within ±180°), so the value turns the short way round. The
    /// result is not wrapped.
    /// </summary>
    public static float StepAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float r = Maths.Repeat(target - current, 360f);
        float d = r > 180f ? r - 360f : r;
        return Step(current, current + d, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>
    /// One step of the follow for a 3-vector: the lag is limited in length to maxSpeed · smoothTime,
    /// and the step counts as overshooting when the result lies beyond the target, seen from the
    /// start, along the line between them.
    /// </summary>
    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float omega = Omega(smoothTime, out float t);
        float k = Decay(omega, deltaTime, out float dt);
        Vector3 change = Vector3.ClampMagnitude(current - target, MaxLag(maxSpeed, t));
        Vector3 goal = current - change;
        Vector3 temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * k;
        Vector3 output = goal + (change + temp) * k;
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.zero;
        }
        return output;
    }

    private static float Omega(float smoothTime, out float t)
    {
        t = smoothTime > MinSmoothTime ? smoothTime : MinSmoothTime;
        return 2f / t;
    }

    // A negative or NaN maximum speed counts as 0: the value may not lag at all.
    private static float MaxLag(float maxSpeed, float smoothTime) => maxSpeed > 0f ? maxSpeed * smoothTime : 0f;

    // The factor 1/(1 + x + 0.48x² + 0.235x³) approximates e^(−x) closely for the x of a frame.
    private static float Decay(float omega, float deltaTime, out float dt)
    {
        dt = deltaTime > 0f ? deltaTime : 0f;
        float x = omega * dt;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }
}
