namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>
/// Ride recording from the command line. While <see cref="RecordPath"/> is set, every bicycle a
/// level builds records its ride into a file of its own: the first into <see cref="RecordPath"/>,
/// the next ones beside it with "-2", "-3", … before the extension (a restart or the next level
/// is a new ride). A bicycle built while <see cref="Replay"/> holds a loaded recording plays it
/// back instead of reading the controls.
/// </summary>
public static class RideRecordingOptions
{
    private static int recordings;
    private static readonly List<string> failures = new();

    static RideRecordingOptions() => ClassState.Register(() =>
    {
        RecordPath = null;
        Replay = null;
        recordings = 0;
        failures.Clear();
    });

    /// <summary>Where to save the ride of the next bicycles; null records nothing.</summary>
    public static string? RecordPath { get; set; }

    /// <summary>The recording the next bicycles play back; null rides from the controls.</summary>
    public static RecordedRide? Replay { get; private set; }

    /// <summary>Why each ride that could not be saved was lost, in order; the program turns these into its exit code.</summary>
    public static IReadOnlyList<string> SaveFailures => failures;

    /// <summary>
    /// Loads a recording for playback; a corrupt or incompatible file throws
    /// <see cref="RideRecordingException"/> and changes nothing. So does one ridden in a level this
    /// game does not have, or, when <paramref name="sceneExists"/> is given, in a scene it does not
    /// have: there is nothing to play it in.
    /// </summary>
    public static void LoadReplay(string path, Func<string, bool>? sceneExists = null)
    {
        var ride = RideRecordingFile.Load(path);
        if (ride.Level is int level && level >= GameScenes.LevelCount)
            throw RideRecordingFile.Fail(path, $"it was ridden in level {level} (counted from 0), and this game's levels are 0 to {GameScenes.LevelCount - 1}");
        if (ride.Scene is string scene && sceneExists is not null && !sceneExists(scene))
            throw RideRecordingFile.Fail(path, $"it was ridden in the scene '{scene}', which this game does not have");
        Replay = ride;
    }

    /// <summary>Rides from the controls again.</summary>
    public static void ClearReplay() => Replay = null;

    /// <summary>The file of the n-th ride recorded (from 1): the record path itself, then numbered siblings.</summary>
    public static string RecordingPath(string recordPath, int n)
    {
        if (n <= 1) return recordPath;
        string dir = Path.GetDirectoryName(recordPath) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(recordPath)}-{n}{Path.GetExtension(recordPath)}");
    }

    internal static void ReportFailure(string why) => failures.Add(why);

    internal static void ApplyTo(BicycleController controller)
    {
        var w = controller.wayPointSystem;
        if (Replay is not null)
        {
            w.CopySamplesFrom(Replay.Samples);
            w.recordingState = RecordingState.Playback;
            w.fromRideStart = true;
        }
        else if (RecordPath is not null)
        {
            w.recordingState = RecordingState.Record;
            // A restart or the next level is a ride of its own, recorded from its own first frame.
            w.fromRideStart = true;
        }
    }

    internal static void AttachRecorder(BicycleController controller)
    {
        if (Replay is not null || RecordPath is null) return;
        var recorder = controller.SceneObject.AddComponent<RideRecorder>();
        recorder.path = RecordingPath(RecordPath, ++recordings);
        recorder.recording = controller.wayPointSystem;
    }
}
