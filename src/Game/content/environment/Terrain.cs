namespace HazardRide.Game.Content.Environment;

using HazardRide.Platform.Mathematics;

/// <summary>
/// The land of a world as a grid of quads at <see cref="World.Height"/>. The grid's lines run
/// along the flat ground's edges and the river's banks, so the flat part and the valley start
/// exactly there; they are close where the land bends (beside the flat ground) and wider far
/// out, where the fog swallows the detail. Two triangles per quad, their fronts facing up.
/// </summary>
internal static class Terrain
{
    public static (Vector3[] Vertices, int[] Triangles, Color[] Colors) Grid(World world)
    {
        var xs = Lines(world.FlatMin.x, world.FlatMax.x, world.Margin, flatCell: 20f, nearCell: 5f);
        var zBreaks = new List<float>();
        if (world.River is var (r0, r1)) { zBreaks.Add(r0); zBreaks.Add(r1); }
        var zs = Lines(world.FlatMin.y, world.FlatMax.y, world.Margin, flatCell: 10f, nearCell: 5f, zBreaks);
        int nx = xs.Length, nz = zs.Length;
        var vertices = new Vector3[nx * nz];
        var colors = new Color[vertices.Length];
        var p = world.Palette;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float x = xs[i], z = zs[j];
                float h = world.Height(x, z);
                vertices[j * nx + i] = new Vector3(x, h, z);
                colors[j * nx + i] = Tint(world, x, z, h);
            }
        var triangles = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                // Front faces point up: clockwise seen from above in this frame.
                triangles[k++] = a; triangles[k++] = c; triangles[k++] = d;
                triangles[k++] = a; triangles[k++] = d; triangles[k++] = b;
            }
        return (vertices, triangles, colors);
    }

    /// <summary>
    /// The vertex colour: white (the ground material's own colour) with a little noise on the
    /// flat, turning towards the palette's hill colour with height; the river bed sandy.
    /// </summary>
    private static Color Tint(World world, float x, float z, float h)
    {
        float n = 0.92f + 0.16f * Noise.Perlin(x * 0.07f, z * 0.07f);
        if (h < -1f) return new Color(1.05f, 0.98f, 0.80f);
        var ground = world.Palette.Ground;
        var hills = world.Palette.Hills;
        float t = Maths.Clamp01(h / 12f);
        // As a multiplier of the ground colour, so the flat ground keeps exactly its own colour.
        var target = new Color(hills.r / ground.r, hills.g / ground.g, hills.b / ground.b);
        return new Color(n * Maths.Lerp(1f, target.r, t), n * Maths.Lerp(1f, target.g, t), n * Maths.Lerp(1f, target.b, t));
    }

    /// <summary>Grid lines across one axis: coarse over the flat part, fine beside it, widening outwards.</summary>
    private static float[] Lines(float flatMin, float flatMax, float margin, float flatCell, float nearCell, List<float>? breaks = null)
    {
        var inner = new SortedSet<float> { flatMin, flatMax };
        int n = Math.Max(1, (int)MathF.Round((flatMax - flatMin) / flatCell));
        for (int i = 1; i < n; i++) inner.Add(flatMin + (flatMax - flatMin) * i / n);
        if (breaks is not null)
            foreach (float b in breaks)
            {
                // Fine lines round a break (a river bank) so its valley has its shape.
                for (float d = -30f; d <= 30f; d += nearCell) inner.Add(b + d);
                inner.RemoveWhere(v => v > b - nearCell && v < b + nearCell && v != b);
                inner.Add(b);
            }
        var lines = new List<float>(inner);
        // Outwards from each edge: steps growing from nearCell by a quarter each time.
        float step = nearCell, at = 0f;
        var outer = new List<float>();
        while (at < margin)
        {
            at = MathF.Min(margin, at + step);
            outer.Add(at);
            step *= 1.25f;
        }
        foreach (float d in outer) { lines.Add(flatMin - d); lines.Add(flatMax + d); }
        lines.Sort();
        return lines.Where(v => v >= flatMin - margin && v <= flatMax + margin).Distinct().ToArray();
    }
}
