namespace HazardRide.Game.Content.Environment;

using HazardRide.Game.Content.Level;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Where the tracks of a world run, as a coarse grid of the ground: props ask it whether a spot
/// is clear of every track (fences and a margin included) in constant time.
/// </summary>
internal sealed class TrackMap
{
    private const float Cell = 2f;
    private readonly float x0, z0;
    private readonly int nx, nz;
    private readonly bool[] taken;

    public TrackMap(World world, IEnumerable<Track> tracks, float clearance)
    {
        x0 = world.FlatMin.x - world.Margin;
        z0 = world.FlatMin.y - world.Margin;
        nx = (int)MathF.Ceiling((world.FlatMax.x - world.FlatMin.x + 2f * world.Margin) / Cell);
        nz = (int)MathF.Ceiling((world.FlatMax.y - world.FlatMin.y + 2f * world.Margin) / Cell);
        taken = new bool[nx * nz];
        float reach = Track.FenceOffset + clearance;
        int r = (int)MathF.Ceiling(reach / Cell) + 1;
        foreach (var track in tracks)
            foreach (var (_, pose) in track.Samples(track.FirstS, track.LastS, Cell))
            {
                int ci = (int)((pose.Position.x - x0) / Cell), cj = (int)((pose.Position.z - z0) / Cell);
                for (int j = cj - r; j <= cj + r; j++)
                    for (int i = ci - r; i <= ci + r; i++)
                    {
                        if (i < 0 || j < 0 || i >= nx || j >= nz) continue;
                        float cx = x0 + (i + 0.5f) * Cell - pose.Position.x, cz = z0 + (j + 0.5f) * Cell - pose.Position.z;
                        // The cell's centre within reach, widened by half the cell's diagonal.
                        if (cx * cx + cz * cz <= (reach + Cell * 0.71f) * (reach + Cell * 0.71f)) taken[j * nx + i] = true;
                    }
            }
    }

    /// <summary>True when nothing of any track (its fences and the clearance) lies at this point.</summary>
    public bool Clear(float x, float z)
    {
        int i = (int)MathF.Floor((x - x0) / Cell), j = (int)MathF.Floor((z - z0) / Cell);
        if (i < 0 || j < 0 || i >= nx || j >= nz) return true;
        return !taken[j * nx + i];
    }

    /// <summary>True when a disc of the given radius around the point is clear.</summary>
    public bool Clear(Vector3 p, float radius) =>
        Clear(p.x, p.z) && Clear(p.x + radius, p.z) && Clear(p.x - radius, p.z) && Clear(p.x, p.z + radius) && Clear(p.x, p.z - radius);
}
