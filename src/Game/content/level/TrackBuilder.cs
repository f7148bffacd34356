namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content;
using HazardRide.Game.Content.Environment;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The fixed parts of a level's track, under one "Track" object of the level: the dirt, the
/// fences along both sides with the walls closing either end, the jumps, gaps, chicane barriers
/// and logs. None of it moves, so all of it can be drawn as static scenery.
/// </summary>
internal static class TrackBuilder
{
    /// <summary>Where the dirt is drawn, above the flat ground and under the wheels' contact with it.</summary>
    private const float DirtHeight = 0.01f;

    public static Transform Build(Transform activity, LevelPlan plan, Looks look)
    {
        var root = new SceneObject("Track", activity).Transform;
        Dirt(root, plan, look);
        Fences(root, plan, look);
        foreach (var jump in plan.Jumps) TableTop(root, plan.Track, look, jump);
        foreach (var gap in plan.Gaps) GapJump(root, plan.Track, look, gap);
        foreach (var barrier in plan.Chicane) ChicaneBarrier(root, plan.Track, look, barrier);
        foreach (float s in plan.Logs) Log(root, plan.Track, look, s);
        return root;
    }

    /// <summary>The stretches of the fenced track that lie on flat ground, broken where a river crosses it.</summary>
    public static IEnumerable<(float From, float To)> OnLand(LevelPlan plan)
    {
        var track = plan.Track;
        float from = track.FirstS;
        bool wet = false;
        for (float s = track.FirstS; s <= track.LastS; s += 0.25f)
        {
            bool inRiver = plan.World.InRiver(track.At(s).Position.z);
            if (inRiver == wet) continue;
            if (inRiver) yield return (from, s);
            else from = s;
            wet = inRiver;
        }
        if (!wet) yield return (from, track.LastS);
    }

    /// <summary>The dirt as one strip of quads following the line, a little wider than the rideable track.</summary>
    private static void Dirt(Transform root, LevelPlan plan, Looks look)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float half = Track.HalfWidth + 0.3f;
        foreach (var (from, to) in OnLand(plan))
        {
            int first = vertices.Count;
            foreach (var (_, pose) in plan.Track.Samples(from, to, 2f))
            {
                vertices.Add(pose.Beside(-half, DirtHeight));
                vertices.Add(pose.Beside(half, DirtHeight));
            }
            for (int i = first; i + 3 < vertices.Count; i += 2)
            {
                // Left, right, next left, next right: fronts up, clockwise from above.
                triangles.AddRange([i, i + 2, i + 3, i, i + 3, i + 1]);
            }
        }
        var mesh = new Mesh("Track dirt");
        mesh.SetData(vertices.ToArray(), triangles.ToArray());
        var dirt = new SceneObject("Dirt", root);
        dirt.AddComponent<MeshRenderer>().Set(mesh, look.Track).CastShadows = false;
    }

    // ---- fences ----

    private const float FenceThickness = 1f, RailHeight = 1.1f;

    /// <summary>
    /// The fences along both sides, in pieces: up to 20 m long on straights, 4 m in turns. Each
    /// piece is a solid block from the track's edge outwards, thick enough that no bike at the
    /// game's speeds passes through in one physics step and tall enough that a bike thrown
    /// sideways off a jump beside it still meets it; where it stands above the rails a catch net
    /// shows it. Walls of the same build close the track behind the start and after the run-out.
    /// </summary>
    private static void Fences(Transform root, LevelPlan plan, Looks look)
    {
        var track = plan.Track;
        var fences = new SceneObject("Fences", root).Transform;
        foreach (var (from, to) in OnLand(plan))
            foreach (var (s0, s1) in Pieces(track, from, to))
            {
                float height = FenceHeight(plan, s0, s1);
                foreach (float side in new[] { -1f, 1f })
                {
                    var a = track.At(s0);
                    var b = track.At(s1);
                    Piece(fences, look, a.Beside(side * Track.EdgeOffset), b.Beside(side * Track.EdgeOffset), side, height, track.IsStraight(s0, s1) ? 0f : 0.3f);
                    // Posts every 4 m along the drawn fence line, a rail pair from post to post.
                    Vector3 pa = a.Beside(side * Track.FenceOffset), pb = b.Beside(side * Track.FenceOffset);
                    float length = (pb - pa).magnitude;
                    var along = Quaternion.LookRotation(pb - pa);
                    for (float p = 0f; p < length - 0.01f; p += 4f)
                        look.Part(fences, "Post", look.Cube, look.FencePost, pa + (pb - pa) * (p / length) + new Vector3(0f, height / 2f, 0f), new Vector3(0.16f, height, 0.16f), along);
                    foreach (float y in new[] { 0.45f, 0.9f })
                        look.Part(fences, "Rail", look.Cube, look.FenceRail, (pa + pb) / 2f + new Vector3(0f, y, 0f), new Vector3(0.08f, 0.12f, length + 0.1f), along);
                    if (height > RailHeight + 0.05f)
                    {
                        look.Part(fences, "Catch net", look.Cube, look.Net, (pa + pb) / 2f + new Vector3(0f, (RailHeight + height) / 2f, 0f), new Vector3(0.03f, height - RailHeight, length), along, shadows: false);
                        look.Part(fences, "Top rail", look.Cube, look.FenceRail, (pa + pb) / 2f + new Vector3(0f, height, 0f), new Vector3(0.08f, 0.1f, length + 0.1f), along);
                    }
                }
            }
        EndWall(fences, look, track.At(track.FirstS), -1f);
        EndWall(fences, look, track.At(track.LastS), 1f);
    }

    /// <summary>Pieces of fence between two distances: one per 20 m of straight at most, one per 4 m of turn.</summary>
    internal static IEnumerable<(float From, float To)> Pieces(Track track, float from, float to)
    {
        var breaks = track.LegEnds.Where(b => b > from && b < to).Prepend(from).Append(to).ToArray();
        for (int i = 0; i + 1 < breaks.Length; i++)
        {
            float a = breaks[i], b = breaks[i + 1];
            float longest = track.IsStraight(a, b) ? 20f : 4f;
            int n = Math.Max(1, (int)MathF.Ceiling((b - a) / longest - 0.001f));
            for (int k = 0; k < n; k++) yield return (a + (b - a) * k / n, a + (b - a) * (k + 1) / n);
        }
    }

    /// <summary>One solid piece whose inner face runs from <paramref name="a"/> to <paramref name="b"/> on the track's edge.</summary>
    private static void Piece(Transform parent, Looks look, Vector3 a, Vector3 b, float side, float height, float overlap)
    {
        var along = b - a;
        float length = along.magnitude;
        var rotation = Quaternion.LookRotation(along);
        var outward = rotation * Vector3.right * side;
        var centre = (a + b) / 2f + outward * (FenceThickness / 2f) + new Vector3(0f, height / 2f, 0f);
        Looks.Solid(parent, "Fence", centre, new Vector3(FenceThickness, height, length + overlap), rotation);
    }

    /// <summary>A wall across the whole track at one end: <paramref name="outward"/> −1 behind the start, +1 past the run-out.</summary>
    private static void EndWall(Transform parent, Looks look, Track.Pose pose, float outward)
    {
        float width = 2f * (Track.EdgeOffset + FenceThickness);
        var centre = pose.Position + pose.Forward * (outward * FenceThickness / 2f) + new Vector3(0f, 0.65f, 0f);
        Looks.Solid(parent, "Fence", centre, new Vector3(width, 1.3f, FenceThickness), pose.Rotation);
        foreach (float y in new[] { 0.45f, 0.9f })
            look.Part(parent, "Rail", look.Cube, look.FenceRail, pose.Position + new Vector3(0f, y, 0f), new Vector3(2f * Track.FenceOffset, 0.12f, 0.08f), pose.Rotation);
        for (float x = -Track.FenceOffset; x <= Track.FenceOffset + 0.01f; x += Track.FenceOffset / 2f)
            look.Part(parent, "Post", look.Cube, look.FencePost, pose.Beside(x, 0.65f), new Vector3(0.16f, 1.3f, 0.16f), pose.Rotation);
    }

    /// <summary>
    /// Height of the solid fence over a stretch: 1.3 m, or 1.6 m above the top of a jump or gap
    /// near it, from a little before its ramp to where a bike leaving its far end comes down.
    /// </summary>
    internal static float FenceHeight(LevelPlan plan, float s0, float s1)
    {
        float height = 1.3f;
        foreach (var j in plan.Jumps)
            if (s1 > j.S - 5f && s0 < j.End + 15f) height = MathF.Max(height, j.Height + 1.6f);
        foreach (var g in plan.Gaps)
            if (s1 > g.S - 5f && s0 < g.End + 15f) height = MathF.Max(height, g.Height + 1.6f);
        return height;
    }

    // ---- what stands on the track ----

    // Ramps, tables and decks span the whole rideable width, so no wheel drops between them and a fence.
    private const float RampWidth = Track.EdgeOffset * 2f;

    private static void TableTop(Transform root, Track track, Looks look, Jump j)
    {
        var t = track.Place(root, "Jump", j.S).Transform;
        Ramp(t, look, "Ramp up", 0f, j.RampLength, 0f, j.Height);
        float tableStart = j.RampLength;
        var table = Looks.Solid(t, "Table", new Vector3(0f, j.Height / 2f, tableStart + j.TableLength / 2f), new Vector3(RampWidth, j.Height, j.TableLength));
        look.Cover(table, look.RampFrame);
        look.Part(table.Transform, "Deck", look.Cube, look.Ramp, new Vector3(0f, j.Height / 2f, 0f), new Vector3(RampWidth + 0.1f, 0.06f, j.TableLength + 0.02f));
        float downStart = tableStart + j.TableLength;
        Ramp(t, look, "Ramp down", downStart, downStart + j.RampLength, j.Height, 0f);
    }

    private static void GapJump(Transform root, Track track, Looks look, Gap g)
    {
        var t = track.Place(root, "Gap jump", g.S).Transform;
        Ramp(t, look, "Kicker", 0f, g.KickerLength, 0f, g.Height);
        float deckStart = g.DeckStart - g.S;
        var deck = Looks.Solid(t, "Deck", new Vector3(0f, g.Height / 2f, deckStart + g.DeckLength / 2f), new Vector3(RampWidth, g.Height, g.DeckLength));
        look.Cover(deck, look.RampFrame);
        look.Part(deck.Transform, "Boards", look.Cube, look.Ramp, new Vector3(0f, g.Height / 2f, 0f), new Vector3(RampWidth + 0.1f, 0.06f, g.DeckLength + 0.02f));
        // The deck's face towards the rider is what a short jump meets: striped, to read from afar.
        look.Stripes(deck.Transform, new Vector3(0f, 0f, -g.DeckLength / 2f - 0.02f), RampWidth, new Vector3(0f, g.Height, 0.04f), 8);
        float downStart = deckStart + g.DeckLength;
        Ramp(t, look, "Landing", downStart, downStart + Gap.LandingRamp, g.Height, 0f);
        // The pit between, darker, so the gap reads as a gap.
        look.Part(t, "Pit", look.Cube, look.RampFrame, new Vector3(0f, 0.015f, (g.GapStart - g.S + deckStart) / 2f), new Vector3(RampWidth, 0.03f, g.GapLength), shadows: false);
    }

    /// <summary>A slab in a jump's frame whose top runs from (z0, y0) to (z1, y1) across the track, with a striped lip and a trestle under its high end.</summary>
    private static void Ramp(Transform parent, Looks look, string name, float z0, float z1, float y0, float y1)
    {
        const float thick = 0.4f;
        float run = z1 - z0, rise = y1 - y0;
        float length = MathF.Sqrt(run * run + rise * rise);
        var tilt = Quaternion.Euler(-MathF.Atan2(rise, run) * Maths.Rad2Deg, 0f, 0f);
        var topMiddle = new Vector3(0f, (y0 + y1) / 2f, (z0 + z1) / 2f);
        var o = Looks.Solid(parent, name, topMiddle - tilt * Vector3.up * (thick / 2f), new Vector3(RampWidth, thick, length), tilt);
        look.Cover(o, look.Ramp);
        float lipZ = (y1 > y0 ? 1f : -1f) * (length / 2f - 0.25f);
        look.Stripes(o.Transform, new Vector3(0f, thick / 2f + 0.01f, lipZ), RampWidth, new Vector3(0f, 0.03f, 0.5f), 8);
        float high = MathF.Max(y0, y1) - thick;
        float highZ = y1 > y0 ? z1 - 0.3f : z0 + 0.3f;
        if (high > 0.05f)
            for (int s = -1; s <= 1; s += 2)
                look.Part(parent, "Trestle", look.Cube, look.RampFrame, new Vector3(s * (Track.HalfWidth - 0.3f), high / 2f, highZ), new Vector3(0.25f, high, 0.25f));
    }

    /// <summary>A barrier from the fence on one side to a little past the middle: the only way by is on the other side.</summary>
    private static void ChicaneBarrier(Transform root, Track track, Looks look, Barrier b)
    {
        var t = track.Place(root, "Chicane", b.S).Transform;
        float inner = -b.Side * Barrier.Reach, outer = b.Side * (Track.EdgeOffset + 0.5f);   // into the fence's solid part
        var size = new Vector3(MathF.Abs(outer - inner), 1f, 0.6f);
        var o = Looks.Solid(t, "Barrier", new Vector3((inner + outer) / 2f, size.y / 2f, 0f), size);
        const int blocks = 6;
        for (int i = 0; i < blocks; i++)
            look.Part(o.Transform, "Block", look.Cube, i % 2 == 0 ? look.BarrierA : look.BarrierB,
                new Vector3(-size.x / 2f + size.x / blocks * (i + 0.5f), 0f, 0f), new Vector3(size.x / blocks, size.y, size.z));
    }

    /// <summary>Height of a log's top: under the frame, so riding over it only jolts the wheels.</summary>
    public const float LogRadius = 0.12f;

    /// <summary>A harmless log across the track: hop it, or bump over it.</summary>
    private static void Log(Transform root, Track track, Looks look, float s)
    {
        var t = track.Place(root, "Log", s).Transform;
        var log = t.SceneObject.AddComponent<CapsuleCollider>();
        log.Direction = 0;
        log.Radius = LogRadius;
        log.Height = RampWidth;
        log.Center = new Vector3(0f, LogRadius, 0f);
        look.Part(t, "Bark", look.Rod, look.DarkWood, new Vector3(0f, LogRadius, 0f), new Vector3(2f * LogRadius, RampWidth, 2f * LogRadius), Quaternion.Euler(0f, 0f, 90f));
        foreach (float end in new[] { -1f, 1f })
            look.Part(t, "Cut", look.Rod, look.Wood, new Vector3(end * RampWidth / 2f, LogRadius, 0f), new Vector3(2f * LogRadius - 0.02f, 0.02f, 2f * LogRadius - 0.02f), Quaternion.Euler(0f, 0f, 90f));
    }
}
