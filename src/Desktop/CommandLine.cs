/*
 * Turns the program's arguments into a DesktopOptions record and hands it to a callback whose
 * result becomes the exit code. Run builds the options on each call, attaches the value parsers
 * and validators below to them, then parses. Those helpers report bad input by adding an error to
 * the parse result, so one pass can report several mistakes. Any error ends the run with
 * UsageError before an action is invoked, so the callback sees only values that passed these
 * checks.
 */
namespace HazardRide.Desktop;

using System.CommandLine.Parsing;
using System.CommandLine;
using System.Globalization;
using HazardRide.Game.Promo;

/// <summary>The program's options, parsed with System.CommandLine.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a bad command line, or a missing display.</summary>
    public const int UsageError = 2;

    /// <summary>Parses the arguments and runs <paramref name="run"/> with them; help and errors are written here and never run it.</summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        // A caller that passes writers receives the help, version and error text; otherwise it
        // goes to the console.
        output ??= Console.Out;
        error ??= Console.Error;

        var scene = new Option<string>("--scene") { Description = "Start in this scene instead of the default one.", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "Run the same loop without a window or sound." };
        // The type is nullable so that an absent option stays null, meaning no limit, while the
        // lower bound of 1 refuses 0 and negative counts.
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames.",
            HelpName = "N",
            CustomParser = r => ParseWholeNumber(r, "--frames", "a whole number of frames", 1, int.MaxValue),
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to FILE as PNG.", HelpName = "FILE" };
        var fixedDt = new Option<double?>("--fixed-dt")
        {
            Description = "Advance time by S seconds every frame instead of following the clock.",
            HelpName = "S",
            CustomParser = ParseSeconds,
        };
        var data = new Option<string>("--data") { Description = "Keep preferences and files in DIR.", HelpName = "DIR" };
        // Zero and negative seeds are valid, so the whole int range is allowed and only null can
        // mean that no seed was given.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the random source with N for a repeatable run.",
            HelpName = "N",
            CustomParser = r => ParseWholeNumber(r, "--seed", "a whole number", int.MinValue, int.MaxValue),
        };
        var check = new Option<string>("--check-screenshot")
        {
            Description = "Check that the PNG FILE is not a single colour and exit (0 when it has a picture).",
            HelpName = "FILE",
        };

        var record = new Option<string>("--record") { Description = "Record the ride and save it to FILE when the level ends or the program quits.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play back the ride recorded in FILE instead of reading the controls.", HelpName = "FILE" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Watch the automated rider ride every level played, pressing the riding buttons itself; nothing is saved." };
        var renderAudio = new Option<string>("--render-audio")
        {
            Description = "Run headless and write the game's sound to FILE (WAV, 32-bit float stereo, 48 kHz) instead of playing it; needs --frames.",
            HelpName = "FILE",
        };

        var frameLog = new Option<string>("--frame-log")
        {
            Description = "Write each frame's times (engine, physics, drawing, the whole frame, in ms of the main thread) and the bytes it allocated to FILE as CSV.",
            HelpName = "FILE",
        };

        var device = new Option<KiroAdsSafeArea.SimDevice>("--device")
        {
            Description = $"Simulate the safe area of a phone (notch, rounded corners, home bar) for the panels that fit it: {DeviceNames}.",
            HelpName = "NAME",
            CustomParser = ParseDevice,
        };

        var version = new Option<bool>("--version") { Description = "Print the game's version and exit." };

        RequireValue(scene, "a scene name");
        // These options name files or folders. The library's check looks for characters a path may
        // not contain, not at whether the path exists; RequireValue adds the blank and '--' cases.
        foreach (var pathOption in new[] { screenshot, data, check, record, replay, renderAudio, frameLog })
        {
            pathOption.AcceptLegalFilePathsOnly();
            RequireValue(pathOption, "a path");
        }

        // The version option is absent from this list because RootCommand brings its own under the
        // same name, which must be removed before ours goes in.
        var root = new RootCommand("BMX Hazard Ride: ride a BMX through obstacle levels.")
        {
            scene, headless, frames, screenshot, fixedDt, data, seed, check, record, replay, autopilot, renderAudio, device, frameLog,
        };
        screenshot.Validators.Add(r =>
        {
            // The pattern fails on null, so a missing or repeated value is left to the other
            // checks. Case is ignored: 'ride.PNG' passes, 'ride.jpg' does not.
            if (SingleValue(r) is string f && !f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot writes PNG: '{f}' should end in .png.");
        });
        // The parser's own version option reads the entry assembly, which under a test host is not
        // the game: ours prints the build's version from the game's own stamp.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        // Being a plain switch without an action of its own, it is read in the root action, after
        // the error check. So '--version --frames 0' reports the bad frame count and prints no
        // version.
        root.Options.Add(version);
        root.Validators.Add(r =>
        {
            // Presence only for the paths: a repeated one is reported by the parser, and reading its value would throw.
            bool Given(Option o) => r.GetResult(o) is not null;
            // Switches are tested by value, not presence, so '--headless false' may go with
            // --screenshot. The tests in this validator are independent, so several conflicts can
            // be reported at once.
            if (r.GetValue(headless) && Given(screenshot))
                r.AddError("--screenshot needs a window: it cannot be combined with --headless.");
            if (Given(renderAudio) && !Given(frames))
                r.AddError("--render-audio needs --frames N: how much of the run to write.");
            if (Given(renderAudio) && Given(screenshot))
                r.AddError("--render-audio runs headless: it cannot be combined with --screenshot.");
            if (Given(record) && Given(replay))
                r.AddError("--record and --replay cannot be combined: a replayed ride is not recorded again.");
            if (r.GetValue(autopilot) && Given(replay))
                r.AddError("--autopilot and --replay cannot be combined: the ride is either played back or ridden by the automated rider.");
        });
        // With --version the record is not built and run is not called. Options that were not
        // given arrive as their type's default: null for strings and nullable numbers, false for
        // switches.
        root.SetAction(r => r.GetValue(version) ? PrintVersion(output) : run(new DesktopOptions
        {
            Scene = r.GetValue(scene),
            Headless = r.GetValue(headless),
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            FixedDeltaTime = r.GetValue(fixedDt),
            DataFolder = r.GetValue(data),
            Seed = r.GetValue(seed),
            CheckScreenshot = r.GetValue(check),
            RecordFile = r.GetValue(record),
            ReplayFile = r.GetValue(replay),
            Autopilot = r.GetValue(autopilot),
            RenderAudio = r.GetValue(renderAudio),
            Device = r.GetValue(device),
            FrameLog = r.GetValue(frameLog),
        }));

        // Parsing runs the custom parsers and validators but no action, so the errors can be
        // looked at first.
        var result = root.Parse(args);
        // Leaving before Invoke keeps run from starting with the null or None that a failed parser
        // returned.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        // Invoke picks the help action or the root action and returns its exit code, which for a
        // normal start is whatever run returned.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static int PrintVersion(TextWriter output)
    {
        output.WriteLine(HazardRide.Platform.Core.Application.Version);
        return 0;
    }

    // The option's one value, or null when it has none or several (the parser reports those).
    private static string? SingleValue(OptionResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : null;

    /// <summary>An option's value must be there, not blank, and not the next option taken for a value.</summary>
    private static void RequireValue(Option<string> option, string what) => option.Validators.Add(r =>
    {
        // A repeated value is the parser's to report; returning here avoids a second message.
        if (r.Tokens.Count > 1) return;
        // Null can only mean no value at this point, so a missing and a blank value share the
        // first message. Only a double dash is refused: '-ride' gets through, '--ride' does not.
        string? value = SingleValue(r);
        if (string.IsNullOrWhiteSpace(value)) r.AddError($"{option.Name} needs {what}.");
        else if (value.StartsWith("--", StringComparison.Ordinal)) r.AddError($"{option.Name} needs {what}, not the option '{value}'.");
    });

    /// <summary>
    /// Parses into a long so that a number too big for int still reaches the range test: for
    /// --frames, '3000000000' parses, exceeds 2147483647 and is refused. A number too big even for
    /// long fails TryParse and ends in the same message. Only digits with an optional leading sign
    /// are accepted, so '1,000' and '5.0' are refused.
    /// </summary>
    private static int? ParseWholeNumber(ArgumentResult r, string name, string what, int min, int max)
    {
        string range = string.Create(CultureInfo.InvariantCulture, $"from {min} to {max}");
        if (r.Tokens.Count == 0) { r.AddError($"{name} needs {what} {range}."); return null; }
        string text = r.Tokens[0].Value;
        // The range test comes before the cast, which therefore cannot overflow with int bounds.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max) return (int)n;
        r.AddError($"{name} needs {what} {range}, not '{text}'.");
        return null;
    }

    /// <summary>
    /// None is left out, so it is neither listed in the messages nor accepted as a typed name.
    /// </summary>
    private static readonly KiroAdsSafeArea.SimDevice[] Devices =
        Enum.GetValues<KiroAdsSafeArea.SimDevice>().Where(d => d != KiroAdsSafeArea.SimDevice.None).ToArray();

    private static string DeviceNames => string.Join(", ", Devices);

    // The parser's own enum message names the .NET type; a player needs the phones there are.
    private static KiroAdsSafeArea.SimDevice ParseDevice(ArgumentResult r)
    {
        // An empty text matches no device name, so a missing value falls through to the error
        // after the loop.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Comparing against the names means that a number such as '1' is refused, which a plain
        // enum parse would take.
        foreach (var d in Devices)
            if (string.Equals(d.ToString(), text, StringComparison.OrdinalIgnoreCase)) return d;
        r.AddError(text.Length == 0 ? $"--device needs a phone: {DeviceNames}." : $"--device: there is no phone '{text}'; the phones are {DeviceNames}.");
        return KiroAdsSafeArea.SimDevice.None;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) { r.AddError("--fixed-dt needs a number of seconds."); return null; }
        string text = r.Tokens[0].Value;
        // TryParse accepts 'NaN' and 'Infinity'. NaN has to be stopped here, because both
        // comparisons in the range test below are false for it and it would pass. An exponent is
        // fine, so '1e-2' gives 0.01, while a decimal comma as in '0,02' is refused.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
        {
            r.AddError($"--fixed-dt: '{text}' is not a number of seconds.");
            return null;
        }
        // A step of zero would never advance time. The upper end is included: 1 passes, 1.5 does
        // not.
        if (s <= 0 || s > 1)
        {
            r.AddError($"--fixed-dt: {text} is outside 0 < S <= 1 seconds.");
            return null;
        }
        return s;
    }
}
