namespace HazardRide.Platform.Core;

using System.Text.Json;

/// <summary>
/// The key → value store (integers, with floats and strings beside them). Missing keys read as 0
/// (or 0.0, or ""). Changes are kept in memory and written together once per frame by the engine
/// (or at once by <see cref="Save"/>), atomically: a temp file is written, flushed to disk and
/// renamed over the store, so an interrupted write never loses what was saved before. Only
/// values that can be written back get in: a non-finite float, a string that is not valid
/// UTF-16 or one longer than <see cref="MaxStringLength"/> is refused. A corrupt, unreadable or
/// oversized store is logged once, kept aside as "*.corrupt" (never over an earlier copy: "*.corrupt-2"
/// and on) and read as empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>The largest store file read or written; a larger one is treated as corrupt.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The longest key, in UTF-16 units.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>The longest string value, in UTF-16 units.</summary>
    public const int MaxStringLength = 16 * 1024;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger log;
    // Unsaved changes, and whether any came after the last failed write (a failing disk is then
    // not retried, and logged, every frame).
    private bool dirty, changedSinceAttempt;

    /// <summary>
    /// Opens the store in a folder; with no folder it lives in memory only. A read-only store
    /// reads the file but never writes, moves or deletes anything in the folder (a replay must
    /// change nothing); its changes stay in memory.
    /// </summary>
    public Preferences(string? folder, Logger log, bool readOnly = false)
    {
        this.log = log;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        ReadOnly = readOnly;
        if (FilePath is not null && !readOnly) DeleteQuietly(FilePath + TempSuffix);   // left by a killed write
        Load();
    }

    public string? FilePath { get; }

    /// <summary>True when changes stay in memory only, whatever the folder.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>True when changes reach the disk: a folder and not read-only.</summary>
    public bool Persistent => FilePath is not null && !ReadOnly;

    /// <summary>True while changes are waiting to be written.</summary>
    public bool HasUnsavedChanges => dirty;

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        Remove(key); ints[key] = value; Changed();
    }

    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        if (!float.IsFinite(value)) throw new ArgumentException($"preference '{key}' must be finite", nameof(value));
        Remove(key); floats[key] = value; Changed();
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        value ??= "";
        if (WhyUnwritable(value, MaxStringLength) is string why) throw new ArgumentException($"preference '{key}': the value {why}", nameof(value));
        Remove(key); strings[key] = value; Changed();
    }

    public void DeleteKey(string key) { if (Remove(key)) Changed(); }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); Changed(); }

    private bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    private void Changed() => dirty = changedSinceAttempt = true;

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (WhyUnwritable(key, MaxKeyLength) is string why) throw new ArgumentException($"a preference key {why}", nameof(key));
    }

    /// <summary>Why a text cannot be stored and read back unchanged, or null when it can.</summary>
    private static string? WhyUnwritable(string text, int maxLength)
    {
        if (text.Length > maxLength) return $"is longer than {maxLength} characters";
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return "holds a lone surrogate (not valid UTF-16)";
        }
        return null;
    }

    /// <summary>
    /// Writes the changes now. True when everything is on disk (also when nothing had changed);
    /// false when the store keeps to memory or the write failed (the changes stay pending and the
    /// failure is logged).
    /// </summary>
    public bool Save()
    {
        if (!Persistent) return false;
        if (!dirty) return true;
        changedSinceAttempt = false;
        byte[] bytes = Serialise();
        if (bytes.Length > MaxFileBytes)
        {
            log.Error($"Preferences were not saved: they would take {bytes.Length} bytes, over the limit of {MaxFileBytes}.");
            return false;
        }
        string tmp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath!, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(tmp);
            log.Error($"Preferences could not be saved to '{FilePath}': {ex.Message}");
            return false;
        }
    }

    /// <summary>The engine's end-of-frame write: everything changed in the frame goes out together.</summary>
    internal void SaveFrameChanges()
    {
        if (changedSinceAttempt) Save();
    }

    private byte[] Serialise()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, "ints", ints, (w, v) => w.WriteNumberValue(v));
            WriteSection(w, "floats", floats, (w, v) => w.WriteNumberValue(v));
            WriteSection(w, "strings", strings, (w, v) => w.WriteStringValue(v));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteSection<T>(Utf8JsonWriter w, string name, Dictionary<string, T> values, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WritePropertyName(k);
            write(w, v);
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            long size = new FileInfo(FilePath).Length;
            if (size > MaxFileBytes) throw new InvalidDataException($"it is {size} bytes, over the limit of {MaxFileBytes}");
            byte[] bytes = File.ReadAllBytes(FilePath);
            // Many editors start a UTF-8 file with a byte-order mark; the JSON reader does not skip it.
            int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(section.Name)) throw new InvalidDataException($"the section \"{section.Name}\" appears twice");
                switch (section.Name)
                {
                    case "ints": Read(section.Value, section.Name, ints, (JsonElement e, out int v) => e.TryGetInt32(out v)); break;
                    case "floats": Read(section.Value, section.Name, floats, (JsonElement e, out float v) => e.TryGetSingle(out v) && float.IsFinite(v)); break;
                    case "strings": Read(section.Value, section.Name, strings, TryReadString); break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            KeepAside(ex.Message);
        }
    }

    private delegate bool TryRead<T>(JsonElement element, out T value);

    private static void Read<T>(JsonElement section, string name, Dictionary<string, T> into, TryRead<T> read)
    {
        if (section.ValueKind == JsonValueKind.Null) return;
        if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{name}\" is not an object");
        foreach (var p in section.EnumerateObject())
        {
            if (WhyUnwritable(p.Name, MaxKeyLength) is string bad) throw new InvalidDataException($"a key in \"{name}\" {bad}");
            if (into.ContainsKey(p.Name)) throw new InvalidDataException($"the key \"{p.Name}\" appears twice in \"{name}\"");
            if (p.Value.ValueKind == JsonValueKind.Null) continue;
            // A value that could not be written back unchanged (out of range, not finite, not the
            // section's kind) makes the whole file suspect.
            if (!read(p.Value, out T value))
                throw new InvalidDataException($"\"{name}\" → \"{p.Name}\" holds {Shorten(p.Value.GetRawText())}, which is not a value of that kind this store can keep");
            into[p.Name] = value;
        }
    }

    private static bool TryReadString(JsonElement e, out string value)
    {
        value = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        return e.ValueKind == JsonValueKind.String && WhyUnwritable(value, MaxStringLength) is null;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    private void KeepAside(string why)
    {
        if (ReadOnly)
        {
            log.Error($"Preferences file '{FilePath}' is unreadable ({why}); reading it as empty and leaving it untouched.");
            return;
        }
        try
        {
            string aside = CorruptFile.KeepAside(FilePath!);
            log.Error($"Preferences file '{FilePath}' is unreadable ({why}); starting with empty preferences. The old file is kept as '{aside}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saving would write over the only copy of what the player had: keep to memory instead.
            ReadOnly = true;
            log.Error($"Preferences file '{FilePath}' is unreadable ({why}) and could not be kept aside ({ex.Message}); starting with empty preferences that are not saved, so the file stays as it is.");
        }
    }

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
