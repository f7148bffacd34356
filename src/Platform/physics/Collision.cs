namespace HazardRide.Platform;

/// <summary>What a contact report carries; the physics layer fills this in.</summary>
public sealed class Collision
{
}
