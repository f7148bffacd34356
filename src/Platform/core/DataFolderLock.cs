namespace HazardRide.Platform.Core;

/// <summary>
/// Claims a data folder for one running game: a lock file held open without sharing for as long
/// as the game runs. A second game on the same folder cannot take it, so two games never
/// overwrite each other's preferences. The operating system drops the lock when the process
/// ends, however it ends, so a killed game leaves no stale claim. The file itself stays in the
/// folder: deleting it on the way out would let two later games lock two different files.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hazardride.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock, or returns null and why when it cannot: another game holds it
    /// (<paramref name="inUse"/> true), or the folder refuses the file (read-only, no permission).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? whyNot, out bool inUse)
    {
        string path = Path.Combine(folder, FileName);
        inUse = false;
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For whoever looks at the folder: which process holds it.
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException) { }            // the note is a courtesy; the open handle is the lock
            whyNot = null;
            return new DataFolderLock(stream, path);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            inUse = true;
            whyNot = $"another running game is using it (it holds '{path}')";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only folder refuses the file whether or not an earlier game left one there.
            whyNot = $"the game cannot write there: its lock file '{path}' cannot be made ({ex.Message})";
            return null;
        }
    }

    // The file is locked by another handle: what a second game meets. Anything else is the
    // folder's fault. Windows reports a sharing or lock violation; elsewhere the runtime passes on
    // the errno of the refused lock, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsSharingViolation(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33
        : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => stream.Dispose();
}
