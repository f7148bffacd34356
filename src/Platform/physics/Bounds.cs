/*
 * Keeps a box as centre plus half size and derives size and corners on each read, so changing
 * Center moves the whole box.
 */
namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Mathematics;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 Center;
    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size, so (2, 4, 6) is stored as extents (1, 2, 3); a negative side is kept,
    /// and Contains then fails for every point.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p) =>
        p.x >= Center.x - Extents.x && p.x <= Center.x + Extents.x &&
        p.y >= Center.y - Extents.y && p.y <= Center.y + Extents.y &&
        p.z >= Center.z - Extents.z && p.z <= Center.z + Extents.z;

    /// <summary>
    /// Touching counts: centres 3 apart with extents 1 and 2 still meet on that axis.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(Center.x - o.Center.x) <= Extents.x + o.Extents.x &&
        MathF.Abs(Center.y - o.Center.y) <= Extents.y + o.Extents.y &&
        MathF.Abs(Center.z - o.Center.z) <= Extents.z + o.Extents.z;

    /// <summary>
    /// Corners are not sorted, so min must not exceed max on any axis.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
