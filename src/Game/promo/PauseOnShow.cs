namespace HazardRide.Game.Promo;

using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;

/// <summary>
/// Slows the game almost to a stop (time scale 0.0001, so game-time waits still move) and pauses the
/// sound while its window is up; the exact earlier time scale comes back when it closes. The game
/// is held through <see cref="GameHold"/>, so windows shown over one another, or over a network's
/// ad, give the game back as it was whichever closes first.
/// </summary>
public class PauseOnShow : Behaviour
{
    public const float SlowTimeScale = 0.0001f;

    /// <summary>The game's own time scale when the window paused it, the one it returns to.</summary>
    public float currentTimeScale = 1f;

    public void PauseApp(bool state)
    {
        if (state)
        {
            currentTimeScale = Time.OwnTimeScale;
            GameHold.Current.Hold(this, SlowTimeScale);
        }
        else GameHold.Current.Release(this);
    }

    protected override void OnEnabled() => PauseApp(true);
    protected override void OnDisabled() => PauseApp(false);
}
