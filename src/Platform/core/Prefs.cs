namespace HazardRide.Platform.Core;

/// <summary>The current engine's preferences, as game code reads and writes them.</summary>
public static class Prefs
{
    private static Preferences P => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    /// <summary>True when nothing is written whatever changes (a replay is being watched).</summary>
    public static bool ReadOnly => P.ReadOnly;
    /// <summary>Writes the changes now instead of at the end of the frame; true when they are on disk.</summary>
    public static bool Save() => P.Save();
}
