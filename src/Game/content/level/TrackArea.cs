namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Gameplay;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The playable area of a level as its track's corridor: between the fences (past their solid
/// part counts as over), from the wall behind the start to the wall after the run-out, and from
/// well under the river bed to far above the highest jump.
/// </summary>
internal sealed class TrackArea : PlayableArea
{
    public Track track = null!;

    /// <summary>How far past the fence's face the area reaches: the fence's solid part and a little more.</summary>
    public const float Beyond = 1.2f;

    public override bool Inside(Vector3 p)
    {
        if (p.y < -8f || p.y > 80f) return false;
        var (s, offset) = track.Locate(p);
        return s >= track.FirstS - 5f && s <= track.LastS + 5f && MathF.Abs(offset) <= Track.EdgeOffset + Beyond;
    }
}
