namespace HazardRide.Desktop.Tests;

using HazardRide.Desktop;
using HazardRide.Platform.Core;

public class GameHostTests
{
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
        protected override void OnApplicationQuit() => Engine.Current.Prefs.SetInt("FramesAtQuit", frames);
    }

    [Fact]
    public void Headless_runs_the_asked_frames_then_quits_cleanly_with_the_preferences_saved()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 5, FixedDeltaTime = 0.02, DataFolder = data, Seed = 1 },
                e => e.Scenes.Register("Recorder", () => new SceneObject("recorder").AddComponent<QuitRecorder>()));
            Assert.Equal(0, exit);
            Assert.Equal("", err);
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
        Assert.Contains(DemoScene.Name, err);
    }

    [Fact]
    public void Without_a_display_the_window_mode_points_at_headless()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (exit, _, err) = Run(new DesktopOptions { Frames = 1 });
            Assert.Equal(CommandLine.UsageError, exit);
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
        File.WriteAllText(log, "the running game's log");
        try
        {
            using (var running = DataFolderLock.TryAcquire(data, out _))
            {
                Assert.NotNull(running);
                Assert.Null(DataFolderLock.TryAcquire(data, out string? why));
                Assert.Contains("another running game", why);

                var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 1, DataFolder = data });
                Assert.Equal(CommandLine.UsageError, exit);
                Assert.Contains("another running game", err);
                Assert.Contains("--data", err);
                Assert.Equal("the running game's log", File.ReadAllText(log));
            }
            var (after, _, _) = Run(new DesktopOptions { Headless = true, Frames = 1, FixedDeltaTime = 0.02, DataFolder = data, Scene = DemoScene.Name });
            Assert.Equal(0, after);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_recorded_ride_is_saved_at_quit_and_replays_while_a_corrupt_one_is_refused()
    {
        string data = Path.Combine(Path.GetTempPath(), "hr-host-" + Guid.NewGuid().ToString("N"));
        string ride = Path.Combine(data, "ride.json");
        try
        {
            var (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 60, FixedDeltaTime = 1 / 60.0, DataFolder = data, RecordFile = ride });
            Assert.Equal(0, exit);
            Assert.Equal("", err);
            Assert.True(File.Exists(ride));
            Assert.True(File.Exists(Path.Combine(data, GameHost.LogFileName)));

            (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 30, FixedDeltaTime = 1 / 60.0, DataFolder = data, ReplayFile = ride });
            Assert.Equal(0, exit);
            Assert.Equal("", err);

            string bad = Path.Combine(data, "bad.json");
            File.WriteAllText(bad, "{\"format\": \"something else\"");
            (exit, _, err) = Run(new DesktopOptions { Headless = true, Frames = 5, FixedDeltaTime = 1 / 60.0, DataFolder = data, ReplayFile = bad });
            Assert.Equal(CommandLine.UsageError, exit);
            Assert.Contains("cannot be played back", err);
        }
        finally
        {
            HazardRide.Game.Content.Bicycle.RideRecordingOptions.RecordPath = null;
            HazardRide.Game.Content.Bicycle.RideRecordingOptions.ClearReplay();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
