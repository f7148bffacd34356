/*
 * Checks how command-line arguments become a DesktopOptions or an explained usage error. Each test
 * goes through Parse, which gives CommandLine.Run a callback in place of the game, so no engine
 * starts. The tests then look at the exit code, the two text streams and the options the callback
 * received, where null means it was not called.
 */
namespace HazardRide.Desktop.Tests;

using HazardRide.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// The callback returns 0, so an accepted line exits with 0, while a usage error has to come
    /// from the parser itself.
    /// </summary>
    private static (int Exit, DesktopOptions? Options, string Out, string Err) Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = CommandLine.Run(args, o => { seen = o; return 0; }, output, error);
        return (exit, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_program()
    {
        // Two values are chosen for their form: -7 starts with a dash yet must be taken as the
        // seed, and the phone is in lower case yet must match Pixel3XL_LSR.
        var (exit, o, _, err) = Parse("--scene", "Level 3", "--frames", "180", "--screenshot", "out/shot.png",
            "--fixed-dt", "0.0166667", "--data", "/tmp/hr", "--seed", "-7", "--replay", "ride.json", "--frame-log", "frames.csv", "--device", "pixel3xl_lsr");
        Assert.Equal(0, exit);
        Assert.Equal("", err);
        // The whole object is compared by value, so an option stored in the wrong property fails,
        // and so does a property that changed without being asked for.
        Assert.Equal(new DesktopOptions
        {
            Scene = "Level 3", Frames = 180, Screenshot = "out/shot.png", FixedDeltaTime = 0.0166667,
            DataFolder = "/tmp/hr", Seed = -7, ReplayFile = "ride.json", FrameLog = "frames.csv",
            Device = HazardRide.Game.Promo.KiroAdsSafeArea.SimDevice.Pixel3XL_LSR,
        }, o);
    }

    [Fact]
    public void No_options_run_the_default_scene_in_a_window_until_closed()
    {
        var (exit, o, _, _) = Parse();
        Assert.Equal(0, exit);
        Assert.Equal(new DesktopOptions(), o);
    }

    [Fact]
    public void Help_lists_the_options_and_runs_nothing()
    {
        var (exit, o, output, _) = Parse("--help");
        Assert.Equal(0, exit);
        Assert.Null(o);
        foreach (var name in new[] { "--scene", "--headless", "--frames", "--screenshot", "--fixed-dt", "--data", "--seed" })
            Assert.Contains(name, output);
    }

    [Fact]
    public void Version_prints_the_build_version_the_game_shows_and_runs_nothing()
    {
        var (exit, o, output, _) = Parse("--version");
        Assert.Equal(0, exit);
        Assert.Null(o);
        Assert.Equal(HazardRide.Platform.Core.Application.Version, output.Trim());
    }

    /// <summary>
    /// Each line is split at spaces, so a value here cannot contain one, and the second string need
    /// only be a part of the message. 99999999999 is above the int limit of 2147483647 and must be
    /// answered with the range. An option name right after --data or --scene counts as a missing
    /// value, not as a path or scene name.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a whole number of frames from 1 to 2147483647, not '0'")]
    [InlineData("--frames -3", "from 1 to 2147483647")]
    [InlineData("--frames many", "many")]
    [InlineData("--frames 99999999999", "--frames needs a whole number of frames from 1 to 2147483647, not '99999999999'")]
    [InlineData("--seed abc", "--seed needs a whole number from -2147483648 to 2147483647, not 'abc'")]
    [InlineData("--seed 99999999999", "from -2147483648 to 2147483647, not '99999999999'")]
    [InlineData("--data --headless", "--data needs a path, not the option '--headless'")]
    [InlineData("--scene --headless", "--scene needs a scene name, not the option '--headless'")]
    [InlineData("--record a.json --record b.json", "expects a single argument")]
    [InlineData("--scene A --scene B", "expects a single argument")]
    [InlineData("--fixed-dt abc", "'abc' is not a number of seconds")]
    [InlineData("--fixed-dt 0", "outside 0 < S <= 1")]
    [InlineData("--fixed-dt 2.5", "outside 0 < S <= 1")]
    [InlineData("--fixed-dt NaN", "not a number of seconds")]
    [InlineData("--seed 1.5", "1.5")]
    [InlineData("--screenshot shot.bmp", "should end in .png")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--record a.json --replay b.json", "cannot be combined")]
    [InlineData("--autopilot --replay b.json", "--autopilot and --replay cannot be combined")]
    [InlineData("--device Nokia3310", "--device: there is no phone 'Nokia3310'; the phones are iPhoneX, iPhoneXsMax, Pixel3XL_LSL, Pixel3XL_LSR")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--scene", "--scene")]
    public void A_bad_command_line_is_explained_and_exits_with_2(string line, string expected)
    {
        var (exit, o, _, err) = Parse(line.Split(' '));
        Assert.Equal(CommandLine.UsageError, exit);
        // Null options show that the line was refused before the program was called.
        Assert.Null(o);
        Assert.Contains(expected, err);
        Assert.Contains("--help", err);
        Assert.DoesNotContain("System.", err);          // a message for people, not a .NET type
        Assert.DoesNotContain("HazardRide.", err);
    }

    [Fact]
    public void The_fixed_frame_time_is_read_the_same_in_every_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma and groups digits with a dot, so a
            // culture-dependent parse would read 0.02 as 2. That lies outside 0 < S <= 1, so the
            // line would be refused and Options would be null.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(0.02, Parse("--fixed-dt", "0.02").Options!.FixedDeltaTime);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
