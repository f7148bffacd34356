namespace HazardRide.Platform.Core;

using System.Diagnostics;

/// <summary>
/// The build list of named scene builders and the loaded scenes. Loads are asynchronous: a load
/// asked for in one frame starts at the start of the next and reports done in that frame or a
/// later one. A single load destroys everything but the objects marked to survive; an additive
/// load adds a scene.
/// <para>A builder may yield between the pieces of its scene (see <see cref="Register(string,
/// Func{IEnumerable{object}})"/>). With a <see cref="BuildBudget"/> set, a load runs its steps
/// only until the frame has spent that long on them and goes on in the next frame, so whatever
/// shows meanwhile (a loading panel) keeps drawing; the scenes already loaded stay as they are
/// until the new one is complete. The new scene then comes in as a whole in one step: the old
/// scenes of a single load are unloaded, and the creation steps of everything built run
/// together, as they do for a scene built at once. Its scenery is grouped for merging in the
/// steps after that, and the load reports done when the grouping is.</para>
/// </summary>
public sealed class SceneManager
{
    public const string SurvivorsSceneName = "SurviveSceneLoads";

    private readonly Engine engine;
    private readonly List<(string Name, Func<IEnumerable<object?>> Build)> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly Queue<SceneLoad> pending = new();
    private SceneLoad? current;
    private Scene? survivors;
    private Scene? building;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene("Untitled", -1);
        loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene new objects join: the one being built, else the active scene.</summary>
    public Scene TargetScene => building ?? ActiveScene;

    public IReadOnlyList<string> BuildList => buildList.Select(b => b.Name).ToArray();

    /// <summary>
    /// How long a frame may spend on the pieces of asynchronous loads; null (the default) builds a
    /// scene in the frame its load starts, whatever it takes, and waits there for the work it hands
    /// to other threads, so a run sees the same frames on any machine. The window sets a budget, as
    /// a frame there is shown.
    /// </summary>
    public TimeSpan? BuildBudget { get; set; }

    /// <summary>True while an asynchronous load is being built or waits its turn.</summary>
    public bool IsLoading => current is not null || pending.Count > 0;

    /// <summary>Adds a scene builder to the build list (replacing one of the same name).</summary>
    public void Register(string name, Action build) => Register(name, () => Once(build));

    /// <summary>
    /// Adds a scene builder that builds its scene in pieces (replacing one of the same name): it
    /// yields <c>null</c> between two pieces, where the load may go on in a later frame, or a
    /// <see cref="Task"/> running work off the main thread, which the load waits for before the next
    /// piece. A builder never sees the scene loaded while it runs: its objects come in together
    /// when it has finished.
    /// </summary>
    public void Register(string name, Func<IEnumerable<object?>> build)
    {
        int i = buildList.FindIndex(b => b.Name == name);
        if (i >= 0) buildList[i] = (name, build); else buildList.Add((name, build));
    }

    private static IEnumerable<object?> Once(Action build)
    {
        build();
        yield break;
    }

    public bool Contains(string name) => buildList.Exists(b => b.Name == name);

    /// <summary>The loaded scenes, the survivors' scene last.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        foreach (var s in loaded) yield return s;
        if (survivors is not null) yield return survivors;
    }

    /// <summary>How many scenes <see cref="LoadedScene"/> reaches; with it, a per-frame walk allocates nothing.</summary>
    public int LoadedSceneCount => loaded.Count + (survivors is null ? 0 : 1);

    /// <summary>The loaded scene at an index, in the order of <see cref="LoadedScenes"/>.</summary>
    public Scene LoadedScene(int index) => index < loaded.Count ? loaded[index] : survivors ?? throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Asks for a load; it starts at the start of the next frame, after the loads asked for before it. An unknown name logs an error, changes nothing, and the operation never finishes.</summary>
    public AsyncOp LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new AsyncOp();
        int index = buildList.FindIndex(b => b.Name == name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");
            return op;
        }
        pending.Enqueue(new SceneLoad(name, index, mode, op));
        return op;
    }

    public AsyncOp LoadAsync(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build list has {buildList.Count} scenes.");
            return new AsyncOp();
        }
        return LoadAsync(buildList[buildIndex].Name, mode);
    }

    /// <summary>Builds and loads at once, whatever the budget (start-up and tests).</summary>
    public void LoadNow(string name, LoadMode mode = LoadMode.Single)
    {
        int index = buildList.FindIndex(b => b.Name == name);
        if (index < 0) throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        var load = new SceneLoad(name, index, mode, new AsyncOp());
        Start(load);
        Advance(load, long.MaxValue);
    }

    /// <summary>
    /// Goes on with the asynchronous loads, in the order they were asked for: the ones asked for
    /// before this frame, within the frame's budget (at least one step a frame).
    /// </summary>
    internal void ProcessPending()
    {
        if (current is null && pending.Count == 0) return;
        long deadline = BuildBudget is TimeSpan budget ? Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        // Loads asked for while these run (by a creation step) wait for the next frame.
        int startable = pending.Count;
        while (true)
        {
            if (current is null)
            {
                if (startable-- == 0) return;
                current = pending.Dequeue();
                Start(current);
            }
            if (!Advance(current, deadline)) return;
            current = null;
            if (Stopwatch.GetTimestamp() >= deadline) return;
        }
    }

    private void Start(SceneLoad load)
    {
        load.Scene = new Scene(load.Name, load.Index) { IsLoaded = false };
        try { load.Steps = buildList[load.Index].Build().GetEnumerator(); }
        catch (Exception ex) { engine.Log.Error($"Scene '{load.Name}' failed to build: {ex}"); }
    }

    /// <summary>
    /// Takes a load through its steps until it is done (true), or the deadline has passed or its
    /// builder waits for work on another thread (false): the builder's pieces, the scene coming in,
    /// then the grouping of its scenery. Without a deadline it waits for that work and runs to the end.
    /// </summary>
    private bool Advance(SceneLoad load, long deadline)
    {
        while (true)
        {
            switch (load.Phase)
            {
                case LoadPhase.Building:
                    if (load.Waiting is { IsCompleted: false } work)
                    {
                        if (deadline != long.MaxValue) return false;
                        ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
                    }
                    if (!BuildPiece(load)) load.Phase = LoadPhase.ComingIn;
                    break;
                case LoadPhase.ComingIn:
                    ComeIn(load);
                    load.Phase = LoadPhase.Grouping;
                    break;
                default:
                    load.Grouping ??= Graphics.StaticBatching.Group(load.Scene!).GetEnumerator();
                    if (!load.Grouping.MoveNext())
                    {
                        load.Grouping.Dispose();
                        load.Op.Finish();
                        return true;
                    }
                    break;
            }
            if (Stopwatch.GetTimestamp() >= deadline) return false;
        }
    }

    /// <summary>Runs the builder's next piece, its objects joining the scene being built and their creation held back; false once the builder has finished.</summary>
    private bool BuildPiece(SceneLoad load)
    {
        if (load.Steps is null) return false;
        var previous = building;
        building = load.Scene;
        var outer = engine.Lifecycle.OpenHeldBatch(load.Held);
        bool more;
        try { more = load.Steps.MoveNext(); }
        catch (Exception ex)
        {
            engine.Log.Error($"Scene '{load.Name}' failed to build: {ex}");
            more = false;
        }
        finally
        {
            building = previous;
            engine.Lifecycle.CloseHeldBatch(outer);
        }
        load.Waiting = more ? load.Steps.Current as Task : null;
        if (!more)
        {
            load.Steps.Dispose();
            load.Steps = null;
        }
        return more;
    }

    /// <summary>The built scene comes in, in one step: the old ones go (single), then the creation steps of everything built run.</summary>
    private void ComeIn(SceneLoad load)
    {
        var scene = load.Scene!;
        if (load.Mode == LoadMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            loaded.Clear();
        }
        scene.IsLoaded = true;
        loaded.Add(scene);
        if (load.Mode == LoadMode.Single) ActiveScene = scene;
        engine.Lifecycle.EndHeldBatch(load.Held);
    }

    private enum LoadPhase { Building, ComingIn, Grouping }

    /// <summary>
    /// One load: where it stands, the builder's pieces still to run, the work it waits for, the
    /// components whose creation waits for the scene to come in, and the grouping of its scenery
    /// (after the creation steps, which may still switch parts of the scene on or off).
    /// </summary>
    private sealed class SceneLoad(string name, int index, LoadMode mode, AsyncOp op)
    {
        public string Name { get; } = name;
        public int Index { get; } = index;
        public LoadMode Mode { get; } = mode;
        public AsyncOp Op { get; } = op;
        public LoadPhase Phase;
        public Scene? Scene;
        public IEnumerator<object?>? Steps;
        public Task? Waiting;
        public IEnumerator<object?>? Grouping;
        public readonly List<Component> Held = new();
    }

    private void Unload(Scene s)
    {
        foreach (var root in s.Roots.ToArray()) engine.Lifecycle.DestroyObjectNow(root);
        s.IsLoaded = false;
    }

    /// <summary>Unloads an additively loaded scene now.</summary>
    public void Unload(string name)
    {
        var s = loaded.Find(x => x.Name == name);
        if (s is null) return;
        Unload(s);
        loaded.Remove(s);
        if (ReferenceEquals(s, ActiveScene))
        {
            if (loaded.Count == 0) loaded.Add(new Scene("Untitled", -1));
            ActiveScene = loaded[0];
        }
    }

    internal void MoveToSurvivors(SceneObject root)
    {
        if (root.Transform.parent is not null) return;
        survivors ??= new Scene(SurvivorsSceneName, -1);
        root.Scene?.RemoveRoot(root);
        survivors.AddRoot(root);
        root.AssignSceneRecursive(survivors);
    }

    // ---- finds over the loaded scenes, depth first, siblings in order ----

    /// <summary>
    /// Every object of the loaded scenes, and, while a builder runs, of the scene it builds (after
    /// the loaded ones, before the survivors'): a builder may look up what it has just made.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var scenes = new List<Scene>(loaded);
        if (building is { IsLoaded: false }) scenes.Add(building);
        if (survivors is not null) scenes.Add(survivors);
        foreach (var s in scenes)
            foreach (var o in s.AllObjects()) yield return o;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled)) return t;
        }
        return null;
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>The first active object with this name.</summary>
    public SceneObject? FindObject(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public SceneObject[] FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();
}

/// <summary>Scene loading and finds of the current engine, as game code calls them.</summary>
public static class Scenes
{
    private static SceneManager M => Engine.Current.Scenes;
    public static AsyncOp LoadAsync(string name, LoadMode mode = LoadMode.Single) => M.LoadAsync(name, mode);
    public static AsyncOp LoadAsync(int buildIndex, LoadMode mode = LoadMode.Single) => M.LoadAsync(buildIndex, mode);
    public static string ActiveSceneName => M.ActiveScene.Name;
    public static Scene ActiveScene => M.ActiveScene;
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => M.FindFirst<T>(includeInactive);
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => M.FindAll<T>(includeInactive);
    public static SceneObject? FindObject(string name) => M.FindObject(name);
    public static SceneObject? FindWithTag(string tag) => M.FindWithTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => M.FindAllWithTag(tag);
}
