/*
 * Generates the vertices, normals, texture coordinates and triangle indices behind the shape
 * factories of Mesh. Each shape method checks its sizes and counts first, then either writes quads
 * straight into a Builder (box, plane) or describes a cross-section as profile points and hands it
 * to Lathe (sphere, capsule, cylinder, cone, torus). Both routes end in Builder.Build, which gives
 * the result to Mesh.SetData. No state outlives a call: each mesh gets its own Builder. The order
 * of adding vertices matters, since Plane and Lathe compute their indices from it.
 */
namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Mathematics;

/// <summary>
/// Builders of the procedural meshes. Round shapes are lathes: a profile in the (radius, y) plane
/// turned once around y. A profile runs upwards on the outside of the shape, so that the quad from
/// one profile point to the next and on to the next angle is a front face.
/// </summary>
internal static class MeshShapes
{
    /// <summary>
    /// The normal is stored as a radial and a vertical part so that Lathe can turn it around y
    /// together with the point; V is the texture coordinate along the profile.
    /// </summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY, float V);

    private sealed class Builder
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> Triangles = new();

        /// <summary>
        /// Grows the three vertex lists together, so one index addresses all of them.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Vertices.Add(p); Normals.Add(n); Uv.Add(uv);
            return Vertices.Count - 1;
        }

        /// <summary>Two triangles, corners as seen from the front: bottom left, top left, top right, bottom right.</summary>
        public void Quad(int bl, int tl, int tr, int br, bool dropTop = false, bool dropBottom = false)
        {
            // Both triangles run clockwise seen from the front, which keeps them from being
            // culled. When the two top corners coincide the first triangle has no area, and when
            // the two bottom corners do, the second has none.
            if (!dropTop) { Triangles.Add(bl); Triangles.Add(tl); Triangles.Add(tr); }
            if (!dropBottom) { Triangles.Add(bl); Triangles.Add(tr); Triangles.Add(br); }
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            // Passing explicit normals keeps SetData from averaging its own, which would treat the
            // duplicated vertices along a lathe's seam as separate edges and shade them
            // differently.
            m.SetData(Vertices.ToArray(), Triangles.ToArray(), Normals.ToArray(), Uv.ToArray());
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size.x, "box width"); RequirePositive(size.y, "box height"); RequirePositive(size.z, "box depth");
        var b = new Builder();
        Vector3 h = size * 0.5f;
        // Every face gets four vertices of its own, 24 in all, because corners shared between
        // faces could not hold a separate flat normal for each.
        Span<(Vector3 Normal, Vector3 Up)> faces = stackalloc (Vector3, Vector3)[]
        {
            (Vector3.right, Vector3.up), (Vector3.left, Vector3.up),
            (Vector3.forward, Vector3.up), (Vector3.back, Vector3.up),
            (Vector3.up, Vector3.forward), (Vector3.down, Vector3.forward),
        };
        foreach (var (n, up) in faces)
        {
            // Right as seen by someone facing the face from outside.
            Vector3 right = Vector3.Cross(up, -n);
            // For size (2, 4, 6) the +x face has c = (1, 0, 0), r = (0, 0, 3) and u = (0, 2, 0),
            // so its bottom left corner is (1, -2, -3).
            Vector3 c = Vector3.Scale(n, h), r = Vector3.Scale(right, h), u = Vector3.Scale(up, h);
            int bl = b.Add(c - r - u, n, new Vector2(0, 0));
            int tl = b.Add(c - r + u, n, new Vector2(0, 1));
            int tr = b.Add(c + r + u, n, new Vector2(1, 1));
            int br = b.Add(c + r - u, n, new Vector2(1, 0));
            b.Quad(bl, tl, tr, br);
        }
        return b.Build("Box");
    }

    public static Mesh Plane(float width, float depth, int cellsX, int cellsZ)
    {
        RequirePositive(width, "plane width"); RequirePositive(depth, "plane depth");
        RequireCount(cellsX, 1, "plane cells along x"); RequireCount(cellsZ, 1, "plane cells along z");
        var b = new Builder();
        for (int k = 0; k <= cellsZ; k++)
            for (int i = 0; i <= cellsX; i++)
            {
                float u = (float)i / cellsX, v = (float)k / cellsZ;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.up, new Vector2(u, v));
            }
        int row = cellsX + 1;
        for (int k = 0; k < cellsZ; k++)
            for (int i = 0; i < cellsX; i++)
            {
                // Vertices lie row by row along x, so adding row steps one cell towards +z. With
                // cellsX = 2 a row holds 3, and cell i = 1, k = 1 uses corners 4, 7, 8 and 5.
                int bl = k * row + i;
                b.Quad(bl, bl + row, bl + row + 1, bl + 1);
            }
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        RequirePositive(radius, "sphere radius");
        // With a single ring both profile points would be poles, and Lathe would drop every
        // triangle.
        RequireCount(segments, 3, "sphere segments"); RequireCount(rings, 2, "sphere rings");
        var profile = new ProfilePoint[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float phi = (-90f + 180f * j / rings) * Maths.Deg2Rad;
            // The cosine of a rounded 90 degrees is not exactly 0, but Lathe finds the poles by
            // comparing the radius with exactly 0.
            float c = j == 0 || j == rings ? 0f : MathF.Cos(phi), s = MathF.Sin(phi);
            profile[j] = new(radius * c, radius * s, c, s, (float)j / rings);
        }
        return Lathe("Sphere", segments, profile);
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        RequirePositive(radius, "capsule radius");
        if (!(height >= 2f * radius) || !float.IsFinite(height)) throw new ArgumentOutOfRangeException(nameof(height), height, "capsule height must be at least twice its radius");
        RequireCount(segments, 3, "capsule segments"); RequireCount(capRings, 1, "capsule cap rings");
        // Half the length of the straight part; it is 0 when the height is twice the radius, which
        // leaves a sphere.
        float halfCore = height * 0.5f - radius;
        var profile = new List<ProfilePoint>();
        for (int half = 0; half < 2; half++)
            for (int j = 0; j <= capRings; j++)
            {
                // The lower half runs from -90 to 0 degrees and the upper from 0 to 90. The
                // equator thus appears twice, at -halfCore and +halfCore, and the quads between
                // those two points form the straight side.
                float deg = half == 0 ? -90f + 90f * j / capRings : 90f * j / capRings;
                float phi = deg * Maths.Deg2Rad;
                float c = MathF.Abs(deg) == 90f ? 0f : MathF.Cos(phi), s = MathF.Sin(phi);
                float y = radius * s + (half == 0 ? -halfCore : halfCore);
                profile.Add(new(radius * c, y, c, s, y / height + 0.5f));
            }
        return Lathe("Capsule", segments, profile.ToArray());
    }

    /// <summary>A cylinder, or a cone when the top radius is 0, with flat caps.</summary>
    public static Mesh Cylinder(float bottomRadius, float topRadius, float height, int segments)
    {
        RequirePositive(bottomRadius, "bottom radius");
        if (!(topRadius >= 0f) || !float.IsFinite(topRadius)) throw new ArgumentOutOfRangeException(nameof(topRadius), topRadius, "top radius must be finite and not negative");
        RequirePositive(height, "height"); RequireCount(segments, 3, "segments");
        float h = height * 0.5f;
        // The side's normal leans up by the slope of a cone.
        float len = MathF.Sqrt(height * height + (bottomRadius - topRadius) * (bottomRadius - topRadius));
        // Bottom radius 3, top radius 0 and height 4 give len = 5 and the unit normal (0.8, 0.6).
        float nr = height / len, ny = (bottomRadius - topRadius) / len;
        // Caps and side are separate strips, so the rim vertices are doubled and the edge stays
        // sharp instead of blending the two normals.
        var strips = new List<ProfilePoint[]>
        {
            new ProfilePoint[] { new(0f, -h, 0f, -1f, 0f), new(bottomRadius, -h, 0f, -1f, 0f) },
            new ProfilePoint[] { new(bottomRadius, -h, nr, ny, 0f), new(topRadius, h, nr, ny, 1f) },
        };
        // A cone needs no top cap: both of its points would lie on the axis.
        if (topRadius > 0f) strips.Add(new ProfilePoint[] { new(topRadius, h, 0f, 1f, 1f), new(0f, h, 0f, 1f, 1f) });
        return Lathe(topRadius > 0f ? "Cylinder" : "Cone", segments, strips.ToArray());
    }

    public static Mesh Torus(float radius, float tubeRadius, int segments, int tubeSegments)
    {
        RequirePositive(radius, "torus radius"); RequirePositive(tubeRadius, "torus tube radius");
        if (tubeRadius >= radius) throw new ArgumentOutOfRangeException(nameof(tubeRadius), tubeRadius, "the tube must be thinner than the ring's radius");
        RequireCount(segments, 3, "torus segments"); RequireCount(tubeSegments, 3, "torus tube segments");
        // The last point repeats the first with V = 1 instead of 0, so the texture closes around
        // the tube. The tube being thinner than the ring keeps every radius above 0, so no
        // triangle is dropped.
        var profile = new ProfilePoint[tubeSegments + 1];
        for (int j = 0; j <= tubeSegments; j++)
        {
            // Starts at the bottom of the tube and climbs its outer side first.
            float a = (-90f + 360f * j / tubeSegments) * Maths.Deg2Rad;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            profile[j] = new(radius + tubeRadius * c, tubeRadius * s, c, s, (float)j / tubeSegments);
        }
        return Lathe("Torus", segments, profile);
    }

    private static Mesh Lathe(string name, int segments, params ProfilePoint[][] strips)
    {
        var b = new Builder();
        foreach (var strip in strips)
        {
            // Indices of a strip count from here, as earlier strips have already filled the lists.
            int first = b.Vertices.Count;
            for (int i = 0; i <= segments; i++)
            {
                // The loop includes i = segments, a second column where the first one stands, so
                // that u can reach 1 there rather than jump back to 0.
                float t = (float)i / segments, theta = t * 2f * MathF.PI;
                // Angle 0 faces -z and grows towards +x: "right" as seen from outside.
                float sx = MathF.Sin(theta), cz = -MathF.Cos(theta);
                foreach (var p in strip)
                    b.Add(new Vector3(p.Radius * sx, p.Y, p.Radius * cz),
                          new Vector3(p.NormalRadial * sx, p.NormalY, p.NormalRadial * cz).normalized,
                          new Vector2(t, p.V));
            }
            int n = strip.Length;
            for (int i = 0; i < segments; i++)
                for (int j = 0; j + 1 < n; j++)
                {
                    // Each column holds n vertices, so adding n moves to the next angle and adding
                    // 1 climbs the profile. With first = 0, n = 3, i = 1 and j = 0 the corners are
                    // bl = 3, tl = 4, br = 6 and tr = 7.
                    int bl = first + i * n + j, tl = bl + 1, br = bl + n, tr = br + 1;
                    // A profile point on the axis collapses its side of the quad to a point.
                    b.Quad(bl, tl, tr, br, dropTop: strip[j + 1].Radius == 0f, dropBottom: strip[j].Radius == 0f);
                }
        }
        return b.Build(name);
    }

    private static void RequirePositive(float v, string what)
    {
        // NaN fails the comparison as well, and the second test stops positive infinity.
        if (!(v > 0f) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(what, v, $"{what} must be positive and finite");
    }

    private static void RequireCount(int v, int min, string what)
    {
        if (v < min) throw new ArgumentOutOfRangeException(what, v, $"{what} must be at least {min}");
    }
}
