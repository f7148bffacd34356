namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Static scenery made of triangles (terrain, ramps): a mesh or a height field in the object's
/// local space. A triangle faces the side its normal Cross(b − a, c − a) points to; rays and
/// contacts from behind pass through. Mesh colliders never move with a body: one under a
/// <see cref="Rigidbody"/> still stays static scenery that follows its own transform.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();
    private Task<TriangleMesh?>? prepared;

    /// <summary>Number of triangles in the mesh.</summary>
    public int TriangleCount => indices.Length / 3;

    /// <summary>Sets the triangles: three indices into <paramref name="vertices"/> per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("the index count must be a multiple of three", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, "index outside the vertex array");
        foreach (var v in vertices)
            if (!PhysicsGuard.Finite(v, this, "mesh vertex")) return;
        this.vertices = (Vector3[])vertices.Clone();
        this.indices = (int[])indices.Clone();
        prepared = null;
        ShapeChanged();
    }

    /// <summary>
    /// Starts making the collision mesh of the triangles set last, for a collider at scale one, on
    /// another thread: a big mesh (a terrain) takes milliseconds to make, which its switching on
    /// then does not have to pay. A scene builder yields the task before its scene comes in. At
    /// another scale, or with the triangles set again, the collider makes its mesh itself.
    /// </summary>
    public Task PrepareAsync()
    {
        var (v, i) = (vertices, indices);
        var task = Task.Run(() => MakeMesh(v, i, Vector3.one, out _));
        prepared = task;
        return task;
    }

    private static TriangleMesh? MakeMesh(Vector3[] vertices, int[] indices, Vector3 scale, out string? failure)
    {
        failure = null;
        if (indices.Length == 0) return null;
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = Vector3.Scale(vertices[i], scale).ToJ();
        try { return new TriangleMesh(scaled, indices, ignoreDegenerated: true); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Sets a height field: <paramref name="heights"/>[x, z] is the surface height at local
    /// (x · cellSize, z · cellSize); two up-facing triangles per cell.
    /// </summary>
    public void SetHeightField(float[,] heights, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("a height field needs at least 2 × 2 samples", nameof(heights));
        if (!PhysicsGuard.Positive(cellSize, this, "height field cell size")) return;
        var v = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                v[x * nz + z] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int p00 = x * nz + z, p10 = p00 + nz, p01 = p00 + 1, p11 = p10 + 1;
                idx[k++] = p00; idx[k++] = p01; idx[k++] = p10;
                idx[k++] = p10; idx[k++] = p01; idx[k++] = p11;
            }
        SetMesh(v, idx);
    }

    internal override bool StaticOnly => true;
    internal override Vector3 ShapeCenter => Vector3.zero;

    internal override bool CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return false;
        TriangleMesh? mesh;
        string? failure = null;
        // Made ahead for this scale (waiting here if it is still being made), else made now.
        if (prepared is { } ready && scale == Vector3.one && ready.Result is { } made) mesh = made;
        else mesh = MakeMesh(vertices, indices, scale, out failure);
        if (mesh is null)
        {
            PhysicsGuard.Refuse(this, "mesh", failure ?? "no triangles", "the triangles cannot form a mesh");
            return false;
        }
        int n = mesh.Indices.Length;
        if (n == 0) { PhysicsGuard.Refuse(this, "mesh", "no triangles", "every triangle has zero area"); return false; }
        for (int i = 0; i < n; i++) into.Add(new TrianglePart(this, mesh, i));
        return true;
    }
}
