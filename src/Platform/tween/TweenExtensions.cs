namespace HazardRide.Platform.Tween;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>Tweens of a transform's pose. Each ends quietly when the transform's object is destroyed.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween MoveTo(this Transform t, Vector3 target, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, target, duration, t);

    /// <summary>Moves the position relative to the parent to <paramref name="target"/>.</summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 target, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, target, duration, t);

    /// <summary>Changes the local scale to <paramref name="target"/>.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 target, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, target, duration, t);

    /// <summary>Turns the world rotation to <paramref name="target"/> the short way round.</summary>
    public static Tween RotateTo(this Transform t, Quaternion target, float duration) =>
        Tween.To(() => t.Rotation, q => t.Rotation = q, Checked(target), Turn, duration, t);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> the short way round.</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration) => t.RotateTo(Quaternion.Euler(Checked(euler)), duration);

    /// <summary>Turns the rotation relative to the parent to <paramref name="target"/> the short way round.</summary>
    public static Tween LocalRotateTo(this Transform t, Quaternion target, float duration) =>
        Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, Checked(target), Turn, duration, t);

    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration) => t.LocalRotateTo(Quaternion.Euler(Checked(euler)), duration);

    /// <summary>
    /// Turns by the Euler angles <paramref name="euler"/> about the transform's own axes, counted
    /// from its rotation when the tween starts. Angles may exceed 360: (0, 720, 0) spins twice.
    /// </summary>
    public static Tween RotateBy(this Transform t, Vector3 euler, float duration)
    {
        Checked(euler);
        return Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, Quaternion.identity,
            (start, _, e) => start * Quaternion.Euler(euler * e), duration, t);
    }

    /// <summary>Kills the tweens of this transform; the number killed.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => TweenRunner.Current.Kill(t, complete);

    // Along the shorter arc, and past the end when the curve overshoots (unlike Slerp, which stops at 1).
    private static Quaternion Turn(Quaternion from, Quaternion to, float e)
    {
        (to * Quaternion.Inverse(from)).ToAngleAxis(out float degrees, out Vector3 axis);
        return Quaternion.AngleAxis(degrees * e, axis) * from;
    }

    private static Vector3 Checked(Vector3 v) =>
        v.IsFinite ? v : throw new ArgumentException($"tween target {v} is not finite");

    private static Quaternion Checked(Quaternion q) =>
        q.IsFinite ? Quaternion.Normalized(q) : throw new ArgumentException($"tween target {q} is not finite");
}
