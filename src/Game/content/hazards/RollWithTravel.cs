namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Turns a drum about its local z axis as its parent travels along x, as if it rolled on the
/// ground without slipping. Runs after the frame's tweens, so it turns with this frame's travel.
/// </summary>
public sealed class RollWithTravel : Behaviour
{
    public float radius = 0.5f;

    protected override void OnAfterFrame()
    {
        var carriage = Transform.Parent!;
        // Left-handed: a positive turn about +z lifts +x towards +y, so rolling towards +x turns negatively.
        Transform.LocalRotation = Quaternion.Euler(0f, 0f, -carriage.LocalPosition.x / radius * Maths.Rad2Deg);
    }
}
