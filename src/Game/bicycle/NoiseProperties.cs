namespace HazardRide.Game.Bicycle;

/// <summary>The rider's small random head and body movements.</summary>
[Serializable]
public sealed class NoiseProperties
{
    public bool useNoise;
    /// <summary>Size of the movements.</summary>
    public float noiseRange;
    /// <summary>1..100: the shortest time between two changes is 1 / speedScale seconds.</summary>
    public float speedScale = 1f;
}
