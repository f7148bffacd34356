namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A pose of a <see cref="RiderFigure"/>: local turns of some bones as Euler angles (bones left
/// out keep the rest pose), and optionally where the hips are. Clips are made from poses at times.
/// </summary>
internal sealed class FigurePose
{
    private readonly Dictionary<string, Vector3> turns = new(StringComparer.Ordinal);

    public Vector3? HipsAt { get; init; }

    public FigurePose Turn(string bone, float x, float y = 0f, float z = 0f)
    {
        turns[bone] = new Vector3(x, y, z);
        return this;
    }

    /// <summary>The same turn on the left bone and, mirrored across the figure, on the right one.</summary>
    public FigurePose Both(string leftBone, float x, float y = 0f, float z = 0f)
    {
        turns[leftBone] = new Vector3(x, y, z);
        turns[leftBone.Replace("Left", "Right", StringComparison.Ordinal)] = new Vector3(x, -y, -z);
        return this;
    }

    /// <summary>A copy with some turns added or changed.</summary>
    public FigurePose With(Action<FigurePose> change, Vector3? hipsAt = null)
    {
        var p = new FigurePose { HipsAt = hipsAt ?? HipsAt };
        foreach (var (bone, e) in turns) p.turns[bone] = e;
        change(p);
        return p;
    }

    /// <summary>The pose mirrored left to right (the left bones take the right ones' turns, mirrored).</summary>
    public FigurePose Mirrored()
    {
        var p = new FigurePose { HipsAt = HipsAt is { } h ? new Vector3(-h.x, h.y, h.z) : null };
        foreach (var (bone, e) in turns)
        {
            string other = bone.Contains("Left", StringComparison.Ordinal) ? bone.Replace("Left", "Right", StringComparison.Ordinal)
                : bone.Replace("Right", "Left", StringComparison.Ordinal);
            p.turns[other] = new Vector3(e.x, -e.y, -e.z);
        }
        return p;
    }

    public Quaternion RotationOf(string bone) => turns.TryGetValue(bone, out var e) ? Quaternion.Euler(e) : Quaternion.identity;

    public IEnumerable<string> Bones => turns.Keys;

    /// <summary>
    /// A clip through the poses at the given times (smooth between keys): every bone turned in any
    /// of them is keyed in all, and the hips' position when the poses give one.
    /// </summary>
    public static AnimationClip Clip(string name, bool loop, params (float Time, FigurePose Pose)[] keys)
    {
        var clip = new AnimationClip(name, loop);
        var bones = keys.SelectMany(k => k.Pose.Bones).Distinct(StringComparer.Ordinal).ToArray();
        foreach (var bone in bones)
            clip.SetRotationKeys(bone, TrackInterpolation.Smooth, keys.Select(k => new RotationKey(k.Time, k.Pose.RotationOf(bone))).ToArray());
        if (keys.All(k => k.Pose.HipsAt is not null))
            clip.SetPositionKeys(RiderFigure.Hips, TrackInterpolation.Smooth, keys.Select(k => new PositionKey(k.Time, k.Pose.HipsAt!.Value)).ToArray());
        return clip;
    }
}
