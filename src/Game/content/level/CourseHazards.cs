namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content.Hazards;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The hazards along the track, every kind met by some activity and each passable: a half-width
/// hurdle and a mine beside the line in the first stretch, then a blocker to time and a hammer,
/// a mine and a bomb to steer round after the big hump, and at the end a roller to time, a
/// full-width hurdle to hop and a second hammer. The chicane stretch is left to the barriers.
/// </summary>
internal static class CourseHazards
{
    public static readonly HazardSpot[] Spots =
    [
        new(HazardKind.Hurdle, new Vector3(-2.3f, 0f, 90f), Width: 3.2f),
        new(HazardKind.LandMine, new Vector3(1.8f, 0f, 104f)),
        new(HazardKind.Blocker, new Vector3(0f, 0f, 130f)),
        new(HazardKind.Hammer, new Vector3(0f, 0f, 142f), Yaw: 180f),
        new(HazardKind.LandMine, new Vector3(-2.2f, 0f, 262f)),
        new(HazardKind.CylinderBomb, new Vector3(2.4f, 0f, 280f)),
        new(HazardKind.NeedleRoller, new Vector3(0f, 0f, 520f)),
        new(HazardKind.Hurdle, new Vector3(0f, 0f, 536f), Width: 2f * Course.EdgeX - 0.2f),
        new(HazardKind.Hammer, new Vector3(0f, 0f, 550f), Yaw: 180f, Phase: 0.5f),
    ];
}
