namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>
/// Ride recording from the command line: a bicycle built while <see cref="RecordPath"/> is set
/// records its ride and writes it there when the program quits or the level ends; one built while
/// <see cref="Replay"/> holds a loaded recording plays it back instead of reading the controls.
/// </summary>
public static class RideRecordingOptions
{
    static RideRecordingOptions() => ClassState.Register(() => { RecordPath = null; Replay = null; });

    /// <summary>Where to save the ride of the next bicycles; null records nothing.</summary>
    public static string? RecordPath { get; set; }

    /// <summary>The recording the next bicycles play back; null rides from the controls.</summary>
    public static WayPointSystem? Replay { get; private set; }

    /// <summary>Loads a recording for playback; a corrupt or incompatible file throws <see cref="RideRecordingException"/> and changes nothing.</summary>
    public static void LoadReplay(string path) => Replay = RideRecordingFile.Load(path);

    /// <summary>Rides from the controls again.</summary>
    public static void ClearReplay() => Replay = null;

    internal static void ApplyTo(BicycleController controller)
    {
        var w = controller.wayPointSystem;
        if (Replay is not null)
        {
            w.CopySamplesFrom(Replay);
            w.recordingState = RecordingState.Playback;
        }
        else if (RecordPath is not null)
        {
            w.recordingState = RecordingState.Record;
        }
    }

    internal static void AttachRecorder(BicycleController controller)
    {
        if (Replay is not null || RecordPath is null) return;
        var recorder = controller.SceneObject.AddComponent<RideRecorder>();
        recorder.path = RecordPath;
        recorder.recording = controller.wayPointSystem;
    }
}
