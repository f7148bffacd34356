namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// World poses read and written in one walk up the parent chain (the transform's own properties
/// walk it once per level), for the per-frame animation and rigging work.
/// </summary>
internal static class TransformMath
{
    public static void World(Transform t, out Vector3 position, out Quaternion rotation)
    {
        World(t, out position, out rotation, out _);
    }

    public static void World(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var p = t.Parent;
        if (p is null)
        {
            position = t.LocalPosition; rotation = t.LocalRotation; scale = t.LocalScale;
            return;
        }
        World(p, out var pp, out var pr, out var ps);
        position = pp + pr * Vector3.Scale(ps, t.LocalPosition);
        rotation = pr * t.LocalRotation;
        scale = Vector3.Scale(ps, t.LocalScale);
    }

    public static Vector3 WorldPosition(Transform t)
    {
        World(t, out var p, out _, out _);
        return p;
    }

    public static Quaternion ParentRotation(Transform t)
    {
        if (t.Parent is null) return Quaternion.identity;
        World(t.Parent, out _, out var r, out _);
        return r;
    }

    /// <summary>The local rotation that gives <paramref name="t"/> the world rotation <paramref name="world"/>.</summary>
    public static Quaternion LocalFor(Transform t, Quaternion world) => Quaternion.Inverse(ParentRotation(t)) * world;

    /// <summary>Sets a world pose through the local pose, reading the parent chain once.</summary>
    public static void SetWorld(Transform t, Vector3 position, Quaternion rotation)
    {
        var p = t.Parent;
        if (p is null) { t.SetLocalPositionAndRotation(position, rotation); return; }
        World(p, out var pp, out var pr, out var ps);
        Quaternion inv = Quaternion.Inverse(pr);
        Vector3 local = inv * (position - pp);
        local = new Vector3(ps.x == 0 ? 0 : local.x / ps.x, ps.y == 0 ? 0 : local.y / ps.y, ps.z == 0 ? 0 : local.z / ps.z);
        t.SetLocalPositionAndRotation(local, inv * rotation);
    }
}
