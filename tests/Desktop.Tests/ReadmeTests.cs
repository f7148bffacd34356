/*
 * Checks the README against what the program itself prints. One test compares the options table
 * with the --help output in both directions; the other asks the game host for its scene names and
 * looks up those the README mentions. Both get the text from Readme and pick out names with
 * regular expressions.
 */
namespace HazardRide.Desktop.Tests;

using System.Text.RegularExpressions;
using HazardRide.Desktop;

/// <summary>The README's options and scenes are the program's: a player copies them from there.</summary>
public partial class ReadmeTests
{
    private static string Readme()
    {
        // Tests run from a build output folder, so this climbs parent by parent until it meets the
        // solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HazardRide.sln"))) return File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        throw new FileNotFoundException("README.md beside HazardRide.sln");
    }

    /// <summary>
    /// The optional prefix lets a line starting "-?, -h, --help" yield --help.
    /// </summary>
    [GeneratedRegex(@"^\s+(?:-\?, -h, )?(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex HelpOption();

    [GeneratedRegex(@"--scene ([A-Za-z]+)")]
    private static partial Regex SceneOption();

    [GeneratedRegex(@"`([A-Z][A-Za-z]+)`")]
    private static partial Regex Quoted();

    [Fact]
    public void The_options_table_lists_every_option_help_shows_and_no_other()
    {
        var help = new StringWriter();
        // The callback stands in for running the game and returns 0.
        CommandLine.Run(["--help"], _ => 0, help, new StringWriter());
        var shown = HelpOption().Matches(help.ToString()).Select(m => m.Groups[1].Value).ToHashSet();
        var listed = Regex.Matches(Readme(), @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();

        // Without this, two empty sets would compare equal and the test would pass.
        Assert.Contains("--replay", shown);
        Assert.Equal(shown.Order(), listed.Order());
    }

    [Fact]
    public void Every_scene_the_readme_names_exists()
    {
        var err = new StringWriter();
        // An unknown scene name makes the host list the real ones on the error writer, after
        // "Scenes: ".
        GameHost.Run(new DesktopOptions { Headless = true, Frames = 1, Scene = "Nowhere", DataFolder = Path.GetTempPath() }, new StringWriter(), err);
        var scenes = err.ToString().Split("Scenes: ")[1].TrimEnd('.', '\n', '\r').Split(", ").ToHashSet();

        string readme = Readme();
        int list = readme.IndexOf("starts any scene directly:", StringComparison.Ordinal);
        string sentence = readme[list..readme.IndexOf("\n\n", list, StringComparison.Ordinal)];
        // NAME is the placeholder in the usage text, not a scene, so it is dropped.
        var named = Quoted().Matches(sentence).Select(m => m.Groups[1].Value)
            .Concat(SceneOption().Matches(readme).Select(m => m.Groups[1].Value).Where(n => n != "NAME")).ToHashSet();

        // Assert.All passes on an empty set, so one known name must be found first.
        Assert.Contains("Valley", named);
        Assert.All(named, n => Assert.Contains(n, scenes));
    }
}
