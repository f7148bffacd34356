/*
 * Measures three separate headless engines, all prepared in Setup: one full of Ticker callbacks,
 * one full of waiting routines, and one that starts empty and loads the registered "big" scene.
 * Each benchmark makes its own engine current before using it, since the three live side by side
 * in one process.
 */
namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>Frame dispatch, routines and scene building of the engine core.</summary>
[MemoryDiagnoser]
public class CoreBench
{
    private sealed class Ticker : Behaviour
    {
        public int Count;
        protected internal override void OnFrame() => Count++;
    }

    private sealed class Waiter : Behaviour
    {
        private static IEnumerator<object?> Wait()
        {
            // One wait object is yielded again and again, so a routine allocates it once. A
            // million game seconds is over eleven days, which keeps the routines waiting
            // throughout the measurement.
            var w = new WaitSeconds(1e6f);
            while (true) yield return w;
        }
        protected internal override void OnStart() => StartRoutine(Wait());
    }

    private HeadlessRunner frames = null!, routines = null!, empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        frames = new HeadlessRunner();
        frames.Load("tickers", () => { for (int i = 0; i < 10_000; i++) new SceneObject("t").AddComponent<Ticker>(); });
        frames.Step(2);
        routines = new HeadlessRunner();
        routines.Load("waiters", () => { for (int i = 0; i < 1_000; i++) new SceneObject("w").AddComponent<Waiter>(); });
        // Stepping here lets the routines start and reach their wait before anything is timed.
        routines.Step(2);
        empty = new HeadlessRunner();
        empty.Load("empty", () => { });
        // Only registers the builder under its name; the objects are made when the benchmark loads
        // "big".
        empty.Engine.Scenes.Register("big", BuildBig);
    }

    [GlobalCleanup]
    public void Cleanup() { frames.Dispose(); routines.Dispose(); empty.Dispose(); }

    /// <summary>One frame with 10,000 per-frame callbacks (divide by 10,000 for the cost of one).</summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public void Frame_10k_callbacks() { frames.Engine.MakeCurrent(); frames.Step(1); }

    /// <summary>One frame with 1,000 routines waiting game seconds (per routine).</summary>
    [Benchmark(OperationsPerInvoke = 1_000)]
    public void Frame_1k_waiting_routines() { routines.Engine.MakeCurrent(); routines.Step(1); }

    /// <summary>Building and loading a 2,000-object scene (replacing the previous one).</summary>
    [Benchmark]
    public void Load_2000_object_scene() { empty.Engine.MakeCurrent(); empty.Engine.Scenes.LoadNow("big"); }

    /// <summary>
    /// Makes 200 roots with 9 children each, 2,000 objects in all, of which the 1,800 children
    /// carry a Ticker.
    /// </summary>
    private static void BuildBig()
    {
        for (int i = 0; i < 200; i++)
        {
            var root = new SceneObject("group" + i);
            root.Transform.Position = new Vector3(i, 0, 0);
            for (int j = 0; j < 9; j++)
            {
                var c = new SceneObject("item", root.Transform);
                c.Transform.LocalPosition = new Vector3(0, j, 0);
                c.AddComponent<Ticker>();
            }
        }
    }
}
