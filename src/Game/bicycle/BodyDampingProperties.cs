namespace HazardRide.Game.Bicycle;

/// <summary>How the rider's body soaks up bumps and reacts to impacts.</summary>
[Serializable]
public sealed class BodyDampingProperties
{
    public bool useBodyDamping;
    /// <summary>How far the chest gives with the fork's drop, and how fast that follows.</summary>
    public float chestDampAmount, chestDampTime;
    /// <summary>How far the hip gives with the rear sprocket's drop, and how fast that follows.</summary>
    public float hipDampAmount, hipDampTime;
    /// <summary>How much the chest curls in as it gives.</summary>
    public float chestCurveIn;
    /// <summary>Scale of the offset that braking and impacts give the body.</summary>
    public float impactIntensity;
    /// <summary>Smoothing time of that offset.</summary>
    public float impactDamping;
}
