/*
 * Checks the icon files, the desktop entry and the install script that ship with the desktop
 * program. The entry is parsed into keys and compared with names taken from the program's own
 * code, so a rename on one side fails here. The installer tests build a small unpacked release in
 * a temporary folder, run the real script through sh and inspect the files it leaves. The script's
 * data folder is redirected into that same temporary folder, which Dispose deletes.
 */
namespace HazardRide.Desktop.Tests.Release;

using System.Diagnostics;
using System.Text;
using StbImageSharp;
using HazardRide.Desktop;
using HazardRide.Platform.Core;

/// <summary>
/// What the release puts beside the program for the desktop: the icon, the desktop entry and the
/// script that installs that entry for a player, run here from a folder whose name a careless
/// installer would break.
/// </summary>
public sealed class ReleaseFilesTests : IDisposable
{
    private static readonly string ReleaseSources = Path.Combine(RepositoryRoot(), "src", "Desktop", "release");
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder and no installed
    /// files carry over.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("hazardride-release-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // build output may sit at any depth inside the repository.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HazardRide.sln"))) return d.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }

    private static Dictionary<string, string> ReadEntry(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0 && !l.StartsWith('#')))
        {
            // The split is at the first equals sign, so a value may contain more of them. A result
            // of -1 means there is no sign and 0 means an empty key, and both fail.
            int eq = line.IndexOf('=');
            Assert.True(eq > 0, $"not a key=value line: '{line}'");
            Assert.True(keys.TryAdd(line[..eq], line[(eq + 1)..]), $"key {line[..eq]} twice");
        }
        return keys;
    }

    [Fact]
    public void The_desktop_entry_starts_this_program_under_the_games_name_icon_and_window()
    {
        var entry = ReadEntry(Path.Combine(ReleaseSources, "hazardride.desktop"));
        string name = new DeviceInfo().DisplayName;
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal(name, entry["Name"]);
        Assert.Equal(typeof(Program).Assembly.GetName().Name, entry["Exec"]);
        Assert.Equal(Path.GetFileNameWithoutExtension(DesktopWindow.IconFile), entry["Icon"]);
        // The window's class is its title: this is how the desktop ties the window to the entry.
        Assert.Equal(name, entry["StartupWMClass"]);
        Assert.Equal("false", entry["Terminal"]);
        Assert.EndsWith(";", entry["Categories"]);
    }

    [Fact]
    public void The_icon_beside_the_program_is_a_square_picture_on_a_clear_ground_and_the_windows_icon_holds_every_size()
    {
        var icon = ImageResult.FromMemory(File.ReadAllBytes(DesktopWindow.IconFile), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // Pixels are four bytes in RGBA order, row by row, and alpha is the fourth. For (128, 128)
        // in a picture 256 wide the index is (128 * 256 + 128) * 4 + 3 = 131587.
        byte Alpha(int x, int y) => icon.Data[(y * icon.Width + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));            // rounded corners
        Assert.Equal(255, Alpha(128, 128));
        Assert.True(icon.Data.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 50, "a picture, not a flat tile");

        var ico = File.ReadAllBytes(Path.ChangeExtension(DesktopWindow.IconFile, ".ico"));
        Assert.Equal([0, 0, 1, 0], ico[..4]);   // reserved, type 1: icon
        int count = BitConverter.ToUInt16(ico, 4);
        // The directory starts after a 6-byte header and has 16 bytes per picture, the first being
        // the width. A width of 256 does not fit in a byte and is stored as 0, so 0 is read as
        // 256.
        var sides = Enumerable.Range(0, count).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]).ToArray();
        Assert.Equal([16, 32, 48, 256], sides);
    }

    private (int Exit, string Output) Install(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(folder, "install-desktop-entry.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The script then writes below the temporary folder and leaves the menu of whoever runs
        // the tests alone.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(temp, "data");
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>An unpacked release as the installer sees it: the program, the entry, the icon and the script.</summary>
    private string UnpackedRelease(string name, bool withProgram = true)
    {
        string folder = Path.Combine(temp, name);
        Directory.CreateDirectory(Path.Combine(folder, "assets", "icon"));
        // An empty file will do, as the script is only asked to install an entry for the program
        // and nothing here starts it. Leaving it out gives the broken release that must be
        // refused.
        if (withProgram) File.WriteAllText(Path.Combine(folder, "HazardRide"), "");
        foreach (var f in new[] { "hazardride.desktop", "install-desktop-entry.sh" })
            File.Copy(Path.Combine(ReleaseSources, f), Path.Combine(folder, f));
        File.Copy(DesktopWindow.IconFile, Path.Combine(folder, "assets", "icon", "hazardride.png"));
        return folder;
    }

    /// <summary>The one program path of an Exec value: the entry's string escapes, then the quoted argument's, then %%.</summary>
    private static string ExecProgram(string exec)
    {
        // The layers must come off in the reverse of the order they were put on. One backslash in
        // the folder name is written as four: this step leaves two, the loop leaves one. A dollar
        // sign arrives as two backslashes and the sign, then one and the sign, then the sign
        // alone.
        string value = exec.Replace(@"\\", @"\");
        Assert.StartsWith("\"", value);
        Assert.EndsWith("\"", value);
        var arg = new StringBuilder();
        for (int i = 1; i < value.Length - 1; i++)
        {
            char c = value[i];
            // The loop stops before the closing quote, so value[i + 1] stays inside the string. A
            // special character that no backslash precedes fails the test.
            if (c == '\\' && "\"`$\\".Contains(value[i + 1])) c = value[++i];
            else Assert.True(c is not ('"' or '`' or '$' or '\\'), $"'{c}' unescaped in {exec}");
            arg.Append(c);
        }
        return arg.ToString().Replace("%%", "%");
    }

    [Fact]
    public void The_installer_points_the_menu_at_the_unpacked_program_whatever_its_folder_is_called_and_takes_it_out_again()
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // The slash makes two nested folders. The rest holds spaces, quotes, a dollar sign,
        // backticks, a backslash and a percent sign, which have a meaning to the shell or in an
        // Exec value.
        string folder = UnpackedRelease("My Games/BMX \"Hazard\" $HOME `x` back\\slash 100%");
        var (exit, output) = Install(folder);
        Assert.True(exit == 0, output);

        string entryPath = Path.Combine(temp, "data", "applications", "hazardride.desktop");
        string iconPath = Path.Combine(temp, "data", "icons", "hicolor", "256x256", "apps", "hazardride.png");
        var entry = ReadEntry(entryPath);
        Assert.Equal(Path.Combine(folder, "HazardRide"), ExecProgram(entry["Exec"]));
        // Only Exec may differ from the shipped entry, since only that key depends on where the
        // release was unpacked.
        Assert.Equal(ReadEntry(Path.Combine(ReleaseSources, "hazardride.desktop")).Where(kv => kv.Key != "Exec"), entry.Where(kv => kv.Key != "Exec"));
        Assert.Equal(File.ReadAllBytes(DesktopWindow.IconFile), File.ReadAllBytes(iconPath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(entryPath)!, "*.tmp.*"));

        // Run again (after a move, say): the entry is replaced, not doubled.
        Assert.Equal(0, Install(folder).Exit);
        // The trailing star also catches a backup or temporary copy left beside the entry.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(entryPath)!, "*.desktop*"));

        Assert.Equal(0, Install(folder, "--remove").Exit);
        Assert.False(File.Exists(entryPath));
        Assert.False(File.Exists(iconPath));
    }

    [Fact]
    public void The_installer_refuses_a_folder_without_the_program_and_an_unknown_option_and_writes_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (exit, output) = Install(UnpackedRelease("half", withProgram: false));
        Assert.Equal(1, exit);
        Assert.Contains("HazardRide' is missing", output);

        (exit, output) = Install(UnpackedRelease("whole"), "--everything");
        // The two refusals have separate exit codes: 1 for an incomplete release and 2 for a wrong
        // option.
        Assert.Equal(2, exit);
        Assert.Contains("usage", output);
        // The data folder is never created by the test itself, so its absence shows that neither
        // refused run wrote anything there.
        Assert.False(Directory.Exists(Path.Combine(temp, "data")));
    }
}
