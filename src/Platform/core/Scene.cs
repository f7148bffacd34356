namespace HazardRide.Platform.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The still scenery merged when the scene was built (see <see cref="Graphics.StaticBatching"/>).</summary>
    public IReadOnlyList<Graphics.StaticBatch> StaticBatches { get; internal set; } = Array.Empty<Graphics.StaticBatch>();

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); o.Scene = this; }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);
    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>Every object of the scene, depth first, siblings in order, inactive ones included.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var t in r.Transform.Hierarchy()) yield return t.SceneObject;
    }

    public override string ToString() => Name;
}

public enum LoadMode { Single, Additive }

/// <summary>A template (prefab): a builder that makes a fresh object tree each time it is instantiated.</summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a copy at the template's own pose; creation steps run once every setting is in place.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var lc = Engine.Current.Lifecycle;
        lc.BeginBatch();
        try
        {
            var root = build();
            if (parent is not null) root.Transform.SetParent(parent, false);
            return root;
        }
        finally { lc.EndBatch(); }
    }
}
