namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;
using Matrix4x4 = System.Numerics.Matrix4x4;

/// <summary>
/// Merges the still scenery of a freshly built scene per material and area, so a level of a few
/// thousand props draws in a few hundred calls. It runs for every scene the scene manager builds,
/// whatever its builder made; no scene asks for it.
/// <para>Still scenery is what nothing can move: a mesh renderer whose object and every parent
/// carry only renderers, lights and colliders without a rigid body (no behaviour of the game, no
/// physics body, no animator). Hazards, the bicycle and anything a script owns stay as they are.
/// Renderers are grouped by material and shadow setting; a group with many vertices is split across
/// the ground into areas, so what lies outside the view is still left out. Large meshes (the terrain)
/// and large objects are drawn as they are: merging them saves nothing.</para>
/// <para>The grouping runs at once, the merging of the geometry off the main thread; until a
/// batch's mesh is there its renderers draw one by one, as they do again whenever one of them no
/// longer shows what went in (<see cref="StaticBatch.StillHolds"/>).</para>
/// </summary>
public static class StaticBatching
{
    /// <summary>A group of scenery with more vertices than this is split in two across its longer side, so what lies outside the view is still left out.</summary>
    public const int SplitAboveVertices = 8192;

    /// <summary>A group no wider or deeper than this (metres) is not split for the view's sake.</summary>
    public const float SmallestArea = 32f;

    /// <summary>An object wider or deeper than this (metres) is drawn by itself: it would widen its batch past what culling can leave out.</summary>
    public const float LargestObject = 48f;

    /// <summary>A mesh with more vertices than this is drawn by itself.</summary>
    public const int MaxSourceVertices = 4096;

    /// <summary>A merged mesh stays within 16-bit indices.</summary>
    public const int MaxBatchVertices = ushort.MaxValue;

    private readonly record struct Key(Material Material, bool CastShadows);

    /// <summary>Groups the still scenery of a scene into batches and starts merging them; returns them (empty when there is nothing to merge).</summary>
    public static IReadOnlyList<StaticBatch> Build(Scene scene, bool mergeOffThread = true)
    {
        var groups = new Dictionary<Key, List<StaticBatch.Source>>();
        var order = new List<Key>();
        foreach (var root in scene.Roots) Collect(root.Transform, Matrix4x4.Identity, groups, order);

        var batches = new List<StaticBatch>();
        foreach (var key in order) Split(scene, key, groups[key], batches);
        if (batches.Count == 0) return Array.Empty<StaticBatch>();
        if (mergeOffThread) Task.Run(() => { foreach (var b in batches) b.Merge(); });
        else foreach (var b in batches) b.Merge();
        return batches;
    }

    /// <summary>A group becomes one batch, or two halves split at the middle object along its longer side.</summary>
    private static void Split(Scene scene, Key key, List<StaticBatch.Source> members, List<StaticBatch> batches)
    {
        if (members.Count < 2) return;
        int vertices = 0;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (var m in members)
        {
            vertices += m.Data.Vertices.Length;
            minX = MathF.Min(minX, m.Centre.X); maxX = MathF.Max(maxX, m.Centre.X);
            minZ = MathF.Min(minZ, m.Centre.Z); maxZ = MathF.Max(maxZ, m.Centre.Z);
        }
        bool alongX = maxX - minX >= maxZ - minZ;
        float extent = MathF.Max(maxX - minX, maxZ - minZ);
        if (vertices <= MaxBatchVertices && (vertices <= SplitAboveVertices || extent <= SmallestArea))
        {
            batches.Add(new StaticBatch(key.Material, key.CastShadows, members.ToArray(),
                $"{scene.Name}: {key.Material.Name} around ({(minX + maxX) / 2f:F0}, {(minZ + maxZ) / 2f:F0})"));
            return;
        }
        members.Sort((a, b) => alongX ? a.Centre.X.CompareTo(b.Centre.X) : a.Centre.Z.CompareTo(b.Centre.Z));
        int half = members.Count / 2;
        Split(scene, key, members.GetRange(0, half), batches);
        Split(scene, key, members.GetRange(half, members.Count - half), batches);
    }

    private static void Collect(Transform t, in Matrix4x4 parentWorld, Dictionary<Key, List<StaticBatch.Source>> groups, List<Key> order)
    {
        var o = t.SceneObject;
        // Only what is shown now; anything switched on later draws by itself.
        if (!o.ActiveSelf || o.IsDestroyed || !IsStill(o)) return;
        var world = t.LocalMatrix * parentWorld;
        foreach (var c in o.Components)
        {
            if (c is not MeshRenderer { Enabled: true, Mesh: { } mesh, Material: { } material } r || mesh.TriangleCount == 0 || mesh.VertexCount > MaxSourceVertices) continue;
            var (lo, hi) = WorldBounds(mesh, world);
            float size = MathF.Max(hi.X - lo.X, hi.Z - lo.Z);
            if (!(size <= LargestObject)) continue;   // also catches a non-finite pose
            var key = new Key(material, r.CastShadows);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
            list.Add(new StaticBatch.Source(r, mesh, mesh.Version, r.CastShadows, world, mesh.Arrays, (lo + hi) * 0.5f));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], world, groups, order);
    }

    /// <summary>True when nothing on the object can move it or change what it shows.</summary>
    private static bool IsStill(SceneObject o)
    {
        // A collider stays put unless a rigid body carries it, and a rigid body is not on this list.
        foreach (var c in o.Components)
            if (c is not (Transform or MeshRenderer or Light or Collider)) return false;
        return true;
    }

    private static (System.Numerics.Vector3 Lo, System.Numerics.Vector3 Hi) WorldBounds(Mesh mesh, in Matrix4x4 world)
    {
        var a = mesh.BoundsMin; var b = mesh.BoundsMax;
        var lo = new System.Numerics.Vector3(float.PositiveInfinity);
        var hi = new System.Numerics.Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new System.Numerics.Vector3((i & 1) == 0 ? a.x : b.x, (i & 2) == 0 ? a.y : b.y, (i & 4) == 0 ? a.z : b.z);
            var p = System.Numerics.Vector3.Transform(corner, world);
            lo = System.Numerics.Vector3.Min(lo, p);
            hi = System.Numerics.Vector3.Max(hi, p);
        }
        return (lo, hi);
    }
}
