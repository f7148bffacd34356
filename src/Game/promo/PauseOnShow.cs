namespace HazardRide.Game.Promo;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

/// <summary>
/// Slows the game almost to a stop (time scale 0.0001, so game-time waits still move) and pauses the
/// sound while its window is up; the exact earlier time scale comes back when it closes.
/// </summary>
public class PauseOnShow : Behaviour
{
    public float currentTimeScale = 1f;

    public void PauseApp(bool state)
    {
        if (state)
        {
            AudioListener.Pause = true;
            currentTimeScale = Time.TimeScale;
            Time.TimeScale = 0.0001f;
        }
        else Restore();
    }

    private void Restore()
    {
        AudioListener.Pause = false;
        Time.TimeScale = currentTimeScale;
    }

    protected override void OnEnabled() => PauseApp(true);
    protected override void OnDisabled() => Restore();
}
