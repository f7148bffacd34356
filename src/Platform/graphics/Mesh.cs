namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Mathematics;

/// <summary>
/// Triangle geometry in the engine's frame (y up, z forward, x right), shared by any number of
/// <see cref="MeshRenderer"/>s. A triangle's front face is the one its normal
/// <c>Vector3.Cross(b - a, c - a)</c> points out of (clockwise seen from the front in this
/// left-handed frame); the renderer culls back faces. Texture coordinates run from (0, 0) at the
/// bottom left of a picture to (1, 1) at its top right.
/// <para>Change the geometry only through <see cref="SetData"/>: it validates the arrays and bumps
/// <see cref="Version"/>, which tells the renderer to upload the mesh again.</para>
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[]? colors;
    private int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> Uv => uv;
    /// <summary>Per-vertex colours multiplied with the material colour, or empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => colors;
    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>The arrays as they stand: <see cref="SetData"/> replaces them and never writes into them, so a snapshot stays whole on another thread.</summary>
    internal (Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[]? Colors, int[] Triangles) Arrays => (vertices, normals, uv, colors, triangles);

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Smallest corner of the box around every vertex (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; private set; }
    /// <summary>Largest corner of the box around every vertex (zero for an empty mesh).</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Replaces the geometry. Normals default to smooth normals computed from the triangles,
    /// texture coordinates to (0, 0). Throws <see cref="ArgumentException"/> when the arrays do not
    /// fit together or hold non-finite numbers; the mesh is left unchanged then.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {triangles.Length} indices is not a whole number of triangles", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{Name}': index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        foreach (var v in vertices)
            if (!v.IsFinite) throw new ArgumentException($"mesh '{Name}': non-finite vertex {v}", nameof(vertices));
        CheckLength(normals, vertices.Length, nameof(normals));
        CheckLength(uv, vertices.Length, nameof(uv));
        CheckLength(colors, vertices.Length, nameof(colors));
        if (normals is not null)
            foreach (var n in normals)
                if (!n.IsFinite) throw new ArgumentException($"mesh '{Name}': non-finite normal {n}", nameof(normals));

        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
        this.normals = normals is not null ? (Vector3[])normals.Clone() : SmoothNormals(this.vertices, this.triangles);
        this.uv = uv is not null ? (Vector2[])uv.Clone() : new Vector2[vertices.Length];
        this.colors = colors is not null ? (Color[])colors.Clone() : null;

        Vector3 min = vertices.Length > 0 ? vertices[0] : Vector3.zero, max = min;
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
        Version++;
    }

    /// <summary>Replaces the normals with smooth ones averaged from the triangles around each vertex.</summary>
    public void RecalculateNormals() => SetData(vertices, triangles, SmoothNormals(vertices, triangles), uv, colors);

    private void CheckLength<T>(T[]? array, int count, string name)
    {
        if (array is not null && array.Length != count)
            throw new ArgumentException($"mesh '{Name}': {array.Length} {name} for {count} vertices", name);
    }

    private static Vector3[] SmoothNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Not normalised: larger triangles weigh more, which keeps long thin slivers from tilting the result.
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].sqrMagnitude > 0f ? n[i].normalized : Vector3.up;
        return n;
    }

    // ---- procedural shapes, centred on the origin ----

    /// <summary>A box of the given size.</summary>
    public static Mesh Box(Vector3 size) => MeshShapes.Box(size);
    /// <summary>A cube with sides of the given length.</summary>
    public static Mesh Box(float size = 1f) => MeshShapes.Box(new Vector3(size, size, size));
    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) => MeshShapes.Sphere(radius, segments, rings);
    /// <summary>A capped cylinder standing along y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) => MeshShapes.Cylinder(radius, radius, height, segments);
    /// <summary>A capped cone standing along y, its tip at the top.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) => MeshShapes.Cylinder(radius, 0f, height, segments);
    /// <summary>A capsule standing along y; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8) => MeshShapes.Capsule(radius, height, segments, capRings);
    /// <summary>A ring around y.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.15f, int segments = 32, int tubeSegments = 12) => MeshShapes.Torus(radius, tubeRadius, segments, tubeSegments);
    /// <summary>A flat rectangle in the x-z plane facing up, split into a grid of quads.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1) => MeshShapes.Plane(width, depth, cellsX, cellsZ);
}
