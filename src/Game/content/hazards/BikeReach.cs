namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Mathematics;

/// <summary>
/// What of the bicycle can touch a hazard, against what senses the touch. Only the frame's box
/// collider reports touches (the wheels are bodies of their own and the rider has no collider),
/// but the player sees the tyres, the legs, the arms and the rider's head. A hazard's trigger
/// volume is therefore its visible shape grown or shrunk by the difference, so that the box
/// enters the volume exactly when something the player can see meets the hazard, and a touch
/// that looks like a miss is a miss. Heights are above the ground the wheels stand on; the
/// bicycle is taken to cross the hazard along its local z axis, riding forwards. The box sits a
/// little behind the middle of the wheelbase, so a volume reaches further out on the side the
/// bicycle comes from than on the side it leaves by.
/// The child riding behind senses too, by its own collider from <see cref="ChildSenseBottom"/>
/// up, which reaches back past the rear tyre to about where the child's seat is drawn. A volume
/// tall enough to meet it is therefore cut back on the side the bicycle leaves by, so that the
/// child's collider leaves it with the rear tyre; the volumes of low hazards (no higher than
/// <see cref="LowHazardTop"/>) stay under it and reach out for the frame's box instead.
/// </summary>
internal static class BikeReach
{
    /// <summary>The frame's box collider: bottom, top, half width, front and back ends.</summary>
    public const float SenseBottom = 0.5f, SenseTop = 1.22f, SenseHalfWidth = 0.18f, SenseFront = 0.45f, SenseBack = -0.55f;

    /// <summary>The axles' distance ahead of and behind the frame's origin, and the wheels' radius.</summary>
    public const float Axle = 0.5f, WheelRadius = 0.3f;

    /// <summary>The top of the rider's head.</summary>
    public const float RiderTop = 1.75f;

    /// <summary>The bottom and the back of the child passenger's collider, and the highest a low hazard may reach to stay clear of it.</summary>
    public const float ChildSenseBottom = 0.7f, ChildSenseBack = -0.92f, LowHazardTop = ChildSenseBottom - SenseBottom;

    /// <summary>A band of heights and how far to either side of the middle the bicycle reaches in it.</summary>
    public readonly record struct Band(string Name, float Bottom, float Top, float HalfWidth);

    /// <summary>The bicycle and rider, riding, seen from the front, band by band.</summary>
    public static readonly Band[] Silhouette =
    [
        new("tyres", 0f, 2f * WheelRadius, 0.035f),
        new("legs", 0.05f, 0.65f, 0.2f),
        new("body", 0.6f, 1.45f, 0.27f),
        new("arms", 0.95f, 1.25f, 0.44f),
        new("head", 1.45f, RiderTop, 0.17f),
    ];

    /// <summary>Whether a hazard turned by <paramref name="yaw"/> degrees meets riders (who ride along +z) with its +z face.</summary>
    public static bool FacesTheRider(float yaw) => MathF.Cos(yaw * Maths.Deg2Rad) < 0f;

    /// <summary>
    /// The trigger box for a visible box (centre and size in the hazard's frame), with the ground
    /// at height <paramref name="groundY"/> in that frame. <paramref name="ridersComeFromPlusZ"/>
    /// says the bicycle meets the box's +z face first.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) Volume(Vector3 center, Vector3 size, float groundY = 0f, bool ridersComeFromPlusZ = false)
    {
        float bottom = center.y - size.y / 2f - groundY, top = bottom + size.y;
        return Fit(center, size, groundY, ridersComeFromPlusZ, _ => size.x / 2f, bottom, top);
    }

    /// <summary>
    /// The trigger box for a drum lying along z (axis at <paramref name="center"/>, radius and
    /// length given): its width at each height is the circle's, not the box around it.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) DrumVolume(Vector3 center, float radius, float length, float groundY = 0f, bool ridersComeFromPlusZ = false)
    {
        float axis = center.y - groundY;
        float HalfWidthAt(float h) => MathF.Sqrt(MathF.Max(0f, radius * radius - (h - axis) * (h - axis)));
        return Fit(center, new Vector3(2f * radius, 2f * radius, length), groundY, ridersComeFromPlusZ, HalfWidthAt, axis - radius, axis + radius);
    }

    private static (Vector3 Center, Vector3 Size) Fit(Vector3 center, Vector3 size, float groundY, bool ridersComeFromPlusZ,
        Func<float, float> halfWidthAt, float bottom, float top)
    {
        // Up: the box rides SenseBottom above the tyres' contact. Down: the rider's head sticks out above it.
        float volumeTop = top + SenseBottom;
        float volumeBottom = bottom - (RiderTop - SenseTop);

        // Across: the furthest any band of the silhouette meets the hazard, less the box's own half width.
        float reach = 0f;
        foreach (var band in Silhouette)
        {
            float lo = MathF.Max(band.Bottom, bottom), hi = MathF.Min(band.Top, top);
            if (lo > hi) continue;
            // The widest point of the hazard within the band: at its axis if that lies inside, else at the nearer end.
            float widest = MathF.Max(halfWidthAt(lo), halfWidthAt(hi));
            float middle = (bottom + top) / 2f;
            if (middle >= lo && middle <= hi) widest = MathF.Max(widest, halfWidthAt(middle));
            reach = MathF.Max(reach, widest + band.HalfWidth);
        }
        float across = 2f * MathF.Max(0.01f, reach - SenseHalfWidth);

        // Along: the tyres stick out ahead of and behind the box, as far as a round tyre reaches at
        // the height of the hazard's top.
        float h = MathF.Min(MathF.Max(top, 0f), WheelRadius);
        float tyre = Axle + MathF.Sqrt(WheelRadius * WheelRadius - (WheelRadius - h) * (WheelRadius - h));
        float entry = tyre - SenseFront, exit = tyre + (top > LowHazardTop ? ChildSenseBack : SenseBack);
        float back = center.z - size.z / 2f - (ridersComeFromPlusZ ? exit : entry);
        float front = center.z + size.z / 2f + (ridersComeFromPlusZ ? entry : exit);
        return (new Vector3(center.x, (volumeTop + volumeBottom) / 2f + groundY, (back + front) / 2f),
                new Vector3(across, volumeTop - volumeBottom, front - back));
    }
}
