namespace HazardRide.Platform.Core;

/// <summary>
/// Moves an unreadable file out of the way under a name no earlier copy holds: "NAME.corrupt",
/// then "NAME.corrupt-2", "NAME.corrupt-3", … A copy kept aside may be the only place the
/// player's progress still is, so a second bad file never replaces the first one's copy.
/// </summary>
internal static class CorruptFile
{
    public const string Suffix = ".corrupt";

    // Far more bad files than anyone makes by hand; past that the file is left where it is.
    private const int MaxCopies = 1000;

    /// <summary>Moves the file aside and returns where it now is.</summary>
    /// <exception cref="IOException">Every free name is taken, or the move failed.</exception>
    public static string KeepAside(string path)
    {
        for (int n = 1; n <= MaxCopies; n++)
        {
            string aside = n == 1 ? path + Suffix : $"{path}{Suffix}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the look and the move: try the next name.
            }
        }
        throw new IOException($"{MaxCopies} earlier copies are already kept beside it");
    }
}
