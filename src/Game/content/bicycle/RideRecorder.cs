namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>Writes the bicycle's recorded ride to a file when the level goes away or the program quits.</summary>
public sealed class RideRecorder : Component
{
    public string path = "";
    public WayPointSystem recording = new();
    private bool saved;

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroyed() => Save();

    private void Save()
    {
        if (saved || recording.Count == 0) return;
        try
        {
            RideRecordingFile.Save(recording, path);
            saved = true;
            Log.Info($"Ride recording saved to '{path}' ({recording.Count} samples).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Ride recording could not be saved to '{path}': {ex.Message}");
        }
    }
}
