namespace HazardRide.Game.Ads;

using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;

/// <summary>
/// Whether the player has paused the level behind its pause panel. The ad layer sets the time scale
/// back to 1 after ads and before store pages; while the player holds the game paused it leaves
/// the time scale alone, so the level does not run on behind the pause panel.
/// </summary>
internal static class PausedByPlayer
{
    public static bool Now
    {
        get
        {
            var hud = Scenes.FindFirst<UIManager>();
            return hud && EngineObject.IsAlive(hud!.pausePanel) && hud.pausePanel.ActiveInHierarchy;
        }
    }

    /// <summary>Sets the time scale to 1 unless the player holds the game paused.</summary>
    public static void ResumeTime()
    {
        if (!Now) Time.TimeScale = 1f;
    }
}
