namespace HazardRide.Platform.Core;

using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The game's settings: one JSON file (<see cref="FileName"/> in the data folder, optional) over
/// compiled-in defaults. The file is an object of sections; each subsystem reads its own section
/// as a class whose property initialisers are the defaults, so a missing file, section or key
/// leaves the default. A file that cannot be read or parsed, or a section of the wrong shape, is
/// reported once and ignored (the defaults stay); the file itself is never rewritten.
/// Secrets never have defaults: <see cref="Secret"/> reads them from the environment or the
/// file's "secrets" section, and nothing here ever logs a value.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "HAZARDRIDE_";
    /// <summary>A settings file is a few kilobytes; anything far larger is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly JsonObject root;
    private readonly Logger log;
    private readonly Dictionary<string, object> sections = new(StringComparer.Ordinal);
    private readonly Func<string, string?> environment;

    /// <summary>Settings with the compiled-in defaults only.</summary>
    public Settings(Logger log) : this(new JsonObject(), log, Environment.GetEnvironmentVariable) { }

    private Settings(JsonObject root, Logger log, Func<string, string?> environment)
    {
        this.root = root;
        this.log = log;
        this.environment = environment;
    }

    /// <summary>Where the file was read from, when one was.</summary>
    public string? FilePath { get; private init; }

    /// <summary>Reads <see cref="FileName"/> from a folder; a missing file is not an error.</summary>
    public static Settings Load(string folder, Logger log)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new Settings(log);
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes / 1024} KB");
            var parsed = Parse(File.ReadAllText(path));
            return new Settings(parsed, log, Environment.GetEnvironmentVariable) { FilePath = path };
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file '{path}' is ignored ({ex.Message}); using the built-in settings.");
            return new Settings(log);
        }
    }

    /// <summary>Settings from JSON text (tests), with an environment of the caller's choosing.</summary>
    public static Settings FromJson(string json, Logger log, Func<string, string?>? environment = null) =>
        new(Parse(json), log, environment ?? (_ => null));

    private static JsonObject Parse(string json) =>
        JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            as JsonObject ?? throw new JsonException("the file is not a JSON object");

    /// <summary>
    /// The section <paramref name="name"/> as a <typeparamref name="T"/>; the same instance on
    /// every call. Keys the file does not give keep the defaults of <typeparamref name="T"/>.
    /// </summary>
    public T Section<T>(string name) where T : class, new()
    {
        if (sections.TryGetValue(name, out var cached)) return (T)cached;
        T value = new();
        if (root[name] is JsonNode node)
        {
            try
            {
                value = node.Deserialize<T>(Json) ?? new T();
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
            {
                // The message names the path of the bad value, never the value itself.
                log.Warning($"Settings section \"{name}\" is ignored ({TrimMessage(ex.Message)}); using its built-in values.");
            }
        }
        sections[name] = value;
        return value;
    }

    /// <summary>
    /// A secret (an SDK key, a password): the environment variable HAZARDRIDE_NAME (upper case,
    /// dots and dashes as underscores) when set, else the file's "secrets" section, else null.
    /// </summary>
    public string? Secret(string name)
    {
        string variable = EnvironmentPrefix + name.ToUpperInvariant().Replace('.', '_').Replace('-', '_');
        string? fromEnvironment = environment(variable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return root["secrets"] is JsonObject secrets && secrets[name] is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0 ? s : null;
    }

    // "The JSON value could not be converted to X. Path: $.y | LineNumber: …": the position adds nothing.
    private static string TrimMessage(string message)
    {
        int end = message.IndexOf(" | LineNumber", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }
}
