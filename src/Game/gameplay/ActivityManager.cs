namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>
/// The registry of a level scene's activities: activates the one whose level index equals the
/// stored "Activity" and remembers it as the current activity.
/// </summary>
public class ActivityManager : Behaviour
{
    /// <summary>True: wait for the environment loader to start the registry; false: start before the first frame.</summary>
    public bool InitFromGameManager = true;
    public ActivityData[] Activity = [];
    private Activity? currentActivity;

    private static ActivityManager? instance;

    /// <summary>The registry as stored on creation (no search).</summary>
    public static ActivityManager Instance => instance!;

    /// <summary>The activity chosen by the last <see cref="NextActivity"/>; empty until then.</summary>
    public Activity CurrentActivity => currentActivity!;

    protected override void OnCreate()
    {
        if (!instance) instance = this;
    }

    protected override void OnStart()
    {
        if (!InitFromGameManager) NextActivity();
    }

    public void Init() => NextActivity();

    /// <summary>Deactivates every activity, then activates the first whose level index equals "Activity".</summary>
    public void NextActivity()
    {
        foreach (var entry in Activity) entry.m_Activity.SceneObject.SetActive(false);
        int level = Prefs.GetInt("Activity");
        foreach (var entry in Activity)
        {
            if (entry.LevelIndex != level) continue;
            entry.m_Activity.SceneObject.SetActive(true);
            currentActivity = entry.m_Activity;
            break;
        }
    }

    public void CurrentActivityComplete() => currentActivity!.ActivityComplete();

    public void CurrentActivityFail() => currentActivity!.ActivityFailed();

    /// <summary>Unlocks the next level when the one being played is the highest unlocked.</summary>
    public void NexActivityUnlock()
    {
        if (Prefs.GetInt("Activity") == Prefs.GetInt("UnlockedLevel"))
            Prefs.SetInt("UnlockedLevel", Prefs.GetInt("UnlockedLevel") + 1);
    }
}
