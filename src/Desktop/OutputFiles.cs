namespace HazardRide.Desktop;

/// <summary>Checks of the files the command line asks the program to write.</summary>
internal static class OutputFiles
{
    /// <summary>Why a file cannot be written at <paramref name="path"/> (its folder missing or not a folder, the path a folder), or null when it can be tried.</summary>
    public static string? WhyUnwritable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "it is a folder";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return null;
        if (Directory.Exists(folder)) return null;
        // Walk up to say which part is wrong: a file standing where a folder should be, or a folder that is not there.
        for (string? f = folder; !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
            if (File.Exists(f)) return $"'{f}' is a file, not a folder";
        return $"the folder '{folder}' does not exist";
    }
}
