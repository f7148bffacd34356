namespace HazardRide.Desktop;

using System.Diagnostics;
using HazardRide.Desktop.Audio;
using HazardRide.Desktop.Input;
using HazardRide.Desktop.Render;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Ads;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content.Services;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;

/// <summary>Builds the engine from the options and runs its loop, in a window or headless.</summary>
public static class GameHost
{
    /// <summary>Runs the program; returns the process exit code.</summary>
    /// <param name="registerScenes">Fills the build list; the program's own list unless a test brings its scenes.</param>
    public static int Run(DesktopOptions o, TextWriter output, TextWriter error, Action<Engine>? registerScenes = null)
    {
        if (o.CheckScreenshot is not null) return ScreenshotCheck.Run(o.CheckScreenshot, output, error);

        // Checked before anything runs: a file the run could not write is a mistake on the command
        // line, found now rather than after the ride.
        foreach (var (option, path) in new[] { ("--screenshot", o.Screenshot), ("--record", o.RecordFile), ("--render-audio", o.RenderAudio), ("--frame-log", o.FrameLog) })
            if (path is not null && OutputFiles.WhyUnwritable(path) is string bad)
            {
                error.WriteLine($"{option}: '{path}' cannot be written: {bad}.");
                return CommandLine.UsageError;
            }
        // Rendering the sound to a file runs headless, at a fixed frame time unless one is given.
        bool headless = o.Headless || o.RenderAudio is not null;
        double? fixedDt = o.FixedDeltaTime ?? (o.RenderAudio is not null ? 1.0 / 60 : null);
        if (!headless && DesktopWindow.MissingDisplay() is string why)
        {
            error.WriteLine($"{why} The game needs a window; run with --headless to play it without one.");
            return CommandLine.UsageError;
        }

        string data = Path.GetFullPath(o.DataFolder ?? DataFolders.Default());
        try { Directory.CreateDirectory(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The data folder '{data}' cannot be used: {e.Message}");
            return CommandLine.UsageError;
        }
        // Taken before anything in the folder is touched (the log of a running game included).
        using var folderLock = DataFolderLock.TryAcquire(data, out string? whyNot, out bool inUse);
        if (folderLock is null)
        {
            string advice = inUse ? "Close the other game, or give this one its own folder" : "Give the game a folder it can write to";
            error.WriteLine($"The data folder '{data}' cannot be used: {whyNot}. {advice} with --data DIR.");
            return CommandLine.UsageError;
        }

        string logPath = Path.Combine(data, LogFileName);
        var logFile = new FileLogSink(logPath, append: false);
        if (!logFile.Open()) error.WriteLine($"The log cannot be written to '{logPath}' ({logFile.Failure}); the game runs without one.");

        // Every run starts from the game's first state, also when one process runs several (tests).
        ClassState.ResetAll();
        ManualClock? fixedClock = fixedDt is not null ? new ManualClock() : null;
        using var engine = new Engine(new EngineOptions
        {
            Clock = fixedClock ?? (IClock)new StopwatchClock(),
            DataFolder = data,
            Seed = o.Seed ?? Random.Shared.Next(),
            LogSinks = new ILogSink[] { new ConsoleLogSink(), logFile },
            // Watching a replay or the automated rider must not change the player's progress.
            ReadOnlyPreferences = o.ReplayFile is not null || o.Autopilot,
        });
        HazardRide.Game.Content.Autopilot.AutoRider.Demo = o.Autopilot;
        HazardRide.Game.Promo.KiroAdsSafeArea.Sim = o.Device;
        if (!headless) Browser.Of(engine).Opener = new DesktopUrlOpener();
        LocalNotifications.Of(engine).Notifier = new FreedesktopNotifier();
        CodeWarmup.Start();
        (registerScenes ?? SceneList.Register)(engine);
        if (!ApplyRideRecording(o, engine, error)) return CommandLine.UsageError;
        var replay = RideRecordingOptions.Replay;
        string scene = o.Scene ?? replay?.Scene ?? SceneList.DefaultScene(engine);
        if (!engine.Scenes.Contains(scene))
        {
            error.WriteLine($"There is no scene '{scene}'. Scenes: {string.Join(", ", engine.Scenes.BuildList)}.");
            return CommandLine.UsageError;
        }
        if (replay is not null)
        {
            if (replay.Level is int level) engine.Prefs.SetInt("Activity", level);
            engine.Log.Info($"Watching the ride in '{o.ReplayFile}': nothing is saved.");
        }

        string? wavError = null;
        using var wav = o.RenderAudio is null ? null : WavFileOutput.Create(o.RenderAudio, fixedDt!.Value, out wavError);
        if (o.RenderAudio is not null)
        {
            if (wav is null)
            {
                error.WriteLine($"The sound cannot be written to '{o.RenderAudio}': {wavError}");
                return FileNotWritten;
            }
            AudioMixer.Of(engine).AttachOutput(wav);
        }
        string? frameLogError = null;
        using var frameLog = o.FrameLog is null ? null : FrameLog.Create(o.FrameLog, out frameLogError);
        if (o.FrameLog is not null && frameLog is null)
        {
            error.WriteLine($"The frame log cannot be written to '{o.FrameLog}': {frameLogError}");
            return FileNotWritten;
        }
        var loop = new FrameLoop(engine, fixedClock, fixedDt ?? 0, o.Frames, frameLog, paced: !headless || fixedDt is null);
        using var signals = new QuitSignals(engine);
        int exit;
        try { exit = headless ? RunHeadless(engine, loop, scene) : RunWindowed(engine, loop, scene, o.Screenshot, error); }
        catch (Exception e) when (e is GameFilesMissingException or DllNotFoundException)
        {
            // An incomplete installation, not a fault of the game's: say which file, without a stack trace.
            engine.Log.Error($"The game cannot run: {e.Message}");
            error.WriteLine($"The game cannot run: {e.Message}. Its installation is incomplete: unpack or build it again.");
            exit = InternalError;
        }
        catch (Exception e)
        {
            // Whatever broke, the quit below still runs, so the player's progress is written.
            engine.Log.Error($"The game stopped on an internal error: {e}");
            error.WriteLine($"The game stopped on an internal error ({e.GetType().Name}: {e.Message}); the details are in '{Path.Combine(data, LogFileName)}'.");
            exit = InternalError;
        }
        finally { engine.Shutdown(); }
        foreach (var failure in RideRecordingOptions.SaveFailures) error.WriteLine(failure);
        if (exit == 0 && RideRecordingOptions.SaveFailures.Count > 0) exit = FileNotWritten;
        if (frameLog is not null && !frameLog.Finish())
        {
            error.WriteLine($"The frame log could not be written to '{o.FrameLog}': {frameLog.Failure}");
            if (exit == 0) exit = FileNotWritten;
        }
        if (wav is not null && !wav.Finish())
        {
            error.WriteLine($"The sound could not be written to '{o.RenderAudio}': {wav.Failure}");
            if (exit == 0) exit = FileNotWritten;
        }
        return exit;
    }

    /// <summary>How long a windowed frame may spend building a scene that loads behind a loading panel.</summary>
    public static readonly TimeSpan SceneBuildBudget = TimeSpan.FromMilliseconds(6);

    /// <summary>Exit code when a file the command line asked for (screenshot, ride) could not be written.</summary>
    public const int FileNotWritten = 1;

    /// <summary>Exit code when the game stopped on a fault of its own.</summary>
    public const int InternalError = 3;

    /// <summary>The log of the last run, in the data folder.</summary>
    public const string LogFileName = "hazardride.log";

    /// <summary>Sets up ride recording or replay for the bicycles the scenes build; false after telling why a replay file is unusable.</summary>
    private static bool ApplyRideRecording(DesktopOptions o, Engine engine, TextWriter error)
    {
        RideRecordingOptions.RecordPath = o.RecordFile is null ? null : Path.GetFullPath(o.RecordFile);
        if (o.ReplayFile is null) return true;
        try
        {
            // With --scene the ride plays where the player says; else the scene it names must be here.
            RideRecordingOptions.LoadReplay(o.ReplayFile, o.Scene is null ? engine.Scenes.Contains : null);
            return true;
        }
        catch (RideRecordingException e)
        {
            error.WriteLine(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Counts frames, moves a fixed clock, times each frame's parts on the main thread (for the
    /// frame log and the overlay) and keeps to the frame rate the game asks for.
    /// </summary>
    private sealed class FrameLoop(Engine engine, ManualClock? fixedClock, double fixedDt, int? frames, FrameLog? log, bool paced)
    {
        private long frameStart, lastStart, drawStart, presentStart, allocatedAtStart, mainAllocatedAtStart, next = Stopwatch.GetTimestamp();
        private readonly long processStart = ProcessStartTimestamp();
        private readonly FrameNotes? notes = log is null ? null : new FrameNotes();

        public int Frame { get; private set; }
        public bool Done => engine.QuitRequested || (frames is int n && Frame >= n);
        public bool IsLast => frames is int n && Frame == n - 1;

        /// <summary>The last finished frame's times.</summary>
        public FrameTimes Last { get; private set; }

        public void RunEngineFrame()
        {
            // Cheap (two clock reads and an allocation counter), and the overlay and the log read it.
            engine.Stats.Enabled = true;
            fixedClock?.Advance(fixedDt);
            engine.RunFrame();
        }

        public void BeginFrame()
        {
            frameStart = Stopwatch.GetTimestamp();
            // All threads: the sound and the web requests run beside the main one.
            allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
            mainAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            drawStart = presentStart = 0;
        }

        public void BeginDrawing() => drawStart = Stopwatch.GetTimestamp();
        public void BeginPresenting() => presentStart = Stopwatch.GetTimestamp();

        /// <summary>Ends the frame: notes its times, logs them, then waits for the next frame's turn.</summary>
        public void Finish(SceneRenderer? renderer = null)
        {
            long end = Stopwatch.GetTimestamp();
            var stats = engine.Stats;
            Last = new FrameTimes(
                Frame + 1, stats.FrameMilliseconds, stats.PhysicsMilliseconds, stats.PhysicsSteps,
                drawStart == 0 ? 0 : Ms(presentStart - drawStart), presentStart == 0 ? 0 : Ms(end - presentStart),
                Ms(end - frameStart), lastStart == 0 ? 0 : Ms(frameStart - lastStart),
                GC.GetTotalAllocatedBytes(precise: true) - allocatedAtStart, GC.GetAllocatedBytesForCurrentThread() - mainAllocatedAtStart,
                renderer?.DrawCalls ?? 0, renderer?.ShadowDrawCalls ?? 0, renderer?.Triangles ?? 0, renderer?.BatchesDrawn ?? 0,
                Ms(end - processStart), notes?.Next(engine) ?? "");
            lastStart = frameStart;
            log?.Add(Last);
            Frame++;
            Pace();
        }

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        // When the process started, on the stopwatch's scale, so the log also shows what the
        // runtime and the window took before the first frame. The system keeps the start to about
        // 10 ms on Linux.
        private static long ProcessStartTimestamp()
        {
            using var self = Process.GetCurrentProcess();
            double secondsAgo = Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
            return Stopwatch.GetTimestamp() - (long)(secondsAgo * Stopwatch.Frequency);
        }

        // A fixed frame time without a window is virtual: it runs as fast as it can. Everything
        // else keeps to the frame rate the game asks for.
        private void Pace()
        {
            if (!paced) return;
            int rate = engine.Device.TargetFrameRate > 0 ? engine.Device.TargetFrameRate : 60;
            next += Stopwatch.Frequency / rate;
            long wait = next - Stopwatch.GetTimestamp();
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
            else next = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Loads the first scene and puts the ad layer and the services layer into it (when the scene brings none), so it runs from the start whichever scene that is.</summary>
    private static void StartScene(Engine engine, string scene)
    {
        engine.Scenes.LoadNow(scene);
        AdLayer.Add();
        ServicesLayer.Add();
    }

    private static int RunHeadless(Engine engine, FrameLoop loop, string scene)
    {
        StartScene(engine, scene);
        while (!loop.Done)
        {
            loop.BeginFrame();
            loop.RunEngineFrame();
            loop.Finish();
        }
        return 0;
    }

    private static int RunWindowed(Engine engine, FrameLoop loop, string scene, string? screenshot, TextWriter error)
    {
        using var window = DesktopWindow.Open(engine.Device.DisplayName, engine.Log);
        if (window is null)
        {
            error.WriteLine("The window could not be opened (no usable display or GL driver). Run with --headless to play without one.");
            return CommandLine.UsageError;
        }
        using var fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var renderer = new SceneRenderer();
        using var ui = new UiRenderer(fonts);
        using var audio = RaylibAudioOutput.Open(engine);
        var overlay = new StatsOverlay(fonts);
        using var clicks = X11ClickCounter.Open();
        InputState.For(engine).Backend = new RaylibInputBackend(UiSystem.For(engine), clicks is null ? null : clicks.TakePresses);
        int exit = 0;

        StartScene(engine, scene);
        // A shown frame keeps drawing while a scene builds: the loading panel moves on.
        engine.Scenes.BuildBudget = SceneBuildBudget;
        var activity = engine.Activity;
        // Made once: a method group handed on each frame would be a new delegate each frame.
        Action toggleOverlay = overlay.Toggle;
        while (!loop.Done && !window.CloseRequested)
        {
            loop.BeginFrame();
            activity.Enter("reading the window");
            window.Sync(engine);
            renderer.ShadowMapSize = SceneRenderer.ShadowMapSizeFor(DisplayOptions.Of(engine).Shadows);
            bool loading = engine.Scenes.IsLoading;
            loop.RunEngineFrame();
            // The builds leave megabytes of garbage; collected now, as the level comes in, the next
            // collection is far off and does not fall on the ride's first burst (a crash's ragdoll).
            if (loading && !engine.Scenes.IsLoading) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            DesktopHotkeys.Apply(engine, toggleOverlay);

            activity.Enter("drawing the frame");
            loop.BeginDrawing();
            Raylib_cs.Raylib.BeginDrawing();
            int w = window.FramebufferWidth, h = window.FramebufferHeight;
            renderer.Draw(engine, w, h);
            UiRenderer.BeginPixelSpace(w, h);
            ui.Draw(engine, w, h);
            overlay.Draw(engine, renderer, loop.Last, w);
            if (loop.IsLast && screenshot is not null && DesktopWindow.Capture(screenshot) is string failed)
            {
                error.WriteLine($"The screenshot could not be written to '{screenshot}': {failed}.");
                exit = FileNotWritten;
            }
            activity.Enter("presenting the frame");
            loop.BeginPresenting();
            Raylib_cs.Raylib.EndDrawing();
            loop.Finish(renderer);
        }
        return exit;
    }
}
