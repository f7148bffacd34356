namespace HazardRide.Desktop;

using System.Diagnostics;
using System.Globalization;
using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>
/// The frame-time log (<c>--frame-times FILE</c>): one CSV row a frame with its wall time as the
/// player sees it (from the end of one frame to the end of the next, presenting included) and the
/// time since the program started, noting the frames where a scene came in and where the rider was
/// thrown off and the ragdoll built, which is where first-use pauses show. Its own work is kept out
/// of the times it writes.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame,ms,since_start_ms,note";

    private readonly StreamWriter writer;
    private readonly double startedMsAgo;
    private readonly long opened = Stopwatch.GetTimestamp();
    private long frameStart;
    private int frame;
    private Scene? scene;
    private BicycleStatus? status;
    private bool thrown;

    private FrameTimeLog(StreamWriter writer)
    {
        this.writer = writer;
        // The process's start as the system keeps it (to about 10 ms on Linux), so the first rows
        // also show what the runtime and the window took before the first frame.
        using var self = Process.GetCurrentProcess();
        startedMsAgo = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        writer.WriteLine(Header);
    }

    /// <summary>Opens the log at <paramref name="path"/>, or returns null with the reason.</summary>
    public static FrameTimeLog? Create(string path, out string? error)
    {
        try
        {
            error = null;
            return new FrameTimeLog(new StreamWriter(path, append: false) { AutoFlush = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The first frame starts now (the window is open and the first scene built).</summary>
    public void Start() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>Why the log could not be written to the end, or null while it can.</summary>
    public string? Failure { get; private set; }

    /// <summary>Ends a frame: writes its row, then starts timing the next one.</summary>
    public void EndFrame(Engine engine)
    {
        long end = Stopwatch.GetTimestamp();
        frame++;
        double ms = Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds;
        double sinceStart = startedMsAgo + Stopwatch.GetElapsedTime(opened, end).TotalMilliseconds;
        string note = Note(engine);
        // A full disk stops the log, not the game; the failure is reported when the game ends.
        if (Failure is null)
        {
            try { writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame},{ms:F3},{sinceStart:F1},{note}")); }
            catch (IOException e) { Failure = e.Message; }
        }
        frameStart = Stopwatch.GetTimestamp();
    }

    private string Note(Engine engine)
    {
        string note = "";
        var active = engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            status = null;
            thrown = false;
            note = "scene " + active.Name;
        }
        // Looked for until the scene has a bicycle; after that one field read a frame.
        status ??= engine.Scenes.FindFirst<BicycleStatus>(includeInactive: true);
        bool nowThrown = status is not null && status.instantiatedRagdoll;
        if (nowThrown && !thrown) note = note.Length == 0 ? "ragdoll" : note + "; ragdoll";
        thrown = nowThrown;
        return note;
    }

    /// <summary>Writes what is buffered and closes the file; false (with <see cref="Failure"/>) when the log is not whole.</summary>
    public bool Finish()
    {
        try { writer.Dispose(); }
        catch (IOException e) { Failure ??= e.Message; }
        return Failure is null;
    }

    public void Dispose() => Finish();
}
