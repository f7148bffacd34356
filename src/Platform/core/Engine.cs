namespace HazardRide.Platform.Core;

using System.Diagnostics;
using HazardRide.Platform.Physics;

/// <summary>The points in a frame where the other layers plug in.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame: input devices are read.</summary>
    Input,
    /// <summary>Inside each physics step, after the per-step callbacks: the world steps (argument: step length).</summary>
    PhysicsWorld,
    /// <summary>Inside each physics step, after the world: contact and trigger reports.</summary>
    PhysicsReports,
    /// <summary>After routines: animators, rigs, effects.</summary>
    Animation,
    /// <summary>After the after-frame step: drawing and sound output.</summary>
    Draw,
}

/// <summary>
/// One engine: scenes, components, time, routines, preferences, log and device facts. The frame,
/// in order:
/// <list type="number">
/// <item>input hooks; scene loads asked for last frame; before-first-frame steps;</item>
/// <item>0..n physics steps from the scaled-time accumulator, each: before-first-frame steps,
/// per-step callbacks, routines waiting for the step, the world hook, the report hook;</item>
/// <item>per-frame step; timed routines; animation hooks; after-frame step;</item>
/// <item>draw hooks; deferred destruction; the frame's preference changes are written together.</item>
/// </list>
/// Every callback runs inside its own error guard: a failure is logged with the component and
/// the step, and the frame goes on.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    private static Engine? lastCreated;

    private readonly IClock clock;
    private readonly List<Action<float>>[] hooks;
    private readonly List<(EngineObject Target, double At)> destroyQueue = new();
    private readonly Dictionary<Type, object> services = new();
    private double lastClock, accumulator;
    private bool disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        clock = options.Clock ?? new ManualClock();
        lastClock = clock.Now;
        hooks = new List<Action<float>>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < hooks.Length; i++) hooks[i] = new();
        Log = new Logger();
        foreach (var s in options.LogSinks) Log.AddSink(s);
        Device = new DeviceInfo();
        if (options.DataFolder is not null) Device.DataFolder = options.DataFolder;
        Time = new EngineTime();
        Random = new SeededRandom(options.Seed);
        MakeCurrent();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Prefs = new Preferences(options.PersistPreferences ? Device.DataFolder : null, Log, options.ReadOnlyPreferences);
        Settings = options.PersistPreferences ? Settings.Load(Device.DataFolder, Log) : new Settings(Log);
    }

    /// <summary>The engine game code talks to on this thread (else the one made last).</summary>
    public static Engine Current => current ?? lastCreated ?? throw new InvalidOperationException("no engine has been created");

    public static bool HasCurrent => current is not null || lastCreated is not null;

    public void MakeCurrent() { current = this; lastCreated = this; }

    public EngineTime Time { get; }
    public Logger Log { get; }
    public DeviceInfo Device { get; }
    public SceneManager Scenes { get; }
    public Preferences Prefs { get; }
    /// <summary>The settings file over the built-in defaults; tests may swap in their own.</summary>
    public Settings Settings { get; set; }
    public SeededRandom Random { get; }
    public FrameStats Stats { get; } = new();
    /// <summary>What the main thread is doing, for the watchdog; the program notes its own drawing here too.</summary>
    public MainThreadActivity Activity { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    private volatile bool quitRequested;

    /// <summary>True once something asked the program to end (possibly from another thread, such as a signal handler).</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Number of components with a per-frame step right now.</summary>
    public int FrameCallbackCount => Lifecycle.Frame.Live;
    public int RoutineCount => Routines.Count;

    public void AddHook(FramePhase phase, Action<float> hook) => hooks[(int)phase].Add(hook);
    public void RemoveHook(FramePhase phase, Action<float> hook) => hooks[(int)phase].Remove(hook);

    /// <summary>A per-engine service of another layer (physics world, mixer, input state), made on first use.</summary>
    public T Service<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? TryService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame; the frame time is what the clock moved since the last frame.</summary>
    public void RunFrame()
    {
        MakeCurrent();
        double now = clock.Now;
        double raw = Math.Max(0, now - lastClock);
        lastClock = now;
        long t0 = Stats.Enabled ? Stopwatch.GetTimestamp() : 0;
        long alloc0 = Stats.Enabled ? GC.GetAllocatedBytesForCurrentThread() : 0;

        var time = Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = (float)raw;
        time.RealTimeExact += raw;
        double scaled = Math.Min(raw, time.MaximumDeltaTime) * time.TimeScale;
        time.FrameDeltaTime = (float)scaled;

        Activity.BeginFrame(time.FrameCount);
        RunHooks(FramePhase.Input, time.UnscaledDeltaTime);
        Activity.Enter("loading scenes");
        Scenes.ProcessPending();
        Lifecycle.RunStarts();

        long p0 = Stats.Enabled ? Stopwatch.GetTimestamp() : 0;
        accumulator += scaled;
        double fixedDt = time.FixedDeltaTime;
        double physicsStartTime = time.GameTimeExact;
        int steps = 0;
        while (accumulator >= fixedDt - 1e-9)
        {
            accumulator -= fixedDt;
            steps++;
            time.InPhysicsStep = true;
            time.PhysicsStepCount++;
            time.GameTimeExact = physicsStartTime + steps * fixedDt;
            Lifecycle.RunStarts();
            Lifecycle.Dispatch(Lifecycle.Physics);
            Activity.Enter("physics-step routines");
            Routines.RunPhysicsStep();
            RunHooks(FramePhase.PhysicsWorld, (float)fixedDt);
            RunHooks(FramePhase.PhysicsReports, (float)fixedDt);
            time.InPhysicsStep = false;
        }
        time.GameTimeExact = physicsStartTime + scaled;
        if (Stats.Enabled) Stats.PhysicsTicks = Stopwatch.GetTimestamp() - p0;

        Lifecycle.Dispatch(Lifecycle.Frame);
        Activity.Enter("routines");
        Routines.RunFrame();
        RunHooks(FramePhase.Animation, time.FrameDeltaTime);
        Lifecycle.Dispatch(Lifecycle.AfterFrame);
        RunHooks(FramePhase.Draw, time.UnscaledDeltaTime);
        Activity.Enter("destroying objects");
        ProcessDestroyQueue();
        // One write per frame however many keys changed, so related changes (an unlock and the
        // coins of the same finish) land together or not at all.
        Activity.Enter("saving preferences");
        Prefs.SaveFrameChanges();
        Activity.Enter("between frames");

        if (Stats.Enabled)
        {
            Stats.FrameTicks = Stopwatch.GetTimestamp() - t0;
            Stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            Stats.PhysicsSteps = steps;
        }
    }

    private static readonly string[] HookSteps = Enum.GetNames<FramePhase>().Select(n => $"the {n} hooks").ToArray();

    private void RunHooks(FramePhase phase, float dt)
    {
        Activity.Enter(HookSteps[(int)phase]);
        var list = hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](dt); }
            catch (Exception ex) { Log.Error($"Engine {phase} hook failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }

    internal void QueueDestroy(EngineObject o, float delay)
    {
        if (o.DestroyQueued) return;
        if (delay <= 0f) o.DestroyQueued = true;
        destroyQueue.Add((o, Time.GameTimeExact + Math.Max(0f, delay)));
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = Time.GameTimeExact;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (target, at) = destroyQueue[i];
            if (at > now && !target.DestroyQueued) continue;
            destroyQueue.RemoveAt(i--);
            switch (target)
            {
                case SceneObject so: Lifecycle.DestroyObjectNow(so); break;
                case Transform tr: Log.Error($"A transform cannot be destroyed on its own ('{tr.Name}'); destroy its scene object."); break;
                case Component c: Lifecycle.DestroyComponentNow(c); break;
            }
        }
    }

    /// <summary>Destroys at once, outside the frame's order (tests, scene unloads).</summary>
    public void DestroyImmediate(EngineObject o)
    {
        switch (o)
        {
            case SceneObject so: Lifecycle.DestroyObjectNow(so); break;
            case Component c and not Transform: Lifecycle.DestroyComponentNow(c); break;
        }
    }

    /// <summary>The window gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        MakeCurrent();
        if (Device.IsFocused == hasFocus) return;
        Device.IsFocused = hasFocus;
        Lifecycle.Broadcast("OnApplicationFocus", c => c.OnApplicationFocus(hasFocus));
    }

    /// <summary>The application was paused (minimised, covered by a full-screen ad) or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        if (Device.IsPaused == paused) return;
        Device.IsPaused = paused;
        Lifecycle.Broadcast("OnApplicationPause", c => c.OnApplicationPause(paused));
    }

    public void RequestQuit() => quitRequested = true;

    /// <summary>Clean end: quit notifications, then the preferences are written.</summary>
    public void Shutdown()
    {
        if (disposed) return;
        MakeCurrent();
        Lifecycle.Broadcast("OnApplicationQuit", c => c.OnApplicationQuit());
        Prefs.Save();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Prefs.Save();          // changes made since the last frame (none after a Shutdown)
        // Everything this engine made reads as absent from now on, so class-wide references left
        // over from it (single instances of the game) are treated as gone by the next engine.
        foreach (var scene in Scenes.LoadedScenes().ToArray())
            foreach (var o in scene.AllObjects().ToArray())
            {
                foreach (var c in o.components) c.MarkDestroyed();
                o.MarkDestroyed();
            }
        foreach (var s in services.Values) (s as IDisposable)?.Dispose();
        if (ReferenceEquals(current, this)) current = null;
        if (ReferenceEquals(lastCreated, this)) lastCreated = null;
    }
}

/// <summary>How to make an engine.</summary>
public sealed class EngineOptions
{
    public IClock? Clock { get; init; }
    /// <summary>Data folder; null uses the default per-user folder.</summary>
    public string? DataFolder { get; init; }
    /// <summary>False keeps preferences in memory (most tests).</summary>
    public bool PersistPreferences { get; init; } = true;
    /// <summary>True reads the saved preferences but never writes them (watching a replay).</summary>
    public bool ReadOnlyPreferences { get; init; }
    public int Seed { get; init; } = 12345;
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();
}

/// <summary>Counters of the last frame, for the on-screen overlay.</summary>
public sealed class FrameStats
{
    public bool Enabled { get; set; }
    public long FrameTicks { get; internal set; }
    public long PhysicsTicks { get; internal set; }
    public long AllocatedBytes { get; internal set; }
    public int PhysicsSteps { get; internal set; }
    public double FrameMilliseconds => FrameTicks * 1000.0 / Stopwatch.Frequency;
    public double PhysicsMilliseconds => PhysicsTicks * 1000.0 / Stopwatch.Frequency;
}
