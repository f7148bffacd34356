namespace HazardRide.Platform.Effects;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The particle effects of one engine: it moves every enabled <see cref="ParticleSystem"/> on in the
/// animation phase of the frame (scaled game time, so time scale 0 freezes them) and lists them for
/// the renderer, which reads each system's <see cref="ParticleSystem.Particles"/>.
/// </summary>
public sealed class ParticleWorld : IDisposable
{
    private readonly Engine engine;
    private readonly List<ParticleSystem> systems = new();
    private readonly Action<float> hook;
    private bool disposed;

    public ParticleWorld(Engine engine)
    {
        this.engine = engine;
        hook = Step;
        engine.AddHook(FramePhase.Animation, hook);
    }

    /// <summary>The particle world of an engine, made on first use.</summary>
    public static ParticleWorld Of(Engine engine) => engine.Service(static e => new ParticleWorld(e));

    /// <summary>Acceleration a gravity modifier of 1 gives, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Every enabled system, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    /// <summary>Live particles over all systems.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < systems.Count; i++) n += systems[i].ParticleCount;
            return n;
        }
    }

    private uint seeds = 0x9E3779B9u;

    /// <summary>A fresh non-zero seed for a system's random numbers; the same creation order gives the same effects.</summary>
    internal uint NextSeed()
    {
        seeds = seeds * 1664525u + 1013904223u;
        return seeds | 1u;
    }

    internal void Register(ParticleSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    internal void Unregister(ParticleSystem system) => systems.Remove(system);

    /// <summary>Moves every system on by <paramref name="dt"/> seconds (the frame hook; tests and benchmarks call it too).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        var g = Gravity;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.Simulate(dt, g); }
            catch (Exception ex) { engine.Log.Error($"ParticleSystem on '{s.Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.RemoveHook(FramePhase.Animation, hook);
        systems.Clear();
    }
}
