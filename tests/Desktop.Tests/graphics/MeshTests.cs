/*
 * Checks the geometry that the Mesh factories build and the rules SetData enforces. The shape
 * tests share one table of meshes and judge them by triangle winding, normals and edge pairing,
 * not by fixed vertex lists. The remaining tests cover copying, bounds, normals and version
 * counting, then the refusal of bad arrays and impossible dimensions. A refused SetData must leave
 * the triangle count and the version as they were.
 */
namespace HazardRide.Desktop.Tests.Graphics;

using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

public class MeshTests
{
    /// <summary>
    /// The function gives an inner reference point, so that outwards can be tested on shapes that
    /// are not convex about the origin. For the capsule, height 3 less two radii of 0.5 leaves a
    /// core segment from y = -1 to 1, hence the clamp. For the torus it is the nearest point on the
    /// ring of radius 2. The plane has no inside, so a point one unit below stands in and its faces
    /// must point up.
    /// </summary>
    public static TheoryData<string, Mesh, Func<Vector3, Vector3>> Shapes => new()
    {
        // Each with the point its surface faces away from, for a point on the surface.
        { "box", Mesh.Box(new Vector3(2, 1, 3)), _ => Vector3.zero },
        { "sphere", Mesh.Sphere(1.5f, 10, 6), _ => Vector3.zero },
        { "cylinder", Mesh.Cylinder(0.5f, 3f, 9), _ => Vector3.zero },
        { "cone", Mesh.Cone(1f, 2f, 7), _ => Vector3.zero },
        { "capsule", Mesh.Capsule(0.5f, 3f, 8, 3), p => new Vector3(0, Maths.Clamp(p.y, -1f, 1f), 0) },
        { "torus", Mesh.Torus(2f, 0.5f, 12, 6), p => new Vector3(p.x, 0, p.z).normalized * 2f },
        { "plane", Mesh.Plane(3f, 2f, 3, 2), p => p - Vector3.up },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Front_faces_and_normals_point_out_of_every_shape(string name, Mesh mesh, Func<Vector3, Vector3> inside)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The cross product fixes the winding rule: seen through this formula, a, b, c must
            // give a vector that leaves the surface. A near-zero length means a collapsed triangle
            // with no direction to test, so that is ruled out first.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.sqrMagnitude > 1e-12f, $"{name}: triangle {i / 3} is degenerate");
            Vector3 centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centre - inside(centre)) > 0f, $"{name}: triangle {i / 3} faces inwards");
            // Only the sign is compared, since a smooth normal may lean away from its flat face
            // but must stay on the same side of it.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(n[t[i + k]], face) > 0f, $"{name}: a normal of triangle {i / 3} disagrees with its face");
        }
    }

    /// <summary>
    /// The plane is left out because its border edges belong to one triangle and would have no
    /// twin.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("capsule")]
    [InlineData("torus")]
    public void Closed_shapes_have_no_holes(string name)
    {
        var mesh = Shapes.Single(row => (string)row[0] == name)[1] as Mesh;
        // Every edge, taken by position, is used once in each direction.
        var edges = new Dictionary<(Vector3Key, Vector3Key), int>();
        var v = mesh!.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: k = 0, 1, 2 gives the corner pairs 0-1, 1-2 and
                // 2-0.
                var e = (new Vector3Key(v[t[i + k]]), new Vector3Key(v[t[i + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 would mean two triangles run along the edge in the same direction, as
            // with a doubled face or a neighbour wound the other way.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{name}: an edge has no twin, so the surface has a hole");
        }
    }

    /// <summary>
    /// Vertices are matched by position, not by index, because corners at one place may be stored
    /// several times with different normals. Rounding to steps of 0.0001 lets tiny float
    /// differences compare equal, so 0.50001 and 0.5 both become 5000.
    /// </summary>
    private readonly record struct Vector3Key(int X, int Y, int Z)
    {
        public Vector3Key(Vector3 v) : this((int)MathF.Round(v.x * 1e4f), (int)MathF.Round(v.y * 1e4f), (int)MathF.Round(v.z * 1e4f)) { }
    }

    [Fact]
    public void Set_data_keeps_a_copy_computes_bounds_and_smooth_normals_and_bumps_the_version()
    {
        var mesh = new Mesh("quad");
        var verts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) };
        mesh.SetData(verts, new[] { 0, 1, 2, 0, 2, 3 });
        // The caller's array is changed after SetData, so the zero vertex read back below shows
        // that the mesh holds its own copy.
        verts[0] = new Vector3(9, 9, 9);
        Assert.Equal(1, mesh.Version);
        Assert.Equal(Vector3.zero, mesh.Vertices[0]);
        Assert.Equal(new Vector3(1, 0, 1), mesh.BoundsMax);
        foreach (var n in mesh.Normals) Assert.Equal(Vector3.up, n);
        mesh.RecalculateNormals();
        Assert.Equal(2, mesh.Version);
    }

    /// <summary>
    /// Each row carries one defect. With three vertices the valid indices are 0 to 2, which is why
    /// 3 is the smallest index that must fail.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadData => new()
    {
        { "not whole triangles", m => m.SetData(new Vector3[3], new[] { 0, 1 }) },
        { "index past the vertices", m => m.SetData(new Vector3[3], new[] { 0, 1, 3 }) },
        { "negative index", m => m.SetData(new Vector3[3], new[] { 0, -1, 2 }) },
        { "non-finite vertex", m => m.SetData(new[] { Vector3.zero, Vector3.one, new Vector3(float.NaN, 0, 0) }, new[] { 0, 1, 2 }) },
        { "normals for other vertices", m => m.SetData(new Vector3[3], new[] { 0, 1, 2 }, normals: new Vector3[2]) },
        { "uv for other vertices", m => m.SetData(new Vector3[3], new[] { 0, 1, 2 }, uv: new Vector2[4]) },
        { "colours for other vertices", m => m.SetData(new Vector3[3], new[] { 0, 1, 2 }, colors: new Color[1]) },
        { "infinite normal", m => m.SetData(new Vector3[3], new[] { 0, 1, 2 }, normals: new[] { Vector3.up, Vector3.up, Vector3.positiveInfinity }) },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_geometry_is_refused_and_the_mesh_keeps_what_it_had(string _, Action<Mesh> set)
    {
        var mesh = Mesh.Box(1f);
        int triangles = mesh.TriangleCount, version = mesh.Version;
        // Assert.Throws accepts this exact exception type and not a derived one, so SetData must
        // throw ArgumentException itself.
        Assert.Throws<ArgumentException>(() => set(mesh));
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(version, mesh.Version);
    }

    [Theory]
    [InlineData("sphere radius 0")]
    [InlineData("sphere 2 segments")]
    [InlineData("capsule shorter than its caps")]
    [InlineData("torus tube as wide as the ring")]
    [InlineData("box with no depth")]
    [InlineData("plane with no cells")]
    public void Impossible_shapes_are_refused(string what)
    {
        // The capsule of radius 1 needs a height of at least 2 for its two caps, so 1.5 cannot
        // work. The last arm catches any other text, so a new InlineData name needs its own arm or
        // it will test the plane again.
        Action make = what switch
        {
            "sphere radius 0" => () => Mesh.Sphere(0f),
            "sphere 2 segments" => () => Mesh.Sphere(1f, 2),
            "capsule shorter than its caps" => () => Mesh.Capsule(1f, 1.5f),
            "torus tube as wide as the ring" => () => Mesh.Torus(1f, 1f),
            "box with no depth" => () => Mesh.Box(new Vector3(1, 1, 0)),
            _ => () => Mesh.Plane(1f, 1f, 0, 1),
        };
        Assert.ThrowsAny<ArgumentException>(make);
    }
}
