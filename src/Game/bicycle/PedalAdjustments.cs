namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Mathematics;

/// <summary>Crank and pedal geometry.</summary>
[Serializable]
public sealed class PedalAdjustments
{
    /// <summary>Distance of the pedals from the crank axle.</summary>
    public float crankRadius;
    /// <summary>Local centre of the left pedal's circle.</summary>
    public Vector3 lPedalOffset;
    /// <summary>Local centre of the right pedal's circle.</summary>
    public Vector3 rPedalOffset;
    /// <summary>Crank degrees per degree of rear wheel turn (under a square root).</summary>
    public float pedalingSpeed;
}
