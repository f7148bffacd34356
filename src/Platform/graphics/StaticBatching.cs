namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Tween;
using Matrix4x4 = System.Numerics.Matrix4x4;

/// <summary>
/// Merges the scenery of a freshly built scene per material and area, so a level of a few thousand
/// props draws in a few hundred calls. It runs for every scene the scene manager builds, whatever
/// its builder made; no scene asks for it.
/// <para>Every enabled mesh renderer is merged unless something on its object or a parent is made
/// to move it: a rigid body, a joint, an animator or rig, a tween animation (the bicycle, the rider,
/// a swinging hammer). What a script moves by itself cannot be told from the scene, so it is found
/// out while drawing: a renderer that no longer stands where it was merged is taken out of its
/// batch (<see cref="StaticBatch.Evict"/>) and the batch is merged again without it. Renderers
/// are grouped by material, shadow setting and the part of the scene that is shown or hidden
/// together (the highest parent switched off when the scene was built, such as a level's own
/// track), and a group with many vertices is split across the ground into areas, so what lies
/// outside the view is still left out. Large meshes (the terrain) and large objects are drawn as
/// they are: merging them saves nothing.</para>
/// <para>The grouping walks the scene on the main thread, in steps the scene manager spreads over
/// frames when it loads with a time budget; the merging of the geometry starts when the renderer first asks
/// for a batch's mesh and runs off the main thread. Until the mesh is there its renderers draw one
/// by one, as they do whenever one of them is not shown.</para>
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

    private readonly record struct Key(Material Material, bool CastShadows, SceneObject? ShownWith);

    /// <summary>How many objects one step of <see cref="Group"/> walks before it yields.</summary>
    public const int ObjectsPerStep = 256;

    /// <summary>Groups the scenery of a scene into batches (merged when first drawn); returns them, empty when there is nothing to merge.</summary>
    public static IReadOnlyList<StaticBatch> Build(Scene scene, bool mergeOffThread = true)
    {
        foreach (var _ in Group(scene, mergeOffThread)) { }
        return scene.StaticBatches;
    }

    /// <summary>
    /// Groups the scenery of a scene in steps, yielding after every <see cref="ObjectsPerStep"/>
    /// objects walked, so a big scene can be grouped across frames; at the end the batches become
    /// the scene's <see cref="Scene.StaticBatches"/>. An object destroyed between two steps is
    /// left out if it was not reached yet; one reached before simply never shows in its batch,
    /// which then draws its renderers one by one, as it does for any renderer not seen.
    /// </summary>
    public static IEnumerable<object?> Group(Scene scene, bool mergeOffThread = true)
    {
        var groups = new Dictionary<Key, List<StaticBatch.Source>>();
        var order = new List<Key>();
        var stack = new Stack<(Transform T, Matrix4x4 ParentWorld, SceneObject? ShownWith)>();
        var roots = scene.Roots.ToArray();
        for (int i = roots.Length - 1; i >= 0; i--) stack.Push((roots[i].Transform, Matrix4x4.Identity, null));
        int walked = 0;
        while (stack.Count > 0)
        {
            var (t, parentWorld, shownWith) = stack.Pop();
            Collect(t, parentWorld, shownWith, groups, order, stack);
            if (++walked % ObjectsPerStep == 0) yield return null;
        }

        var batches = new List<StaticBatch>();
        foreach (var key in order) Split(scene, key, groups[key], batches, mergeOffThread);
        scene.StaticBatches = batches.Count == 0 ? Array.Empty<StaticBatch>() : batches;
    }

    /// <summary>A group becomes one batch, or two halves split at the middle object along its longer side.</summary>
    private static void Split(Scene scene, Key key, List<StaticBatch.Source> members, List<StaticBatch> batches, bool mergeOffThread)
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
                $"{scene.Name}: {key.Material.Name} around ({(minX + maxX) / 2f:F0}, {(minZ + maxZ) / 2f:F0})", mergeOffThread));
            return;
        }
        members.Sort((a, b) => alongX ? a.Centre.X.CompareTo(b.Centre.X) : a.Centre.Z.CompareTo(b.Centre.Z));
        int half = members.Count / 2;
        Split(scene, key, members.GetRange(0, half), batches, mergeOffThread);
        Split(scene, key, members.GetRange(half, members.Count - half), batches, mergeOffThread);
    }

    /// <summary>Groups one object's renderers and puts its children on the stack, first child on top, so the walk keeps the scene's order.</summary>
    private static void Collect(Transform t, in Matrix4x4 parentWorld, SceneObject? shownWith, Dictionary<Key, List<StaticBatch.Source>> groups, List<Key> order,
        Stack<(Transform, Matrix4x4, SceneObject?)> stack)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || MovesItself(o)) return;
        // What is switched off now shows, when it does, with the highest such parent.
        if (shownWith is null && !o.ActiveSelf) shownWith = o;
        var world = t.LocalMatrix * parentWorld;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer { Enabled: true, Mesh: { } mesh, Material: { } material } r || mesh.TriangleCount == 0 || mesh.VertexCount > MaxSourceVertices) continue;
            var (lo, hi) = WorldBounds(mesh, world);
            float size = MathF.Max(hi.X - lo.X, hi.Z - lo.Z);
            if (!(size <= LargestObject)) continue;   // also catches a non-finite pose
            var key = new Key(material, r.CastShadows, shownWith);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
            list.Add(new StaticBatch.Source(r, mesh, mesh.Version, r.CastShadows, world, mesh.Arrays, (lo + hi) * 0.5f));
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--) stack.Push((children[i], world, shownWith));
    }

    /// <summary>True when the object carries something made to move it and what hangs from it.</summary>
    private static bool MovesItself(SceneObject o)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Rigidbody or ConfigurableJoint or Animator or Rig or RigBuilder or TweenAnimation) return true;
        return false;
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
