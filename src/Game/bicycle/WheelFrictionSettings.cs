namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>Grip of the two wheels: x is static friction, y dynamic friction.</summary>
[Serializable]
public sealed class WheelFrictionSettings
{
    public PhysicsMaterial fPhysicMaterial = null!;
    public PhysicsMaterial rPhysicMaterial = null!;
    public Vector2 fFriction;
    public Vector2 rFriction;
}
