namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>
/// The level countdown: shown as minutes and seconds in the HUD's timer text, warns once when
/// 10 s or less remain, and when the time is up stops itself and runs its end list.
/// </summary>
public class Timerr : Behaviour
{
    public float TotalTime = 10f;
    public float timeRemaining;
    public bool timerIsRunning;
    private Text timeText = null!;
    public EventList? OnTimerEndEvents;
    public AudioSource timer_down = null!;
    public AudioClip timer_end = null!;
    public bool check_time;
    public bool pause_timer;
    private UIManager UI_m = null!;

    /// <summary>The first live timer; the HUD's pause and resume act on it.</summary>
    public static Timerr? instance;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart() => UI_m = UIManager.Instance;

    /// <summary>Shows the panel, resets the time, and starts (true) or stops (false) the countdown.</summary>
    public void StartTimer(bool state)
    {
        UI_m.timer_panl.SetActive(true);
        timeText = UI_m.Timer_text;
        timeRemaining = TotalTime;
        if (state) PrepareTexts(TotalTime);
        timeText.SceneObject.SetActive(state);
        timeText.Transform.Parent!.SceneObject.SetActive(state);
        timerIsRunning = state;
    }

    public void Pause_time(bool t) => pause_timer = t;

    public void Warning_sound()
    {
        check_time = true;
        timer_down.PlayOneShot(timer_end);
    }

    protected override void OnFrame()
    {
        if (pause_timer || !timerIsRunning) return;
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.DeltaTime;
            DisplayTime(timeRemaining);
        }
        else
        {
            timeRemaining = 0f;
            StartTimer(false);
            OnTimerEndEvents?.Invoke();
        }
        if (timeRemaining > 10f) check_time = false;
        else if (!check_time) Warning_sound();
    }

    /// <summary>The display runs one second ahead, so it reads 00:01 during the last second.</summary>
    internal static string Format(float t)
    {
        float u = t + 1f;
        float minutes = MathF.Floor(u / 60f);
        float seconds = MathF.Floor(u % 60f);
        // The texts of a countdown are made when it starts: a running clock then allocates nothing.
        if (minutes >= 0f && seconds >= 0f && minutes * 60f + seconds < texts.Length) return texts[(int)(minutes * 60f + seconds)];
        return Text(minutes, seconds);
    }

    private static string Text(float minutes, float seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    // "mm:ss" for every whole second shown so far, shared by all timers.
    private static string[] texts = [];

    /// <summary>Makes the texts a countdown of this length shows (once; longer countdowns add to them).</summary>
    private static void PrepareTexts(float totalTime)
    {
        if (!(totalTime >= 0f)) return;
        int needed = (int)MathF.Min(MathF.Ceiling(totalTime) + 2f, 24f * 3600f);
        if (needed <= texts.Length) return;
        var grown = new string[needed];
        texts.CopyTo(grown, 0);
        for (int i = texts.Length; i < needed; i++) grown[i] = Text(i / 60, i % 60);
        texts = grown;
    }

    private void DisplayTime(float t) => timeText.Value = Format(t);
}
