/*
 * Holds one bone's rotation and position keys as parallel arrays of times and values, and works
 * out the pose between them. The setters check and sort a copy of the keys, then swap in the new
 * arrays; the two channels are independent. Both samplers take the same path: Segment finds the
 * key pair and the fraction between them, then the channel's interpolation picks a hold, a
 * straight blend or a Hermite cubic with slopes from Tangent. A channel must have been set before
 * it is sampled, because Segment reads the first key without checking for one.
 */
namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Mathematics;

/// <summary>
/// The keyed local rotation and/or position of one bone in a clip. The bone is addressed by a
/// path of names below the animator's object ("Hips/Spine/Head"); a single name with no match on
/// that path is looked for anywhere below it.
/// </summary>
public sealed class BoneTrack
{
    /// <summary>
    /// Strictly ascending, and index for index with the values; the setters replace both arrays
    /// together to keep that true.
    /// </summary>
    private float[] rotationTimes = Array.Empty<float>();
    private Quaternion[] rotations = Array.Empty<Quaternion>();
    private float[] positionTimes = Array.Empty<float>();
    private Vector3[] positions = Array.Empty<Vector3>();

    internal BoneTrack(string path) => Path = path;

    /// <summary>Path of the bone below the animator's object.</summary>
    public string Path { get; }
    public TrackInterpolation RotationInterpolation { get; private set; }
    public TrackInterpolation PositionInterpolation { get; private set; }
    public bool HasRotation => rotations.Length > 0;
    public bool HasPosition => positions.Length > 0;
    public int RotationKeyCount => rotations.Length;
    public int PositionKeyCount => positions.Length;

    /// <summary>Time of the last key of either channel.</summary>
    public float LastKeyTime =>
        MathF.Max(rotationTimes.Length > 0 ? rotationTimes[^1] : 0f, positionTimes.Length > 0 ? positionTimes[^1] : 0f);

    /// <summary>
    /// The fields are assigned only after every key has passed, so a throw leaves the previous keys
    /// in place.
    /// </summary>
    internal void SetRotations(TrackInterpolation interpolation, RotationKey[] keys)
    {
        var sorted = SortedKeys(keys, static k => k.Time);
        var times = new float[sorted.Length];
        var values = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!sorted[i].Value.IsFinite) throw new ArgumentException($"rotation key at {sorted[i].Time} on '{Path}' is not finite");
            times[i] = sorted[i].Time;
            var q = Quaternion.Normalized(sorted[i].Value);
            // Keep neighbours on one hemisphere so blends take the short way.
            if (i > 0 && Quaternion.Dot(values[i - 1], q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
            // The possibly negated value is stored, so the next key is compared with it and the
            // sign choice carries along the whole track.
            values[i] = q;
        }
        rotationTimes = times; rotations = values; RotationInterpolation = interpolation;
    }

    internal void SetPositions(TrackInterpolation interpolation, PositionKey[] keys)
    {
        var sorted = SortedKeys(keys, static k => k.Time);
        var times = new float[sorted.Length];
        var values = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!sorted[i].Value.IsFinite) throw new ArgumentException($"position key at {sorted[i].Time} on '{Path}' is not finite");
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
        positionTimes = times; positions = values; PositionInterpolation = interpolation;
    }

    private T[] SortedKeys<T>(T[] keys, Func<T, float> time)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"a track on '{Path}' needs at least one key");
        // Sorting a copy leaves the caller's array in its own order.
        var sorted = (T[])keys.Clone();
        foreach (var k in sorted)
            if (!float.IsFinite(time(k)) || time(k) < 0f) throw new ArgumentException($"key time {time(k)} on '{Path}' must be finite and not negative");
        Array.Sort(sorted, (a, b) => time(a).CompareTo(time(b)));
        // Equal times are adjacent after the sort, so one pass finds them. Rejecting them keeps
        // the time differences that Segment and Tangent divide by above zero.
        for (int i = 1; i < sorted.Length; i++)
            if (time(sorted[i]) == time(sorted[i - 1])) throw new ArgumentException($"two keys at time {time(sorted[i])} on '{Path}'");
        return sorted;
    }

    internal Quaternion SampleRotation(float t)
    {
        var times = rotationTimes; var v = rotations;
        int i = Segment(times, t, out float s);
        // The fraction is 0 at the last key and beyond, so returning here also keeps the reads of
        // key i + 1 below inside the array.
        if (s <= 0f) return v[i];
        switch (RotationInterpolation)
        {
            case TrackInterpolation.Step: return v[i];
            case TrackInterpolation.Linear: return Quaternion.Slerp(v[i], v[i + 1], s);
        }
        // Cubic on the four components, then back onto the unit sphere.
        float span = times[i + 1] - times[i];
        Quaternion a = v[i], b = v[i + 1];
        Quaternion ta = Tangent(times, v, i, span), tb = Tangent(times, v, i + 1, span);
        Hermite(s, out float h00, out float h10, out float h01, out float h11);
        return Quaternion.Normalized(new Quaternion(
            h00 * a.x + h10 * ta.x + h01 * b.x + h11 * tb.x,
            h00 * a.y + h10 * ta.y + h01 * b.y + h11 * tb.y,
            h00 * a.z + h10 * ta.z + h01 * b.z + h11 * tb.z,
            h00 * a.w + h10 * ta.w + h01 * b.w + h11 * tb.w));
    }

    internal Vector3 SamplePosition(float t)
    {
        var times = positionTimes; var v = positions;
        int i = Segment(times, t, out float s);
        if (s <= 0f) return v[i];
        switch (PositionInterpolation)
        {
            case TrackInterpolation.Step: return v[i];
            // Segment already keeps s within 0..1, so no clamp is needed.
            case TrackInterpolation.Linear: return Vector3.LerpUnclamped(v[i], v[i + 1], s);
        }
        float span = times[i + 1] - times[i];
        Vector3 ta = Tangent(times, v, i, span), tb = Tangent(times, v, i + 1, span);
        Hermite(s, out float h00, out float h10, out float h01, out float h11);
        return h00 * v[i] + h10 * ta + h01 * v[i + 1] + h11 * tb;
    }

    /// <summary>Index of the key at or before t and the fraction towards the next one (0 at and beyond the ends).</summary>
    private static int Segment(float[] times, float t, out float s)
    {
        int n = times.Length;
        s = 0f;
        if (n == 1 || t <= times[0]) return 0;
        if (t >= times[n - 1]) return n - 1;
        // Binary search keeping times[lo] <= t < times[hi]. With times 0, 1, 3 and t = 2, mid is 1
        // and lo becomes 1, giving s = (2 - 1) / (3 - 1) = 0.5.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        s = (t - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }

    /// <summary>
    /// Weights for start value, start slope, end value and end slope. At s = 0.5 they are 0.5,
    /// 0.125, 0.5 and -0.125; at 0 and 1 only the matching key's value counts, so the curve meets
    /// its keys.
    /// </summary>
    private static void Hermite(float s, out float h00, out float h10, out float h01, out float h11)
    {
        float s2 = s * s, s3 = s2 * s;
        h00 = 2f * s3 - 3f * s2 + 1f;
        h10 = s3 - 2f * s2 + s;
        h01 = -2f * s3 + 3f * s2;
        h11 = s3 - s2;
    }

    // Slope at key k (from its neighbours, one-sided at the ends), scaled to the segment's span.
    private static Vector3 Tangent(float[] times, Vector3[] v, int k, float span)
    {
        int a = Math.Max(k - 1, 0), b = Math.Min(k + 1, v.Length - 1);
        // Hermite runs over 0..1 rather than seconds, hence the scaling. With times 0, 1, 3 and
        // values 0, 2, 6, the slope at key 1 is 6 / 3 = 2 per second, or 4 over the two-second
        // segment.
        return (v[b] - v[a]) * (span / (times[b] - times[a]));
    }

    /// <summary>
    /// Yields a rate of change per component, not a rotation. It relies on the sign alignment in
    /// SetRotations, since a neighbour stored with opposite sign would give a large false slope.
    /// </summary>
    private static Quaternion Tangent(float[] times, Quaternion[] v, int k, float span)
    {
        int a = Math.Max(k - 1, 0), b = Math.Min(k + 1, v.Length - 1);
        float f = span / (times[b] - times[a]);
        return new Quaternion((v[b].x - v[a].x) * f, (v[b].y - v[a].y) * f, (v[b].z - v[a].z) * f, (v[b].w - v[a].w) * f);
    }
}
