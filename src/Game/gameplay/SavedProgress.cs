namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>
/// Checks the stored progress once at start, so everything after reads values the game itself
/// could have written: a negative "Coin" or "UnlockedLevel" (an edited file) counts as 0, and an
/// "Activity" that names no level of this build plays the highest level the player has open.
/// Each correction is logged and written back.
/// </summary>
public static class SavedProgress
{
    public static void Check(Engine engine, int levelCount)
    {
        var prefs = engine.Prefs;
        var log = engine.Log;
        foreach (var key in (ReadOnlySpan<string>)["Coin", "UnlockedLevel"])
        {
            int value = prefs.GetInt(key);
            if (value >= 0) continue;
            log.Warning($"\"{key}\" {value} is below 0, which the game never stores; it counts as 0.");
            prefs.SetInt(key, 0);
        }
        int activity = prefs.GetInt("Activity");
        if (levelCount <= 0 || (activity >= 0 && activity < levelCount)) return;
        int open = HighestOpen(prefs, levelCount);
        log.Warning($"\"Activity\" {activity} names no level of this game; the last level chosen is now level {open}, the highest open one.");
        prefs.SetInt("Activity", open);
    }

    /// <summary>The highest level the player may ride, one of 0 to <paramref name="levelCount"/> − 1.</summary>
    public static int HighestOpen(Preferences prefs, int levelCount) =>
        Math.Clamp(prefs.GetInt("UnlockedLevel"), 0, Math.Max(0, levelCount - 1));
}
