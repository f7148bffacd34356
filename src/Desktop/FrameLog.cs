namespace HazardRide.Desktop;

using System.Globalization;
using System.Text;

/// <summary>
/// The times of every frame of a run as CSV, one line a frame (<c>--frame-log FILE</c>): main-thread
/// time of the engine frame, of its physics steps, of submitting the drawing and of presenting it,
/// the whole frame without the wait for the next one, the time since the previous frame began, the
/// bytes the program allocated during the frame, the draw counters, the time since the program
/// started, and a note on what happened in the frame (a scene came in, the ragdoll was built: where
/// first-use pauses show). A line is written without allocating, so the log does not disturb what
/// it measures.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    /// <summary>The first line of the file: the names of the columns.</summary>
    public const string Header = "frame,engine_ms,physics_ms,physics_steps,draw_ms,present_ms,frame_ms,interval_ms,allocated_bytes,main_thread_bytes,draw_calls,shadow_calls,triangles,batches,since_start_ms,note";

    private readonly StreamWriter writer;
    private readonly char[] line = new char[256];

    private FrameLog(StreamWriter writer) => this.writer = writer;

    /// <summary>Why writing stopped, or null while every line has gone out.</summary>
    public string? Failure { get; private set; }

    /// <summary>Creates the file (replacing one there) and writes the header; null with the reason when it cannot be created.</summary>
    public static FrameLog? Create(string path, out string? error)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            var log = new FrameLog(new StreamWriter(stream, new UTF8Encoding(false), 1 << 16));
            log.writer.WriteLine(Header);
            error = null;
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Writes one frame's line; after a failed write the rest of the run is not logged.</summary>
    public void Add(in FrameTimes t)
    {
        if (Failure is not null) return;
        var span = line.AsSpan();
        int n = 0;
        Put(span, ref n, t.Frame);
        Put(span, ref n, t.EngineMilliseconds);
        Put(span, ref n, t.PhysicsMilliseconds);
        Put(span, ref n, t.PhysicsSteps);
        Put(span, ref n, t.DrawMilliseconds);
        Put(span, ref n, t.PresentMilliseconds);
        Put(span, ref n, t.FrameMilliseconds);
        Put(span, ref n, t.IntervalMilliseconds);
        Put(span, ref n, t.AllocatedBytes);
        Put(span, ref n, t.MainThreadBytes);
        Put(span, ref n, t.DrawCalls);
        Put(span, ref n, t.ShadowDrawCalls);
        Put(span, ref n, t.Triangles);
        Put(span, ref n, t.BatchesDrawn);
        Put(span, ref n, t.SinceStartMilliseconds);
        try
        {
            writer.Write(span[..n]);
            WriteNote(t.Note);
            writer.Write('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failure = e.Message; }
    }

    // Quoted, as CSV has it, only when it holds a separator or a quote.
    private void WriteNote(string note)
    {
        if (note.AsSpan().IndexOfAny(",\"\n") < 0) { writer.Write(note); return; }
        writer.Write('"');
        writer.Write(note.Replace("\"", "\"\""));
        writer.Write('"');
    }

    private static void Put(Span<char> span, ref int n, long value)
    {
        value.TryFormat(span[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        span[n++] = ',';
    }

    private static void Put(Span<char> span, ref int n, double value)
    {
        value.TryFormat(span[n..], out int written, "0.000", CultureInfo.InvariantCulture);
        n += written;
        span[n++] = ',';
    }

    /// <summary>Writes out what is buffered and closes the file; false (with <see cref="Failure"/> set) when some of it could not be written.</summary>
    public bool Finish()
    {
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failure ??= e.Message; }
        return Failure is null;
    }

    public void Dispose() => Finish();
}

/// <summary>One frame's line of the <see cref="FrameLog"/>.</summary>
internal readonly record struct FrameTimes(
    long Frame, double EngineMilliseconds, double PhysicsMilliseconds, int PhysicsSteps,
    double DrawMilliseconds, double PresentMilliseconds, double FrameMilliseconds, double IntervalMilliseconds,
    long AllocatedBytes, long MainThreadBytes, int DrawCalls, int ShadowDrawCalls, int Triangles, int BatchesDrawn, double SinceStartMilliseconds, string Note);
