namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>
/// The registry of a level scene's activities: activates the one whose level index equals the
/// stored "Activity" and remembers it as the current activity. A stored value that names no level
/// of the scene plays the nearest open one below it (or the lowest open one; with none of the
/// scene's levels open, its lowest), so the rider is never left on an empty track nor handed a
/// locked level.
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

    /// <summary>The level index of the current activity; null until one is chosen.</summary>
    public int? CurrentLevel { get; private set; }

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
        var chosen = Array.Find(Activity, e => e.LevelIndex == level) ?? Nearest(level);
        if (chosen is null) return;
        if (chosen.LevelIndex != level)
        {
            // An edited store, or one from a build with more levels: play the nearest level there
            // is rather than an empty track, and remember it so everything after agrees.
            Log.Warning($"\"Activity\" {level} names no level of this scene; playing level {chosen.LevelIndex} instead.");
            Prefs.SetInt("Activity", chosen.LevelIndex);
        }
        chosen.m_Activity.SceneObject.SetActive(true);
        currentActivity = chosen.m_Activity;
        CurrentLevel = chosen.LevelIndex;
    }

    /// <summary>The nearest open level below <paramref name="level"/>, else the lowest open one, else the lowest there is; null with no levels.</summary>
    private ActivityData? Nearest(int level)
    {
        int open = Math.Max(0, Prefs.GetInt("UnlockedLevel"));
        ActivityData? below = null, lowestOpen = null, lowest = null;
        foreach (var e in Activity)
        {
            if (lowest is null || e.LevelIndex < lowest.LevelIndex) lowest = e;
            if (e.LevelIndex > open) continue;
            if (e.LevelIndex < level && (below is null || e.LevelIndex > below.LevelIndex)) below = e;
            if (lowestOpen is null || e.LevelIndex < lowestOpen.LevelIndex) lowestOpen = e;
        }
        return below ?? lowestOpen ?? lowest;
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
