// Game code keeps class-wide single instances; the tests of this assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
namespace HazardRide.Game.Tests;

using HazardRide.Platform.Core;

/// <summary>
/// Base of game tests: a fresh headless engine per test, with class-wide game state reset through
/// <see cref="ClassState"/> (the one mechanism for it). Instances left over from an earlier test's
/// engine read as absent because that engine's objects are all destroyed when it is disposed.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        ClassState.ResetAll();
        Run = new HeadlessRunner();
    }

    protected HeadlessRunner Run { get; }
    protected Engine Engine => Run.Engine;
    protected MemoryLogSink Logs => Run.Logs;

    public virtual void Dispose()
    {
        Run.Dispose();
        ClassState.ResetAll();
        GC.SuppressFinalize(this);
    }
}
