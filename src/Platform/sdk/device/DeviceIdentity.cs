namespace HazardRide.Platform.Sdk.Device;

using System.Security.Cryptography;
using HazardRide.Platform.Core;

/// <summary>
/// The phone's per-install device id (16 lowercase hexadecimal digits, as Android gives one): made
/// at random on first use and kept in the data folder, so it stays the same across runs. An engine
/// that keeps nothing on disk (tests) keeps it in memory.
/// </summary>
public sealed class DeviceIdentity
{
    public const string FileName = "device-id";

    private DeviceIdentity(Engine engine) => Id = LoadOrMake(engine);

    public static DeviceIdentity Of(Engine engine) => engine.Service(e => new DeviceIdentity(e));

    /// <summary>The device id of the current engine.</summary>
    public static string Current => Of(Engine.Current).Id;

    public string Id { get; }

    private static string LoadOrMake(Engine engine)
    {
        string? path = engine.Prefs.FilePath is null ? null : Path.Combine(engine.Device.DataFolder, FileName);
        if (path is not null)
        {
            try
            {
                if (File.Exists(path))
                {
                    string stored = File.ReadAllText(path).Trim();
                    if (stored.Length == 16 && stored.All(Uri.IsHexDigit)) return stored.ToLowerInvariant();
                    engine.Log.Warning($"The device id in '{path}' is not readable; a new one is made.");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"The device id cannot be read ({ex.Message}); a new one is made.");
            }
        }
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        if (path is not null) StoredFile.WriteAllText(path, id, engine.Log);
        return id;
    }
}
