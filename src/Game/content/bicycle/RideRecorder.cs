namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;

/// <summary>
/// Writes the bicycle's recorded ride to its file once: when the level is completed or failed,
/// else when the level goes away or the program quits. The file names the scene and the level,
/// so a replay starts where the ride was ridden.
/// </summary>
public sealed class RideRecorder : Component
{
    public string path = "";
    public WayPointSystem recording = new();
    private bool saved;
    private string? scene;
    private int? level;

    protected override void OnStart()
    {
        scene = SceneObject.Scene?.Name;
        // Left by a save that was killed half-way.
        try { File.Delete(RideRecordingFile.TempPath(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    protected override void OnFrame()
    {
        if (saved) return;
        var registry = ActivityManager.Instance;
        if (level is null && registry) level = registry.CurrentLevel;
        var hud = UIManager.Instance;
        if (hud && hud.HasResult) Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroyed() => Save();

    private void Save()
    {
        if (saved || recording.Count == 0) return;
        saved = true;             // one attempt: a failure is reported once, not again at quit
        try
        {
            RideRecordingFile.Save(recording, path, scene, level);
            Log.Info($"Ride recording saved to '{path}' ({recording.Count} samples).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            string why = $"The ride could not be saved to '{path}': {ex.Message}";
            Log.Error(why);
            RideRecordingOptions.ReportFailure(why);
        }
    }
}
