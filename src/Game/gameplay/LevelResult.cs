namespace HazardRide.Game.Gameplay;

/// <summary>How a level has ended so far.</summary>
public enum LevelResult
{
    /// <summary>Still being ridden.</summary>
    None,
    Completed,
    Failed,
}
