namespace HazardRide.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes lines to the console (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>
/// Writes lines to a file, appended or started afresh. A file that cannot be written is given up
/// at the first failure: <see cref="Failure"/> says why and later lines go nowhere (the game must
/// not stop, or slow down, for its log).
/// </summary>
public sealed class FileLogSink(string path, bool append = true) : ILogSink, IDisposable
{
    private StreamWriter? writer;

    /// <summary>Why the file cannot be written, or null while it can.</summary>
    public string? Failure { get; private set; }

    /// <summary>Opens the file now unless it is open already; false when it cannot be written (see <see cref="Failure"/>).</summary>
    public bool Open()
    {
        if (writer is not null) return true;
        if (Failure is not null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(path, append) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            return false;
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (!Open()) return;
        try { writer!.WriteLine($"{level,-7} {message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            try { writer!.Dispose(); } catch (IOException) { }      // its last flush fails the same way
            writer = null;
        }
    }

    public void Dispose() => writer?.Dispose();
}

/// <summary>Keeps lines in memory: tests read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }
    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() { lock (lines) lines.Clear(); }
}

/// <summary>An engine's log: three levels, any number of sinks, one switch that silences the game's lines.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();

    /// <summary>When false, nothing the game writes goes anywhere (device lines still do, see <see cref="WriteDevice"/>).</summary>
    public bool Enabled { get; set; } = true;

    public void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (sinks) sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    internal void Exception(Component c, string step, Exception ex) =>
        Error($"{c.GetType().Name} on '{c.Name}' failed in {step}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    /// <summary>
    /// A line of the device and its services (on a phone, the system's own log, such as a
    /// watchdog's report): the game's switch does not silence it.
    /// </summary>
    public void WriteDevice(LogLevel level, string message) => WriteToSinks(level, message);

    public void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        WriteToSinks(level, message);
    }

    private void WriteToSinks(LogLevel level, string message)
    {
        ILogSink[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var s in copy) s.Write(level, message);
    }
}

/// <summary>The current engine's log, as game code writes to it.</summary>
public static class Log
{
    public static bool Enabled { get => Engine.Current.Log.Enabled; set => Engine.Current.Log.Enabled = value; }
    public static void Info(string message) => Engine.Current.Log.Info(message);
    public static void Warning(string message) => Engine.Current.Log.Warning(message);
    public static void Error(string message) => Engine.Current.Log.Error(message);
}
