namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The time-driven loading bar of the splash, the main menu and level selection: the slider fills
/// linearly over a number of game seconds and follows the clock only, never the load.
/// </summary>
public static class LoadingBar
{
    /// <summary>The routine: 0 in the frame it starts, 1 once <paramref name="fillDuration"/> seconds have passed (at once for 0 or less).</summary>
    public static IEnumerator<object?> Fill(Slider slider, float fillDuration)
    {
        float startTime = Time.GameTime;
        float endTime = startTime + fillDuration;
        while (Time.GameTime < endTime)
        {
            slider.Value = Maths.Clamp01((Time.GameTime - startTime) / fillDuration);
            yield return null;
        }
        slider.Value = 1f;
    }
}
