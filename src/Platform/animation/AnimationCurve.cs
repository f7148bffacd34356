namespace HazardRide.Platform.Animation;

/// <summary>
/// A float function of one variable given by keys with tangents, interpolated with cubic Hermite
/// segments. Beyond the first and last key the curve holds the end value; an empty curve is 0
/// everywhere. Curves are settings data and may be shared between components.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys = Array.Empty<Keyframe>();

    /// <summary>An empty curve (0 everywhere).</summary>
    public AnimationCurve() { }

    /// <summary>A curve through the given keys (any order; two keys at one time are an error).</summary>
    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A copy of the keys, in time order. Setting replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var sorted = (Keyframe[])value.Clone();
            foreach (var k in sorted) k.Validate();
            Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
            for (int i = 1; i < sorted.Length; i++)
                if (sorted[i].Time == sorted[i - 1].Time) throw new ArgumentException($"two keys at time {sorted[i].Time}");
            keys = sorted;
        }
    }

    /// <summary>Number of keys.</summary>
    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key in time order, replacing a key at the same time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        key.Validate();
        int i = Array.BinarySearch(keys, key, TimeOrder.Instance);
        if (i >= 0) { keys[i] = key; return i; }
        i = ~i;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, i);
        grown[i] = key;
        Array.Copy(keys, i, grown, i + 1, keys.Length - i);
        keys = grown;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Removes the key at an index.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, shrunk, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>The value at <paramref name="time"/>; NaN gives NaN.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(time)) return float.NaN;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[n - 1].Time) return k[n - 1].Value;

        int lo = 0, hi = n - 1;   // k[lo].Time <= time < k[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Hermite(k[lo], k[hi], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
             + (s3 - 2f * s2 + s) * span * a.OutTangent
             + (-2f * s3 + 3f * s2) * b.Value
             + (s3 - s2) * span * b.InTangent;
    }

    // ---- builders ----

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/> (and beyond).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd ? new(new Keyframe(timeStart, value)) : new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        Polyline((timeStart, valueStart), (timeEnd, valueEnd));

    /// <summary>An S-shaped ease between two points: flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new(new Keyframe(timeStart, valueEnd))
            : new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Straight segments through the points.</summary>
    public static AnimationCurve Polyline(params (float Time, float Value)[] points)
    {
        var p = SortedPoints(points);
        var k = new Keyframe[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            float left = i > 0 ? Slope(p[i - 1], p[i]) : 0f;
            float right = i < p.Length - 1 ? Slope(p[i], p[i + 1]) : left;
            k[i] = new Keyframe(p[i].Time, p[i].Value, i > 0 ? left : right, right);
        }
        return new AnimationCurve { keys = k };
    }

    /// <summary>
    /// A smooth curve through the points: each inner key takes the slope between its neighbours,
    /// the end keys the slope of their one segment.
    /// </summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var p = SortedPoints(points);
        var k = new Keyframe[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            float slope = p.Length == 1 ? 0f
                : i == 0 ? Slope(p[0], p[1])
                : i == p.Length - 1 ? Slope(p[i - 1], p[i])
                : Slope(p[i - 1], p[i + 1]);
            k[i] = new Keyframe(p[i].Time, p[i].Value, slope, slope);
        }
        return new AnimationCurve { keys = k };
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) => (b.Value - a.Value) / (b.Time - a.Time);

    private static (float Time, float Value)[] SortedPoints((float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("a curve needs at least one point");
        var p = ((float Time, float Value)[])points.Clone();
        foreach (var q in p) new Keyframe(q.Time, q.Value).Validate();
        Array.Sort(p, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 1; i < p.Length; i++)
            if (p[i].Time == p[i - 1].Time) throw new ArgumentException($"two points at time {p[i].Time}");
        return p;
    }

    private sealed class TimeOrder : IComparer<Keyframe>
    {
        public static readonly TimeOrder Instance = new();
        public int Compare(Keyframe a, Keyframe b) => a.Time.CompareTo(b.Time);
    }
}
