namespace HazardRide.Platform.Core;

/// <summary>
/// The build list of named scene builders and the loaded scenes. Loads are asynchronous: a load
/// asked for in one frame is carried out at the start of the next and reports done then. A single
/// load destroys everything but the objects marked to survive; an additive load adds a scene.
/// </summary>
public sealed class SceneManager
{
    public const string SurvivorsSceneName = "SurviveSceneLoads";

    private readonly Engine engine;
    private readonly List<(string Name, Action Build)> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(string Name, LoadMode Mode, AsyncOp Op)> pending = new();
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

    /// <summary>Adds a scene builder to the build list (replacing one of the same name).</summary>
    public void Register(string name, Action build)
    {
        int i = buildList.FindIndex(b => b.Name == name);
        if (i >= 0) buildList[i] = (name, build); else buildList.Add((name, build));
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

    /// <summary>Asks for a load; it happens at the start of the next frame. An unknown name logs an error, changes nothing, and the operation never finishes.</summary>
    public AsyncOp LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new AsyncOp();
        if (!Contains(name))
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");
            return op;
        }
        pending.Add((name, mode, op));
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

    /// <summary>Loads at once (start-up and tests).</summary>
    public void LoadNow(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new AsyncOp();
        if (!Contains(name)) throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        Perform(name, mode, op);
    }

    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        var work = pending.ToArray();
        pending.Clear();
        foreach (var (name, mode, op) in work) Perform(name, mode, op);
    }

    private void Perform(string name, LoadMode mode, AsyncOp op)
    {
        int index = buildList.FindIndex(b => b.Name == name);
        if (mode == LoadMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            loaded.Clear();
        }
        var scene = new Scene(name, index);
        loaded.Add(scene);
        if (mode == LoadMode.Single) ActiveScene = scene;
        var previous = building;
        building = scene;
        engine.Lifecycle.BeginBatch();
        try { buildList[index].Build(); }
        catch (Exception ex) { engine.Log.Error($"Scene '{name}' failed to build: {ex}"); }
        finally
        {
            building = previous;
            engine.Lifecycle.EndBatch();
        }
        // After the creation steps, which may still switch parts of the scene on.
        scene.StaticBatches = Graphics.StaticBatching.Build(scene);
        op.Finish();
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

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var s in LoadedScenes().ToArray())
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
