namespace HazardRide.Game.Gameplay;

using System.Globalization;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>Runs its list after a delay; with a text label it shows the countdown in whole seconds.</summary>
public class DelayTriggerEvent : Behaviour
{
    public EventList? Events;
    public Text? TimerText;

    public void TriggerEvent(float time) => StartRoutine(TimerText ? CountDown(time) : Wait(time));

    private IEnumerator<object?> Wait(float time)
    {
        yield return new WaitSeconds(time);
        Events?.Invoke();
    }

    private IEnumerator<object?> CountDown(float time)
    {
        float value = time, shown = float.NaN;
        while (true)
        {
            TimerText!.SceneObject.SetActive(true);
            // Formatted only when the whole second shown changes ("F0" rounds half to even, as MathF.Round does), so the countdown's frames allocate nothing.
            if (MathF.Round(value) != shown)
            {
                shown = MathF.Round(value);
                TimerText.Value = value.ToString("F0", CultureInfo.InvariantCulture);
            }
            // The 0 is drawn for one frame before the label goes away.
            yield return null;
            if (Maths.Approximately(value, 0f)) break;
            value = MathF.Max(0f, value - Time.DeltaTime);
        }
        TimerText.SceneObject.SetActive(false);
        Events?.Invoke();
    }
}
