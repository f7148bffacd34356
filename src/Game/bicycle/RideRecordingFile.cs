namespace HazardRide.Game.Bicycle;

using System.Text.Json.Serialization;
using System.Text.Json;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Ride recordings on disk (JSON). A file carries a format name and a version, and may name the
/// scene and level it was ridden in; loading checks all of it and every sample before anything is
/// handed back, so a bad file changes nothing. Saving writes a temporary file and renames it over
/// the old one, so an interrupted save never leaves a half-written recording behind; the folder
/// must exist (saving never makes one).
/// </summary>
public static class RideRecordingFile
{
    public const string Format = "HazardRide.RideRecording";
    public const int Version = 1;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>No level reaches this far from its origin, in metres: a position beyond it is corrupt.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>Writes the samples of a recording, the frame spacing they were taken at and, when known, where it was ridden.</summary>
    public static void Save(WayPointSystem recording, string path, string? scene = null, int? level = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        int n = recording.Count;
        if (recording.bicyclePositionTransform.Count != n || recording.bicycleRotationTransform.Count != n
            || recording.sprintInstructionSet.Count != n || recording.bHopInstructionSet.Count != n
            || recording.sampleTimes.Count is not 0 && recording.sampleTimes.Count != n
            || recording.axisSamples.Count is not 0 && recording.axisSamples.Count != n)
            throw new ArgumentException("the sample lists of the recording differ in length", nameof(recording));
        bool timed = recording.sampleTimes.Count == n && n > 0, withAxes = recording.HasAxes;

        var doc = new FileDoc
        {
            Format = Format,
            Version = Version,
            FrameIncrement = recording.FrameSpacing,
            Scene = scene,
            Level = level,
            Samples = new SampleDoc[n],
        };
        for (int i = 0; i < n; i++)
        {
            var p = recording.bicyclePositionTransform[i];
            var r = recording.bicycleRotationTransform[i];
            var m = recording.movementInstructionSet[i];
            doc.Samples[i] = new SampleDoc
            {
                P = new[] { p.x, p.y, p.z },
                R = new[] { r.x, r.y, r.z, r.w },
                H = m.x,
                V = m.y,
                Sprint = recording.sprintInstructionSet[i],
                Hop = recording.bHopInstructionSet[i],
                T = timed ? recording.sampleTimes[i] : null,
                A = withAxes ? AxesDoc(recording.axisSamples[i]) : null,
            };
        }

        string full = Path.GetFullPath(path);
        string temp = TempPath(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, doc, Options);
                stream.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The temporary file a save of <paramref name="path"/> writes first.</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Reads a recording for playback; throws <see cref="RideRecordingException"/> with the reason when the file cannot be used.</summary>
    public static RecordedRide Load(string path)
    {
        FileDoc? doc;
        try
        {
            using var stream = File.OpenRead(path);
            doc = JsonSerializer.Deserialize<FileDoc>(stream, Options);
        }
        catch (FileNotFoundException) { throw Fail(path, "the file does not exist"); }
        catch (DirectoryNotFoundException) { throw Fail(path, "the folder does not exist"); }
        catch (UnauthorizedAccessException ex) { throw Fail(path, "the file cannot be read", ex); }
        catch (IOException ex) { throw Fail(path, "the file cannot be read: " + ex.Message, ex); }
        catch (JsonException ex) { throw Fail(path, "it is not a ride recording: " + WhereInvalid(ex), ex); }

        if (doc is null) throw Fail(path, "it holds no recording");
        if (doc.Format != Format) throw Fail(path, $"it is not a ride recording (format '{doc.Format ?? "missing"}')");
        if (doc.Version != Version) throw Fail(path, $"it has version {doc.Version}, this game reads version {Version}");
        // Any spacing a recording can be taken at plays back; only one below a frame is nonsense.
        if (doc.FrameIncrement < 1) throw Fail(path, $"its frame increment {doc.FrameIncrement} is below 1");
        if (doc.Samples is null) throw Fail(path, "it has no sample list");
        if (doc.Scene is { Length: 0 }) throw Fail(path, "its scene name is empty");
        if (doc.Level is < 0) throw Fail(path, $"its level {doc.Level} is below 0");

        var result = new WayPointSystem { recordingState = RecordingState.Playback, frameIncrement = doc.FrameIncrement };
        // Rides recorded by this game keep each sample's time; older ones play back by frames.
        bool timed = doc.Samples.Length > 0 && doc.Samples[0]?.T is not null;
        bool withAxes = doc.Samples.Length > 0 && doc.Samples[0]?.A is not null;
        for (int i = 0; i < doc.Samples.Length; i++)
        {
            var s = doc.Samples[i] ?? throw Fail(path, $"sample {i} is empty");
            if (s.T.HasValue != timed) throw Fail(path, $"sample {i} {(timed ? "has no time, as the first one has" : "has a time, which the first one has not")}");
            if (s.T is float t)
            {
                if (!float.IsFinite(t) || t < 0f) throw Fail(path, $"sample {i} has the time {t}, not a time of the ride");
                if (i > 0 && t < result.sampleTimes[^1]) throw Fail(path, $"sample {i} comes before the one ahead of it ({t} s after {result.sampleTimes[^1]} s)");
                result.sampleTimes.Add(t);
            }
            if (s.A is null == withAxes) throw Fail(path, $"sample {i} {(withAxes ? "has no input values, as the first one has" : "has input values, which the first one has not")}");
            if (s.A is float[] av)
            {
                var axes = av is { Length: 4 } ? new RecordedAxes(av[0], av[1], av[2], av[3]) : default;
                if (av.Length != 4 || !axes.IsValid) throw Fail(path, $"sample {i} needs input values of 4 numbers, the axes within -1..1 and the raw pedalling within -2..2");
                result.axisSamples.Add(axes);
            }
            if (s.P is not { Length: 3 } || s.R is not { Length: 4 })
                throw Fail(path, $"sample {i} needs a position of 3 numbers and a rotation of 4");
            var p = new Vector3(s.P[0], s.P[1], s.P[2]);
            var r = new Quaternion(s.R[0], s.R[1], s.R[2], s.R[3]);
            if (!p.IsFinite || !r.IsFinite) throw Fail(path, $"sample {i} has a number that is not finite");
            if (MathF.Max(MathF.Abs(p.x), MathF.Max(MathF.Abs(p.y), MathF.Abs(p.z))) > MaxCoordinate)
                throw Fail(path, $"sample {i} is at {p}, outside any level (more than {MaxCoordinate:0} m out)");
            float len = MathF.Sqrt(Quaternion.Dot(r, r));
            if (MathF.Abs(len - 1f) > 0.01f) throw Fail(path, $"sample {i} has a rotation of length {len}, not a unit rotation");
            if (s.H is < -1 or > 1 || s.V is < -1 or > 1) throw Fail(path, $"sample {i} has an axis value outside -1..1");
            if (s.Hop is < -1 or > 1) throw Fail(path, $"sample {i} has a hop state {s.Hop}, not -1, 0 or 1");
            result.bicyclePositionTransform.Add(p);
            result.bicycleRotationTransform.Add(r);
            result.movementInstructionSet.Add(new Vector2Int(s.H, s.V));
            result.sprintInstructionSet.Add(s.Sprint);
            result.bHopInstructionSet.Add(s.Hop);
        }
        return new RecordedRide(result, doc.Scene, doc.Level);
    }

    private static float[] AxesDoc(RecordedAxes a) => [a.Steer, a.Accelerate, a.Lean, a.RawAccelerate];

    // The reader's own message names its internal types; a player needs the place in the file.
    private static string WhereInvalid(JsonException ex)
    {
        string at = ex.LineNumber is long line ? $"near line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "somewhere in the file";
        bool syntax = ex.InnerException is JsonException;     // the reader's own fault: the text is not JSON
        string what = syntax ? "the JSON is broken" : "a value is not of the kind a recording holds";
        return ex.Path is { Length: > 1 } member ? $"{what} at {member} ({at})" : $"{what} ({at})";
    }

    /// <summary>The refusal of the recording at <paramref name="path"/>, for a reason found by whoever plays it.</summary>
    public static RideRecordingException Fail(string path, string why, Exception? inner = null) =>
        new($"Ride recording '{path}' cannot be played: {why}.", inner);

    private sealed class FileDoc
    {
        public string? Format { get; set; }
        public int Version { get; set; }
        public int FrameIncrement { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Scene { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? Level { get; set; }
        public SampleDoc?[]? Samples { get; set; }
    }

    private sealed class SampleDoc
    {
        public float[]? P { get; set; }
        public float[]? R { get; set; }
        public int H { get; set; }
        public int V { get; set; }
        public bool Sprint { get; set; }
        public int Hop { get; set; }
        /// <summary>The input values the sample's frame used: steer, pedal and lean axes, raw pedalling; missing in files of rides taken by frames.</summary>
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public float[]? A { get; set; }
        /// <summary>Seconds of the ride's clock at the sample; missing in files of rides taken by frames.</summary>
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public float? T { get; set; }
    }
}
