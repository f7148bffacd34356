namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;

/// <summary>Writes a stand-in's small state file whole or not at all: a temporary file, flushed, then renamed over the old one.</summary>
internal static class StoredFile
{
    public static bool WriteAllText(string path, string text, Logger log)
    {
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"'{path}' could not be written: {ex.Message}");
            return false;
        }
    }
}
