namespace HazardRide.Game.Gameplay;

/// <summary>One activity of a level scene and the level index that selects it.</summary>
public sealed class ActivityData
{
    public int LevelIndex;
    public Activity m_Activity = null!;
}
