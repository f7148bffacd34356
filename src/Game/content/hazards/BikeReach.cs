namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Mathematics;

/// <summary>
/// What of the bicycle can touch a hazard, against what senses the touch. Only the frame's box
/// collider reports touches (the wheels are bodies of their own and the rider has no collider),
/// but the player sees the tyres, the grips and the rider's head. A hazard's trigger volume is
/// therefore its visible shape grown or shrunk by the difference, so that the box enters the
/// volume exactly when something the player can see meets the hazard, and a touch that looks
/// like a miss is a miss. Heights are above the ground the wheels stand on; the bicycle is taken
/// to cross the hazard along its local z axis, riding forwards. The box sits a little behind the
/// middle of the wheelbase, so the volume reaches further out on the side the bicycle comes from
/// than on the side it leaves by.
/// </summary>
internal static class BikeReach
{
    /// <summary>The frame's box collider: bottom, top, half width, front and back ends.</summary>
    public const float SenseBottom = 0.5f, SenseTop = 1.22f, SenseHalfWidth = 0.18f, SenseFront = 0.45f, SenseBack = -0.55f;

    /// <summary>The axles' distance ahead of and behind the frame's origin, and the wheels' radius.</summary>
    public const float Axle = 0.5f, WheelRadius = 0.3f;

    /// <summary>Half the width of a tyre; the pedals come no lower than <see cref="PedalLow"/>.</summary>
    public const float TyreHalfWidth = 0.04f, PedalLow = 0.14f;

    /// <summary>The grips: half the bar's width and the band of heights they sweep.</summary>
    public const float GripHalfWidth = 0.37f, GripLow = 0.95f, GripHigh = 1.2f;

    /// <summary>The top of the rider's helmet.</summary>
    public const float RiderTop = 1.75f;

    /// <summary>Whether a hazard turned by <paramref name="yaw"/> degrees meets riders (who ride along +z) with its +z face.</summary>
    public static bool FacesTheRider(float yaw) => MathF.Cos(yaw * Maths.Deg2Rad) < 0f;

    /// <summary>
    /// The trigger box for a visible box (centre and size in the hazard's frame), with the ground
    /// at height <paramref name="groundY"/> in that frame. <paramref name="ridersComeFromPlusZ"/>
    /// says the bicycle meets the box's +z face first.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) Volume(Vector3 center, Vector3 size, float groundY = 0f, bool ridersComeFromPlusZ = false)
    {
        float bottom = center.y - size.y / 2f - groundY, top = center.y + size.y / 2f - groundY;
        // Up: the box rides SenseBottom above the tyres' contact. Down: the rider's head sticks out above it.
        float volumeTop = top + SenseBottom;
        float volumeBottom = bottom - (RiderTop - SenseTop);
        // Along: the tyres stick out ahead of and behind the box, as far as a round tyre reaches at
        // the height of the hazard's top.
        float h = MathF.Min(MathF.Max(top, 0f), WheelRadius);
        float tyre = Axle + MathF.Sqrt(WheelRadius * WheelRadius - (WheelRadius - h) * (WheelRadius - h));
        float entry = tyre - SenseFront, exit = tyre + SenseBack;
        float back = center.z - size.z / 2f - (ridersComeFromPlusZ ? exit : entry);
        float front = center.z + size.z / 2f + (ridersComeFromPlusZ ? entry : exit);
        // Across: only the tyres come down to the ground, the pedals barely lower than the box is
        // wide, and the grips stick out at their height.
        float across = size.x;
        if (top > GripLow && bottom < GripHigh) across += 2f * (GripHalfWidth - SenseHalfWidth);
        else if (top <= PedalLow) across = MathF.Max(0.02f, across - 2f * (SenseHalfWidth - TyreHalfWidth));
        return (new Vector3(center.x, (volumeTop + volumeBottom) / 2f + groundY, (back + front) / 2f),
                new Vector3(across, volumeTop - volumeBottom, front - back));
    }
}
