namespace HazardRide.Platform.Core;

using System.Text.Json.Nodes;
using System.Text.Json;

/// <summary>
/// The key → value store (integers, with floats and strings beside them). Missing keys read as 0
/// (or 0.0, or ""). Every change is written at once, atomically: a temp file is written, flushed to
/// disk and renamed over the store, so an interrupted write never loses what was saved before.
/// A corrupt or unreadable store is logged once, kept aside as "*.corrupt" and read as empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger log;

    /// <summary>Opens the store in a folder; with no folder it lives in memory only.</summary>
    public Preferences(string? folder, Logger log)
    {
        this.log = log;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { Remove(key); ints[key] = value; Save(); }
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"preference '{key}' must be finite", nameof(value));
        Remove(key); floats[key] = value; Save();
    }
    public void SetString(string key, string value) { Remove(key); strings[key] = value ?? ""; Save(); }
    public void DeleteKey(string key) { if (Remove(key)) Save(); }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); Save(); }

    private bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>Writes the store now (every change already does).</summary>
    public void Save()
    {
        if (FilePath is null) return;
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to '{FilePath}': {ex.Message}");
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> conv)
    {
        var o = new JsonObject();
        foreach (var (k, v) in d.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = conv(v);
        return o;
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new JsonException("not an object");
            Read(root, "ints", ints, n => n.GetValue<int>());
            Read(root, "floats", floats, n => n.GetValue<float>());
            Read(root, "strings", strings, n => n.GetValue<string>());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            log.Error($"Preferences file '{FilePath}' is unreadable ({ex.Message}); starting with empty preferences. The old file is kept as '{FileName}.corrupt'.");
            try { File.Copy(FilePath, FilePath + ".corrupt", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Read<T>(JsonObject root, string section, Dictionary<string, T> into, Func<JsonNode, T> conv)
    {
        if (root[section] is not JsonObject o) return;
        foreach (var (k, v) in o) if (v is not null) into[k] = conv(v);
    }
}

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
    public static void Save() => P.Save();
}
