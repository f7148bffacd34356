namespace HazardRide.Platform.Animation;

/// <summary>
/// Keyed local rotations and positions of named bones over time, looping or not, with named
/// events. Build one in code with the chaining setters:
/// <code>
/// var pedal = new AnimationClip("Pedal", loop: true)
///     .SetRotationKeys("Hips/LeftUpLeg", RotationKey.Euler(0, -40, 0, 0), RotationKey.Euler(0.5f, 20, 0, 0), RotationKey.Euler(1, -40, 0, 0))
///     .AddEvent(0.5f, "Push");
/// </code>
/// Clips are shared data: several animators may play one clip. Changing a clip after it played
/// is allowed; animators pick the change up on their next frame.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private float? explicitLength;
    private float contentEnd;

    /// <summary>An empty clip; its name is what the animator reports as the current clip.</summary>
    public AnimationClip(string name, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Whether playback wraps to the start at the end (else it holds the last pose).</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Duration in seconds: set explicitly, or else the time of the last key or event. It can
    /// never be shorter than the last key or event.
    /// </summary>
    public float Length
    {
        get => explicitLength ?? contentEnd;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "clip length must be finite and not negative");
            if (value < contentEnd) throw new ArgumentOutOfRangeException(nameof(value), value, $"clip '{Name}' has keys or events up to {contentEnd} s");
            explicitLength = value;
            Changed();
        }
    }

    /// <summary>One track per animated bone, in the order first keyed.</summary>
    public IReadOnlyList<BoneTrack> Tracks => tracks;
    internal List<BoneTrack> TrackList => tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    internal List<AnimationEvent> EventList => events;

    /// <summary>Bumped on every change; animators rebind when it moves.</summary>
    internal int Version { get; private set; }

    private void Changed()
    {
        float end = events.Count > 0 ? events[^1].Time : 0f;
        foreach (var t in tracks) end = MathF.Max(end, t.LastKeyTime);
        contentEnd = end;
        Version++;
    }

    private AnimationClip SetTrack(string path, IEnumerable<float> keyTimes, Action<BoneTrack> setKeys)
    {
        CheckFits(path, keyTimes.Aggregate(0f, MathF.Max));
        var track = FindTrack(path) ?? new BoneTrack(path);
        setKeys(track);
        if (!tracks.Contains(track)) tracks.Add(track);
        Changed();
        return this;
    }

    /// <summary>Sets (or replaces) the rotation keys of a bone, blended linearly.</summary>
    public AnimationClip SetRotationKeys(string path, params RotationKey[] keys) => SetRotationKeys(path, TrackInterpolation.Linear, keys);

    /// <summary>Sets (or replaces) the rotation keys of a bone with the given blend between keys.</summary>
    public AnimationClip SetRotationKeys(string path, TrackInterpolation interpolation, params RotationKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return SetTrack(path, keys.Select(k => k.Time), t => t.SetRotations(interpolation, keys));
    }

    /// <summary>Sets (or replaces) the position keys of a bone, blended linearly.</summary>
    public AnimationClip SetPositionKeys(string path, params PositionKey[] keys) => SetPositionKeys(path, TrackInterpolation.Linear, keys);

    /// <summary>Sets (or replaces) the position keys of a bone with the given blend between keys.</summary>
    public AnimationClip SetPositionKeys(string path, TrackInterpolation interpolation, params PositionKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return SetTrack(path, keys.Select(k => k.Time), t => t.SetPositions(interpolation, keys));
    }

    /// <summary>Adds a named event; events at one time fire in the order they were added.</summary>
    public AnimationClip AddEvent(float time, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "event time must be finite and not negative");
        if (explicitLength is float len && time > len) throw new ArgumentOutOfRangeException(nameof(time), time, $"clip '{Name}' is {len} s long");
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, name));
        Changed();
        return this;
    }

    /// <summary>The track of a bone path, or null.</summary>
    public BoneTrack? FindTrack(string path)
    {
        foreach (var t in tracks) if (t.Path == path) return t;
        return null;
    }

    private void CheckFits(string path, float lastKeyTime)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (explicitLength is float len && lastKeyTime > len)
            throw new ArgumentOutOfRangeException(nameof(lastKeyTime), lastKeyTime, $"clip '{Name}' is {len} s long; a key of '{path}' lies beyond it");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
