namespace HazardRide.Game.Gameplay;

using System.Globalization;
using HazardRide.Platform.Core;

/// <summary>
/// A level's own records in the preferences, beside the shared progress keys: its best time, in
/// whole milliseconds under "BestTime" + level (0 or nothing while it has none), and how often it
/// was started, under "Attempts" + level. Levels count from 0, as "Activity" does.
/// </summary>
public static class LevelRecords
{
    public static string BestTimeKey(int level) => "BestTime" + level.ToString(CultureInfo.InvariantCulture);

    public static string AttemptsKey(int level) => "Attempts" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best time in seconds; null while the level has none (a stored value of 0 or below counts as none).</summary>
    public static float? BestTime(int level)
    {
        int ms = Prefs.GetInt(BestTimeKey(level));
        return ms > 0 ? ms / 1000f : null;
    }

    /// <summary>How often the level was started (never below 0).</summary>
    public static int Attempts(int level) => Math.Max(0, Prefs.GetInt(AttemptsKey(level)));

    /// <summary>Counts one more start of a level (stopping at the largest count the store holds).</summary>
    public static void CountAttempt(int level)
    {
        int attempts = Attempts(level);
        if (attempts < int.MaxValue) Prefs.SetInt(AttemptsKey(level), attempts + 1);
    }

    /// <summary>
    /// Keeps a finished ride's time when the level has no best yet or the ride beats it; true
    /// when it was kept. Times are kept to the millisecond; one that is not a positive, finite
    /// number is no ride and is refused.
    /// </summary>
    public static bool RecordFinish(int level, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a ride takes a positive, finite time");
        double ms = Math.Round(seconds * 1000.0);
        int kept = ms >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)ms);
        if (BestTime(level) is not null && kept >= Prefs.GetInt(BestTimeKey(level))) return false;
        Prefs.SetInt(BestTimeKey(level), kept);
        return true;
    }

    /// <summary>Longest time shown as it is; anything longer shows as this (so a label never outgrows its place).</summary>
    public const float LongestShown = 99 * 60 + 59.99f;

    /// <summary>A time as the game shows it: "0:45.20", "12:03.05"; at most "99:59.99".</summary>
    public static string FormatTime(float seconds)
    {
        long hundredths = (long)MathF.Round(Math.Clamp(seconds, 0f, LongestShown) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
