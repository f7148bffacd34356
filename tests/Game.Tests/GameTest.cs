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
    private readonly string? dataFolder;

    protected GameTest() : this(persistPreferences: false) { }

    /// <param name="persistPreferences">True keeps the preferences in a fresh folder of their own (<see cref="DataFolder"/>), removed afterwards.</param>
    /// <param name="readOnlyPreferences">True opens that store read-only, as a watched replay does: it reads the file and writes nothing.</param>
    protected GameTest(bool persistPreferences, bool readOnlyPreferences = false)
    {
        ClassState.ResetAll();
        if (persistPreferences) dataFolder = Path.Combine(Path.GetTempPath(), "hr-game-" + Guid.NewGuid().ToString("N"));
        Run = new HeadlessRunner(dataFolder, persistPreferences, readOnlyPreferences: readOnlyPreferences);
    }

    protected HeadlessRunner Run { get; }
    protected string DataFolder => dataFolder ?? throw new InvalidOperationException("this test keeps its preferences in memory");
    protected Engine Engine => Run.Engine;
    protected MemoryLogSink Logs => Run.Logs;

    public virtual void Dispose()
    {
        Run.Dispose();
        ClassState.ResetAll();
        if (dataFolder is not null && Directory.Exists(dataFolder)) Directory.Delete(dataFolder, true);
        GC.SuppressFinalize(this);
    }
}
