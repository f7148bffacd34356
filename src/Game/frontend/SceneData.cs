namespace HazardRide.Game.Frontend;

/// <summary>One entry of the level scene list; lookups go by the entry's position, not <see cref="Index"/>.</summary>
public sealed class SceneData
{
    public int Index;
    public string SceneName = "";
}
