namespace HazardRide.Platform.Core;

/// <summary>Drives an engine without a window: the tests and the desktop's --headless mode use it.</summary>
public sealed class HeadlessRunner : IDisposable
{
    private readonly ManualClock clock = new();

    /// <param name="dataFolder">The engine's data folder; null: none.</param>
    /// <param name="persistPreferences">True keeps the preferences in that folder, else in memory.</param>
    /// <param name="seed">The random source's seed.</param>
    /// <param name="sinks">Log sinks beside <see cref="Logs"/>.</param>
    /// <param name="readOnlyPreferences">The store reads its file but writes nothing, as while a replay is watched.</param>
    public HeadlessRunner(string? dataFolder = null, bool persistPreferences = false, int seed = 12345, IEnumerable<ILogSink>? sinks = null, bool readOnlyPreferences = false)
    {
        Logs = new MemoryLogSink();
        var all = new List<ILogSink> { Logs };
        if (sinks is not null) all.AddRange(sinks);
        Engine = new Engine(new EngineOptions { Clock = clock, DataFolder = dataFolder, PersistPreferences = persistPreferences, ReadOnlyPreferences = readOnlyPreferences, Seed = seed, LogSinks = all });
    }

    public Engine Engine { get; }
    public ManualClock Clock => clock;
    /// <summary>Everything logged while the runner lived.</summary>
    public MemoryLogSink Logs { get; }

    /// <summary>Runs frames with a fixed frame time.</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(frameTime);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, frameTime);
        }
        return condition();
    }

    /// <summary>Registers a scene builder and loads it at once.</summary>
    public void Load(string name, Action build)
    {
        Engine.MakeCurrent();
        Engine.Scenes.Register(name, build);
        Engine.Scenes.LoadNow(name);
    }

    public void Dispose() => Engine.Dispose();
}
