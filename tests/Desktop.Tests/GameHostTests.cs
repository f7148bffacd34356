/*
 * Runs the game through GameHost.Run, and once as a child process, and judges it by what it leaves
 * behind: the exit code, the error text and the files in its data folder. A typical test makes a
 * temporary folder, runs a fixed number of headless frames at a fixed frame time and deletes the
 * folder in a finally block. Small components, put into scenes that the test registers, act inside
 * the run at chosen frames, because Run returns only when the game has quit. The ride recording
 * options are static and outlive a run, so several tests reset them.
 */
namespace HazardRide.Desktop.Tests;

using System.Diagnostics;
using HazardRide.Desktop;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content;
using HazardRide.Game.Content.Level;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Sdk.Consent;

public class GameHostTests
{
    /// <summary>
    /// The optional callback receives the engine so that a test can register its own scenes. Tuple
    /// elements are evaluated left to right, so the two texts are read after the run has finished;
    /// moving Run behind them would return empty strings.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(DesktopOptions o, Action<Engine>? scenes = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        return (GameHost.Run(o, output, error, scenes), output.ToString(), error.ToString());
    }

    /// <summary>Counts its frames and records them, and the quit, in the preferences.</summary>
    private sealed class QuitRecorder : Component
    {
        private int frames;
        protected override void OnFrame() => frames++;
        /// <summary>
        /// The count is stored only here, so finding it on disk later proves both that the quit
        /// reached the components and that the preferences were saved after it.
        /// </summary>
        protected override void OnApplicationQuit() => Engine.Current.Prefs.SetInt("FramesAtQuit", frames);
    }

    [Fact]
    public void Headless_runs_the_asked_frames_then_quits_cleanly_with_the_preferences_saved()
    {
        // The folder is only named here and the host has to create it, which is why the cleanup
        // first checks that it exists.
        string data = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 5, FixedDeltaTime = 0.02, DataFolder = data, Seed = 1 },
                e => e.Scenes.Register("Recorder", () => new SceneObject("recorder").AddComponent<QuitRecorder>()));
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            // A new Preferences object reads the stored file, so the 5 comes from disk and not
            // from the finished engine's memory.
            Assert.Equal(5, new Preferences(data, new Logger()).GetInt("FramesAtQuit"));
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    [Fact]
    public void The_demo_scene_runs_headless()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No scene is named, so the host picks its default one; 30 frames of 1/60 s are half a
            // second of game time.
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 30, FixedDeltaTime = 1 / 60.0, DataFolder = data });
            Assert.Equal(0, exit);
            Assert.Equal("", err);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    [Fact]
    public void An_unknown_scene_names_the_scenes_there_are()
    {
        var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 1, Scene = "Nowhere", DataFolder = Path.GetTempPath() });
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.Contains("'Nowhere'", err);
        // Finding the demo scene's name in the message shows that it lists the available scenes
        // besides repeating the wrong one.
        Assert.Contains(DemoScene.Name, err);
    }

    /// <summary>
    /// A null value removes DISPLAY altogether, while the second case sets a display that cannot be
    /// opened; each has its own message, and both must suggest the headless mode.
    /// </summary>
    [Theory]
    [InlineData(null, "No display found")]
    [InlineData(":987", "The display ':987' cannot be opened")]   // set, but nothing answers there: the window library would crash
    public void Without_a_usable_display_the_window_mode_points_at_headless(string? asked, string reason)
    {
        // On other systems the test returns at once and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so the old values are kept here and
        // put back in the finally block for the tests that follow.
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", asked);
            // Wayland is removed in both cases, since a desktop session offering it could
            // otherwise supply a display and let the window open.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (exit, _, err) = Run(new DesktopOptions { Frames = 1 });
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains(reason, err);
            Assert.Contains("--headless", err);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused()
    {
        // GetTempFileName creates the file, and no folder can be made beneath a regular file, so
        // creation fails whatever rights the user has.
        string file = Path.GetTempFileName();
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 1, DataFolder = Path.Combine(file, "sub") });
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains("data folder", err);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_touches_nothing_there()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string log = Path.Combine(data, GameHost.LogFileName);
        // The known text acts as a marker: a host that opened its log before taking the folder's
        // lock would change it, and the comparison after the refused run would fail.
        File.WriteAllText(log, "the running game's log");
        try
        {
            // The lock is held until this block ends, playing the part of the running game for
            // everything inside it.
            using (var running = DataFolderLock.TryAcquire(data, out _, out _))
            {
                Assert.NotNull(running);
                // A second attempt is refused even within the same process. The inUse flag tells
                // this case from a folder where the lock file cannot be made at all, and the two
                // get different advice.
                Assert.Null(DataFolderLock.TryAcquire(data, out string? why, out bool inUse));
                Assert.Contains("another running game", why);
                Assert.True(inUse);

                var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 1, DataFolder = data });
                Assert.Equal(CommandLine.UsageError, exit);
                Assert.Contains("another running game", err);
                Assert.Contains("Close the other game", err);
                Assert.Contains("--data", err);
                Assert.Equal("the running game's log", File.ReadAllText(log));
            }
            // With the lock released, the same folder must work again; a lock that stayed behind
            // would make this run exit with a usage error.
            var (after, _, _) = Run(new DesktopOptions { Headless = true, Frames = 1, FixedDeltaTime = 0.02, DataFolder = data, Scene = DemoScene.Name });
            Assert.Equal(0, after);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_folder_that_refuses_the_lock_file_is_not_blamed_on_another_game()
    {
        string data = NewFolder();
        Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));    // the lock file cannot be made
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 1, DataFolder = data });
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains("cannot be made", err);
            Assert.Contains("Give the game a folder it can write to with --data DIR", err);
            // Advice to close another game would mislead here, because the obstacle is the folder
            // itself and nothing else is running on it.
            Assert.DoesNotContain("other game", err);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_said_once_and_the_game_runs_on()
    {
        string data = NewFolder();
        Directory.CreateDirectory(Path.Combine(data, GameHost.LogFileName));     // a folder where the log goes
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 3, FixedDeltaTime = 0.02, DataFolder = data, Scene = DemoScene.Name });
            // Losing the log is not fatal: the run still completes its frames and exits with 0.
            Assert.Equal(0, exit);
            // Single demands exactly one matching line, so a warning repeated for each failed
            // write would fail, as would no warning at all.
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("The log cannot be written to", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_automated_rider_rides_the_first_level_to_its_end_and_the_players_progress_stays_as_it_was()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // A real preferences file is saved first, so there is stored progress that the ride
            // could damage.
            var before = new Preferences(data, new Logger());
            before.SetInt("Coin", 7);
            Assert.True(before.Save());
            // Raw bytes are compared later, so even rewriting the file with equal values in
            // another layout would be noticed.
            byte[] stored = File.ReadAllBytes(Path.Combine(data, Preferences.FileName));
            // Consent given on an earlier start: its form would hold the level until answered.
            File.WriteAllText(Path.Combine(data, ConsentService.FileName), """{"Status":3,"Personalised":false}""");
            // 60 * 40 frames of 1/60 s give the rider 40 seconds of game time; a change that slows
            // the bicycle or lengthens the level can run out of them.
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 60 * 40, FixedDeltaTime = 1 / 60.0, DataFolder = data, Autopilot = true, Scene = GameScenes.SceneOfLevel(0) });
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            // This entry proves that the level was finished, so the unchanged preferences below
            // are not just the result of a ride that never got there.
            Assert.Contains("Activity0Complete", File.ReadAllText(Path.Combine(data, GameHost.LogFileName)));
            Assert.Equal(stored, File.ReadAllBytes(Path.Combine(data, Preferences.FileName)));
            Assert.False(Directory.Exists(Path.Combine(data, "ghosts")));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_recorded_ride_is_saved_at_quit_and_replays_while_a_corrupt_one_is_refused()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        string ride = Path.Combine(data, "ride.json");
        Directory.CreateDirectory(data);
        try
        {
            // Sixty frames record one second of riding; the file is written at the quit, so it can
            // be checked as soon as Run returns.
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 60, FixedDeltaTime = 1 / 60.0, DataFolder = data, RecordFile = ride, Scene = GameScenes.SceneOfLevel(0) });
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            Assert.True(File.Exists(ride));
            Assert.True(File.Exists(Path.Combine(data, GameHost.LogFileName)));

            (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 30, FixedDeltaTime = 1 / 60.0, DataFolder = data, ReplayFile = ride, Scene = GameScenes.SceneOfLevel(0) });
            Assert.Equal(0, exit);
            Assert.Equal("", err);

            string bad = Path.Combine(data, "bad.json");
            // The text is wrong in two ways: its format name is foreign and its closing brace is
            // missing.
            File.WriteAllText(bad, "{\"format\": \"something else\"");
            (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 5, FixedDeltaTime = 1 / 60.0, DataFolder = data, ReplayFile = bad });
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains("cannot be played", err);
        }
        finally
        {
            // Both settings are static, so without this a later test in the same process would
            // still record to this path or replay this ride.
            HazardRide.Game.Content.Bicycle.RideRecordingOptions.RecordPath = null;
            HazardRide.Game.Content.Bicycle.RideRecordingOptions.ClearReplay();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Unlike the tests that only name a folder, this creates it before returning, so files can be
    /// placed there before the run. The caller has to delete it.
    /// </summary>
    private static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The paths are relative to a folder holding a regular file named file and a folder named
    /// folder.png. They cover a parent that is a file, a parent that is missing and a target that
    /// is itself a folder.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "file/shot.png", "is a file, not a folder")]
    [InlineData("--screenshot", "missing/deeper/shot.png", "does not exist")]
    [InlineData("--screenshot", "folder.png", "it is a folder")]
    [InlineData("--record", "file/ride.json", "is a file, not a folder")]
    [InlineData("--record", "missing/ride.json", "does not exist")]
    [InlineData("--frame-log", "missing/frames.csv", "does not exist")]
    public void An_output_file_that_cannot_be_written_is_refused_before_the_run_and_no_folder_is_made(string option, string relative, string reason)
    {
        string dir = NewFolder();
        try
        {
            File.WriteAllText(Path.Combine(dir, "file"), "a regular file");
            Directory.CreateDirectory(Path.Combine(dir, "folder.png"));
            string path = Path.Combine(dir, relative);
            // The data folder is named but not created, so its absence afterwards shows that the
            // refusal came before the host set anything up.
            var o = new DesktopOptions { Frames = 1, DataFolder = Path.Combine(dir, "data") };
            // The screenshot case stays in window mode because that option cannot be combined with
            // headless. Its path must therefore be refused before a display is needed, or a
            // machine without one would report the wrong reason.
            o = option switch
            {
                "--screenshot" => o with { Screenshot = path },
                "--frame-log" => o with { Headless = true, FrameLog = path },
                _ => o with { Headless = true, RecordFile = path },
            };

            var (exit, _, err) = Run(o);
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains($"{option}: '{path}' cannot be written", err);
            Assert.Contains(reason, err);
            Assert.DoesNotContain("   at ", err);                    // no stack trace
            // A missing parent folder must be reported, not quietly created.
            Assert.False(Directory.Exists(Path.Combine(dir, "missing")));
            Assert.False(Directory.Exists(Path.Combine(dir, "data")));   // refused before anything ran
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_frame_log_has_a_line_for_every_frame_with_its_times()
    {
        string data = NewFolder();
        string log = Path.Combine(data, "frames.csv");
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 40, FixedDeltaTime = 1 / 60.0, DataFolder = data, FrameLog = log, Scene = DemoScene.Name });
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            var lines = File.ReadAllLines(log);
            Assert.Equal(FrameLog.Header, lines[0]);
            // One header line and 40 frames make 41 lines.
            Assert.Equal(41, lines.Length);
            var columns = FrameLog.Header.Split(',');
            for (int i = 1; i < lines.Length; i++)
            {
                var cells = lines[i].Split(',');
                Assert.Equal(columns.Length, cells.Length);
                // The first column is the frame number and counts from 1, which matches the line
                // index because the header takes index 0.
                Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), cells[0]);
                // Values are found by their column name, so these checks survive a reordering of
                // the header; the invariant culture keeps the decimal point readable on every
                // machine.
                double Cell(string name) => double.Parse(cells[Array.IndexOf(columns, name)], System.Globalization.CultureInfo.InvariantCulture);
                // The whole frame holds the engine frame, which holds its physics steps.
                Assert.True(Cell("engine_ms") > 0 && Cell("engine_ms") <= Cell("frame_ms"), lines[i]);
                Assert.True(Cell("physics_ms") <= Cell("engine_ms"), lines[i]);
                Assert.True(Cell("allocated_bytes") >= 0, lines[i]);
            }
            // The demo yard steps its physics at 50 Hz under 60 Hz frames: some frames have a step, some two, some none.
            Assert.Contains(lines.Skip(1), l => l.Split(',')[3] == "0");
            // A frame adds about 16.7 ms towards a 20 ms step, so six frames hold five steps and
            // about one frame in six has none. The column is read here by position, so the step
            // count must stay the fourth one.
            Assert.Contains(lines.Skip(1), l => l.Split(',')[3] == "1");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>Makes a folder where the ride file is to go, after the run has started, so the save at quit fails.</summary>
    private sealed class BlockTheRide : Component
    {
        public string path = "";
        private int frames;
        /// <summary>
        /// The equality makes this happen once. By frame 10 the check of output paths before the
        /// run has passed, so the folder spoils only the save at quit.
        /// </summary>
        protected override void OnFrame() { if (++frames == 10) Directory.CreateDirectory(path); }
    }

    [Fact]
    public void A_ride_that_cannot_be_written_ends_the_run_with_exit_1_after_the_clean_quit()
    {
        string data = NewFolder();
        string ride = Path.Combine(data, "ride.json");
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 30, FixedDeltaTime = 1 / 60.0, DataFolder = data, RecordFile = ride },
                e => e.Scenes.Register("Track", () =>
                {
                    // The track gives the recorder a ride to save; without one the quit would have
                    // nothing to write and could not fail.
                    BikeTestTrack.Build();
                    var quit = new SceneObject("quit").AddComponent<QuitRecorder>();
                    quit.SceneObject.AddComponent<BlockTheRide>().path = ride;
                }));
            // This exit code differs from a usage error: the command line was fine and the run
            // completed, but its result was lost.
            Assert.Equal(GameHost.FileNotWritten, exit);
            Assert.Contains($"The ride could not be saved to '{ride}'", err);
            Assert.Equal(30, new Preferences(data, new Logger()).GetInt("FramesAtQuit"));   // the quit ran all the same
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>Tries to change the player's progress, as a replayed finish would, and notes what level it was started on.</summary>
    private sealed class CoinWriter : Component
    {
        /// <summary>
        /// Static because the component is created inside the run, where the test holds no
        /// reference to it. The -1 is no level's number, so a component that never started cannot
        /// pass for one that did.
        /// </summary>
        public static int LevelSeen = -1;
        protected override void OnStart()
        {
            // The level is read on start, so the replay's level must be in the preferences before
            // the scene's components start.
            LevelSeen = Prefs.GetInt("Activity");
            Prefs.SetInt("Coin", Prefs.GetInt("Coin") + 100);
            Prefs.Save();
        }
    }

    [Fact]
    public void Watching_a_replay_starts_where_it_was_ridden_and_saves_nothing()
    {
        string data = NewFolder();
        string store = Path.Combine(data, Preferences.FileName);
        try
        {
            // The stored level is 0 while the ride below is saved with level 3, so the two cannot
            // be confused.
            File.WriteAllText(store, "{\"ints\": {\"Coin\": 40, \"Activity\": 0}}");
            var ride = new WayPointSystem { frameIncrement = 1 };
            // Ten samples, one unit apart along z, are enough for a ride that loads; its movement
            // does not matter here.
            for (int i = 0; i < 10; i++) ride.Append(new Vector3(0, 0, i), Quaternion.identity, 0, 1, false, 0);
            string file = Path.Combine(data, "ride.json");
            RideRecordingFile.Save(ride, file, "Writer", 3);

            // The scene Other is registered first and does nothing, so reaching Writer shows that
            // the starting scene comes from the ride file and not from the order of registration.
            var (exit, output, err) = Run(new DesktopOptions { Headless = true, Frames = 5, FixedDeltaTime = 1 / 60.0, DataFolder = data, ReplayFile = file },
                e => { e.Scenes.Register("Other", () => { }); e.Scenes.Register("Writer", () => new SceneObject("w").AddComponent<CoinWriter>()); });
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            Assert.Equal(3, CoinWriter.LevelSeen);
            // The component raised Coin to 140 and called Save during the run, yet the file must
            // still read 40, with its text unchanged.
            Assert.Equal("{\"ints\": {\"Coin\": 40, \"Activity\": 0}}", File.ReadAllText(store));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_crash_recorded_at_one_frame_rate_is_a_crash_when_replayed_at_another()
    {
        string data = NewFolder();
        string ride = Path.Combine(data, "crash.json"), log = Path.Combine(data, GameHost.LogFileName);
        try
        {
            // Consent answered and no ad fills, so nothing but the level runs; level 2, whose first hurdle stops a rider who only sprints.
            File.WriteAllText(Path.Combine(data, ConsentService.FileName), """{"Status":3,"Personalised":false}""");
            File.WriteAllText(Path.Combine(data, "settings.json"), """{"adNetworks":{"AdMob":{"FillRate":0},"Max":{"FillRate":0},"LevelPlay":{"FillRate":0}}}""");
            // Levels are counted from 0, so Activity 1 selects the second level.
            File.WriteAllText(Path.Combine(data, Preferences.FileName), """{"ints":{"Activity":1}}""");
            var keys = new HazardRide.Platform.Input.ScriptedInput();
            // Both keys stay held for the whole run, so the input does not depend on the frame
            // rate.
            keys.Hold(HazardRide.Platform.Input.KeyCode.UpArrow);
            keys.Hold(HazardRide.Platform.Input.KeyCode.LeftShift);
            // 45 * 25 frames of 1/45 s are 25 seconds of game time. The callback registers the
            // game's own scene list and puts the scripted keys in place of the devices.
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 45 * 25, FixedDeltaTime = 1 / 45.0, DataFolder = data, RecordFile = ride, Scene = "Valley" },
                e => { SceneList.Register(e); HazardRide.Platform.Input.InputState.For(e).Backend = keys; });
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            // The recorded run must itself end in a failure, or the replay would have no crash to
            // repeat.
            Assert.Contains("Level Failed", File.ReadAllText(log));
            // The path is static and would otherwise still be set during the replay, which is
            // meant only to read the ride.
            RideRecordingOptions.RecordPath = null;

            // A later start asks for a rating, which holds the game until answered: not here.
            File.WriteAllText(Path.Combine(data, Preferences.FileName), """{"ints":{"CanShowRate":0}}""");

            (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 60 * 25, FixedDeltaTime = 1 / 60.0, DataFolder = data, ReplayFile = ride });
            // The replay ran 60 * 25 frames of 1/60 s, again 25 seconds, so it covers the same
            // span with 1500 frames in place of 1125.
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            string replayed = File.ReadAllText(log);
            Assert.Contains("Level Failed", replayed);
            // The preferences written before the replay hold no Activity entry, so the level
            // number has to come from the ride.
            Assert.Contains("Activity1Failed", replayed);
        }
        finally
        {
            RideRecordingOptions.RecordPath = null;
            RideRecordingOptions.ClearReplay();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The first ride names a known scene with a level beyond the last one, the second a valid
    /// level in an unknown scene. The range 0 to 11 is part of the expected text, so adding or
    /// removing a level means changing it here.
    /// </summary>
    [Theory]
    [InlineData("Valley", 99, "it was ridden in level 99 (counted from 0), and this game's levels are 0 to 11")]
    [InlineData("Moon", 0, "it was ridden in the scene 'Moon', which this game does not have")]
    public void A_ride_from_a_level_or_scene_this_game_lacks_is_refused_like_a_corrupt_one(string scene, int level, string reason)
    {
        string data = NewFolder();
        try
        {
            var ride = new WayPointSystem { frameIncrement = 1 };
            for (int i = 0; i < 10; i++) ride.Append(new Vector3(0, 0, i), Quaternion.identity, 0, 1, false, 0);
            string file = Path.Combine(data, "ride.json");
            RideRecordingFile.Save(ride, file, scene, level);

            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 5, FixedDeltaTime = 1 / 60.0, DataFolder = data, ReplayFile = file });
            Assert.Equal(CommandLine.UsageError, exit);
            // The whole message is compared, so any other line on the error stream also fails the
            // test; Trim removes only the line ending.
            Assert.Equal($"Ride recording '{file}' cannot be played: {reason}.", err.Trim());
        }
        finally
        {
            RideRecordingOptions.ClearReplay();
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task SIGTERM_is_a_clean_quit_that_saves_the_ride()
    {
        // The test needs POSIX signals and the kill command, so elsewhere it returns and passes
        // without checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string data = NewFolder();
        string ride = Path.Combine(data, "ride.json");
        try
        {
            // Consent given on an earlier start: its form would hold the level, and a held ride records nothing.
            File.WriteAllText(Path.Combine(data, ConsentService.FileName), """{"Status":3,"Personalised":false}""");
            // The game runs as its own process because the signal would otherwise end the test
            // runner.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // No frame count is given, so the game would run on until told to stop, and only the
            // signal can bring about the quit.
            foreach (var a in new[] { typeof(GameHost).Assembly.Location, "--headless", "--scene", GameScenes.SceneOfLevel(0), "--data", data, "--record", ride, "--seed", "1" })
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            // Both streams are read from the start; if one were left alone, a full pipe could
            // block the game and the wait for its exit would run out.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            // Riding: the level's first frame has run (its services log their start) and a moment has passed.
            string log = Path.Combine(data, GameHost.LogFileName);
            // The log is polled while the game is writing it, so a read that collides with a write
            // counts as not started yet and is tried again.
            bool Started() { try { return File.Exists(log) && File.ReadAllText(log).Contains("Notification channel", StringComparison.Ordinal); } catch (IOException) { return false; } }
            var clock = Stopwatch.StartNew();
            while (!Started() && clock.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            // Two more seconds let the ride gather the samples that the last check counts.
            await Task.Delay(2000);
            // A game that had already ended would make the exit code and the ride file say nothing
            // about the signal.
            Assert.False(game.HasExited, "the game ended by itself");

            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // Waiting ends with an exception after 30 seconds, so a game that ignores the signal
            // fails the test instead of hanging it.
            await game.WaitForExitAsync(patience.Token);
            // A process ended by the signal's default action would report 143 (128 + 15), so 0
            // shows that the game handled it and quit by itself.
            Assert.Equal(0, game.ExitCode);
            // Offline, the region lookup logs its failure as an error; nothing else may reach stderr.
            Assert.All((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries),
                line => Assert.StartsWith("[Error] Failed to get ", line, StringComparison.Ordinal));
            Assert.True(File.Exists(ride), await stdout);
            // More than 30 samples show that the file holds a real stretch of riding and not just
            // a valid but nearly empty recording.
            Assert.True(RideRecordingFile.Load(ride).Samples.Count > 30);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>Throws the rider of a (switched-off) bicycle status off at frame 10, as a crash would, adds a scene at frame 15 and changes scene at frame 20.</summary>
    private sealed class CrashAtTen : Component
    {
        /// <summary>
        /// Set by the scene right after the component is added, before its first frame; the null
        /// only covers that gap.
        /// </summary>
        public BicycleStatus status = null!;
        private int frames;
        protected override void OnFrame()
        {
            frames++;
            // Assigning the field is all it takes to stand for a crash here: the frame log must
            // notice the new ragdoll without any physics behind it.
            if (frames == 10) status.instantiatedRagdoll = new SceneObject("ragdoll");
            if (frames == 15) Engine.Current.Scenes.LoadNow("Added", LoadMode.Additive);
            if (frames == 20) Engine.Current.Scenes.LoadNow("After");
        }
    }

    [Fact]
    public void The_frame_log_notes_the_frames_a_scene_came_in_and_the_ragdoll_was_built_and_the_time_since_start()
    {
        string data = NewFolder();
        try
        {
            string log = Path.Combine(data, "frames.csv");
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 30, FixedDeltaTime = 1 / 60.0, DataFolder = data, Scene = "Crash", FrameLog = log },
                e =>
                {
                    e.Scenes.Register("Crash", () =>
                    {
                        var status = new SceneObject("bicycle").AddComponent<BicycleStatus>();
                        // Disabled so that its own frame code does not run on a bare object
                        // without the rest of a bicycle.
                        status.Enabled = false;
                        new SceneObject("crash").AddComponent<CrashAtTen>().status = status;
                    });
                    e.Scenes.Register("Added", () => new SceneObject("scenery"));
                    e.Scenes.Register("After", () => new SceneObject("empty"));
                });
            // Passing the error text as the message shows why a run failed, which comparing the
            // exit code alone would not.
            Assert.True(exit == 0, err);
            var columns = FrameLog.Header.Split(',');
            var rows = File.ReadAllLines(log).Skip(1).Select(l => l.Split(',')).ToArray();
            string Cell(string[] row, string name) => row[Array.IndexOf(columns, name)];
            // Rows without a note are dropped and the rest compared as a complete list, so an
            // extra note on any frame fails too. Row index 0 is frame 1, because the header was
            // skipped.
            var notes = rows.Select((r, i) => (Frame: i + 1, Note: Cell(r, "note"))).Where(n => n.Note != "").ToArray();
            // The ragdoll is made in frame 10's step, a scene added in frame 15's, the next scene loaded in frame 20's.
            Assert.Equal([(1, "scene Crash"), (10, "ragdoll"), (15, "scene Added"), (20, "scene After")], notes);
            double[] since = rows.Select(r => double.Parse(Cell(r, "since_start_ms"), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            double[] frameMs = rows.Select(r => double.Parse(Cell(r, "frame_ms"), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.True(since[0] > 0);
            // The time since start is taken as a frame ends, so it must grow by at least that
            // frame's own length. If one frame ends at 100 ms and the next takes 16.7 ms, that one
            // must end at 116.69 ms or later; the 0.01 allows for rounding in the file.
            for (int i = 1; i < since.Length; i++)
                Assert.True(since[i] >= since[i - 1] + frameMs[i] - 0.01, $"frame {i + 1} ends {since[i]} ms in, before the one before it ({since[i - 1]}) plus its own {frameMs[i]} ms");
        }
        finally { Directory.Delete(data, true); }
    }
}
