namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Mathematics;
using Matrix4x4 = System.Numerics.Matrix4x4;

/// <summary>
/// Scenery of one scene that shares a material and an area, merged into one mesh in world space
/// when the scene was built (see <see cref="StaticBatching"/>), so it draws in one call instead of
/// one per object. The renderers stay in the scene as they were; the batch is drawn in their place
/// for as long as every one of them still shows what went into it. One that moves or changes is
/// taken out (<see cref="Evict"/>): it draws on its own from then on, and the rest are merged
/// again without it, drawing one by one meanwhile.
/// </summary>
public sealed class StaticBatch
{
    private readonly Source[] sources;
    private readonly bool[] evicted;
    private readonly bool mergeOffThread;
    private readonly object gate = new();
    private Mesh? mesh;
    private int live, generation;
    private bool merging, mergeAgain, started;
    private volatile bool dissolved;

    internal readonly record struct Source(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, bool CastShadows, Matrix4x4 World,
        (Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[]? Colors, int[] Triangles) Data, System.Numerics.Vector3 Centre);

    internal StaticBatch(Material material, bool castShadows, Source[] sources, string name, bool mergeOffThread)
    {
        Material = material;
        CastShadows = castShadows;
        this.sources = sources;
        this.mergeOffThread = mergeOffThread;
        evicted = new bool[sources.Length];
        live = sources.Length;
        Name = name;
        for (int i = 0; i < sources.Length; i++) sources[i].Renderer.Batch(this, i);
    }

    /// <summary>The material every merged renderer draws with.</summary>
    public Material Material { get; }

    /// <summary>Whether the merged renderers throw shadows (they all agree).</summary>
    public bool CastShadows { get; }

    /// <summary>What the batch holds, for logs and the overlay.</summary>
    public string Name { get; }

    /// <summary>How many renderers the batch stands for now.</summary>
    public int Count => live;

    /// <summary>Slots the batch was made with (taken-out renderers keep theirs, empty).</summary>
    public int Slots => sources.Length;

    /// <summary>The renderer at a slot, or null once it was taken out.</summary>
    public MeshRenderer? Renderer(int slot) => evicted[slot] ? null : sources[slot].Renderer;

    /// <summary>
    /// The merged geometry in world space; null while it is being made (or made again) off the main
    /// thread, and for good once the batch is dissolved. The first read starts the merging, so a
    /// scene nobody draws (headless, in tests) never pays for it.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (dissolved) return null;
            if (!started) StartMerge();
            return Volatile.Read(ref mesh);
        }
    }

    /// <summary>True once the batch is given up: its renderers draw on their own from then on.</summary>
    public bool Dissolved => dissolved;

    /// <summary>Why the merged mesh could not be made, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Whether a renderer still shows what went into the batch: still in it at its slot, with the
    /// same mesh at the same version, the same material, the same shadow setting, and
    /// <paramref name="world"/> (its local-to-world matrix now) where it stood.
    /// </summary>
    public bool StillHolds(MeshRenderer renderer, in Matrix4x4 world)
    {
        int slot = renderer.BatchSlot;
        if ((uint)slot >= (uint)sources.Length || evicted[slot]) return false;
        ref readonly var s = ref sources[slot];
        return ReferenceEquals(s.Renderer, renderer) && ReferenceEquals(s.Mesh, renderer.Mesh) && s.Mesh.Version == s.MeshVersion
            && ReferenceEquals(renderer.Material, Material) && renderer.CastShadows == s.CastShadows && Near(world, s.World);
    }

    // Poses are rebuilt from the same local values every frame; a tolerance keeps that from
    // depending on how the arithmetic was ordered, and a move too small to see does not count.
    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-4f;
        return Close(a.M11, b.M11) && Close(a.M12, b.M12) && Close(a.M13, b.M13)
            && Close(a.M21, b.M21) && Close(a.M22, b.M22) && Close(a.M23, b.M23)
            && Close(a.M31, b.M31) && Close(a.M32, b.M32) && Close(a.M33, b.M33)
            && Close(a.M41, b.M41) && Close(a.M42, b.M42) && Close(a.M43, b.M43);
        static bool Close(float x, float y) => MathF.Abs(x - y) <= e * (1f + MathF.Abs(y));
    }

    /// <summary>
    /// Takes a renderer out of the batch for good (it moved, changed or went away): it draws on its
    /// own from now on, and the others are merged again without it. With fewer than two left the
    /// batch is dissolved. Call on the main thread.
    /// </summary>
    public void Evict(MeshRenderer renderer)
    {
        int slot = renderer.BatchSlot;
        if ((uint)slot >= (uint)sources.Length || evicted[slot] || !ReferenceEquals(sources[slot].Renderer, renderer)) return;
        evicted[slot] = true;
        renderer.Batch(null, -1);
        live--;
        if (live < 2) { Dissolve(); return; }
        // Not merged yet: the first read merges what is left.
        if (started) StartMerge();
    }

    /// <summary>Gives the batch up for good: its renderers draw on their own.</summary>
    public void Dissolve()
    {
        dissolved = true;
        Volatile.Write(ref mesh, null);
        for (int i = 0; i < sources.Length; i++)
            if (!evicted[i] && ReferenceEquals(sources[i].Renderer.StaticBatch, this)) sources[i].Renderer.Batch(null, -1);
    }

    /// <summary>Merges the renderers still in the batch into a new mesh, off the main thread unless the batch was made otherwise.</summary>
    internal void StartMerge()
    {
        started = true;
        Volatile.Write(ref mesh, null);
        Source[] members;
        int gen;
        lock (gate)
        {
            gen = ++generation;
            if (merging) { mergeAgain = true; return; }
            merging = true;
            members = LiveSources();
        }
        if (mergeOffThread) Task.Run(() => MergeLoop(members, gen));
        else MergeLoop(members, gen);
    }

    private Source[] LiveSources()
    {
        var list = new List<Source>(live);
        for (int i = 0; i < sources.Length; i++) if (!evicted[i]) list.Add(sources[i]);
        return list.ToArray();
    }

    private void MergeLoop(Source[] members, int gen)
    {
        while (true)
        {
            var made = Merge(members);
            lock (gate)
            {
                // Another renderer left while this one was made: make it again without that one too.
                if (mergeAgain && !dissolved)
                {
                    mergeAgain = false;
                    gen = generation;
                    members = LiveSources();
                    continue;
                }
                merging = false;
                if (gen == generation && !dissolved && made is not null) Volatile.Write(ref mesh, made);
                return;
            }
        }
    }

    /// <summary>The members' geometry in world space as one mesh; null (and the batch dissolved) when it cannot be made.</summary>
    private Mesh? Merge(Source[] members)
    {
        try
        {
            int vertexCount = 0, indexCount = 0;
            bool anyColors = false;
            foreach (var s in members)
            {
                vertexCount += s.Data.Vertices.Length;
                indexCount += s.Data.Triangles.Length;
                anyColors |= s.Data.Colors is not null;
            }
            var vertices = new Vector3[vertexCount];
            var normals = new Vector3[vertexCount];
            var uv = new Vector2[vertexCount];
            var colors = anyColors ? new Color[vertexCount] : null;
            var triangles = new int[indexCount];
            int v0 = 0, t0 = 0;
            foreach (var s in members)
            {
                var d = s.Data;
                var world = s.World;
                // Normals go through the inverse transpose, so a stretched box keeps them square to its faces.
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                // A mirroring pose turns the winding round: swap two corners to keep the front faces in front.
                bool mirrored = world.GetDeterminant() < 0f;
                for (int i = 0; i < d.Vertices.Length; i++)
                {
                    var p = System.Numerics.Vector3.Transform(Numerics(d.Vertices[i]), world);
                    var n = System.Numerics.Vector3.TransformNormal(Numerics(d.Normals[i]), normalMatrix);
                    float length = n.Length();
                    vertices[v0 + i] = new Vector3(p.X, p.Y, p.Z);
                    normals[v0 + i] = length > 1e-12f ? new Vector3(n.X / length, n.Y / length, n.Z / length) : Vector3.up;
                    uv[v0 + i] = d.Uv[i];
                    if (colors is not null) colors[v0 + i] = d.Colors is { } c ? c[i] : Color.white;
                }
                for (int i = 0; i < d.Triangles.Length; i += 3)
                {
                    triangles[t0 + i] = v0 + d.Triangles[i];
                    triangles[t0 + i + 1] = v0 + d.Triangles[mirrored ? i + 2 : i + 1];
                    triangles[t0 + i + 2] = v0 + d.Triangles[mirrored ? i + 1 : i + 2];
                }
                v0 += d.Vertices.Length;
                t0 += d.Triangles.Length;
            }
            var merged = new Mesh(Name);
            merged.SetData(vertices, triangles, normals, uv, colors);
            return merged;
        }
        catch (Exception e)
        {
            // Drawn one by one, as if never merged; the scene shows the same.
            Failure = $"{e.GetType().Name}: {e.Message}";
            dissolved = true;
            return null;
        }
    }

    private static System.Numerics.Vector3 Numerics(Vector3 v) => new(v.x, v.y, v.z);

    public override string ToString() => Name;
}
