namespace HazardRide.Desktop.Render;

using Raylib_cs;
using EMesh = HazardRide.Platform.Graphics.Mesh;

/// <summary>Engine meshes uploaded to the GPU.</summary>
internal sealed unsafe class GpuMeshCache : GpuCache<EMesh, Mesh>
{
    /// <summary>The uploaded form of a mesh; false for an empty mesh (nothing to draw).</summary>
    public bool TryGet(EMesh mesh, out Mesh gpu)
    {
        if (mesh.TriangleCount == 0) { gpu = default; return false; }
        gpu = GetOrUpload(mesh);
        return true;
    }

    /// <summary>Whether the mesh is on the GPU as it stands now (drawing it uploads nothing).</summary>
    public bool IsCurrent(EMesh mesh) => IsUploaded(mesh, mesh.Version);

    protected override int VersionOf(EMesh source) => source.Version;
    protected override void Release(Mesh gpu) => Raylib.UnloadMesh(gpu);

    protected override Mesh Upload(EMesh source)
    {
        var v = source.Vertices;
        var n = source.Normals;
        var uv = source.Uv;
        var col = source.Colors;
        var tris = source.Triangles;
        // Raylib indexes with 16 bits; bigger meshes are sent as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;

        var mesh = new Mesh(count, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (col.Length > 0) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();

        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tris[i - i % 3 + TriangleSlot(i % 3)];
            mesh.Vertices[i * 3] = v[s].x; mesh.Vertices[i * 3 + 1] = v[s].y; mesh.Vertices[i * 3 + 2] = v[s].z;
            mesh.Normals[i * 3] = n[s].x; mesh.Normals[i * 3 + 1] = n[s].y; mesh.Normals[i * 3 + 2] = n[s].z;
            var t = GlFrame.TexCoord(uv[s]);
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
            if (col.Length > 0)
            {
                var c = col[s];
                mesh.Colors[i * 4] = ToByte(c.r); mesh.Colors[i * 4 + 1] = ToByte(c.g);
                mesh.Colors[i * 4 + 2] = ToByte(c.b); mesh.Colors[i * 4 + 3] = ToByte(c.a);
            }
        }
        if (indexed)
            for (int t = 0; t < tris.Length; t += 3)
            {
                var (a, b, c) = GlFrame.Triangle(tris[t], tris[t + 1], tris[t + 2]);
                mesh.Indices[t] = (ushort)a; mesh.Indices[t + 1] = (ushort)b; mesh.Indices[t + 2] = (ushort)c;
            }

        Raylib.UploadMesh(ref mesh, false);
        // The GPU holds the data now. Raylib still looks at the index pointer to choose an indexed
        // draw, so that array stays; the others are not needed for drawing.
        FreeCpu(ref mesh.Vertices); FreeCpu(ref mesh.Normals); FreeCpu(ref mesh.TexCoords);
        FreeCpu(ref mesh.Colors);
        return mesh;
    }

    /// <summary>Which engine corner feeds GL corner k of a triangle (the winding swap of <see cref="GlFrame.Triangle"/>).</summary>
    private static int TriangleSlot(int k)
    {
        var (a, b, c) = GlFrame.Triangle(0, 1, 2);
        return k == 0 ? a : k == 1 ? b : c;
    }

    private static void FreeCpu<T>(ref T* p) where T : unmanaged
    {
        if (p is null) return;
        Raylib.MemFree(p);
        p = null;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
