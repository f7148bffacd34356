namespace HazardRide.Game.Bicycle;

/// <summary>Air time and mid-air stunts.</summary>
[Serializable]
public sealed class AirTimeSettings
{
    /// <summary>Stunt torques in the air and a smoothed roll.</summary>
    public bool freestyle;
    public float airTimeRotationSensitivity;
    /// <summary>Ground distance (0.5..10) above which air time turns into a stunt.</summary>
    public float heightThreshold;
    /// <summary>How fast the frame's attitude is pulled back.</summary>
    public float groundSnapSensitivity;
}
