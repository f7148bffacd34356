namespace HazardRide.Platform.Core;

using HazardRide.Platform.Mathematics;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform, children and
/// components. A new object joins the scene being built (or the active scene) at its root.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    internal readonly List<Component> components = new();

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        this.name = name;
        var engine = Engine.Current;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        engine.Scenes.TargetScene.AddRoot(this);
        Scene = engine.Scenes.TargetScene;
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public override string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene this object belongs to.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.parent)
                if (!t.SceneObject.activeSelf) return false;
            return !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Engine.Current.Lifecycle.OnHierarchyActivityMaybeChanged(this, was);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name)));

    /// <summary>Attaches an already constructed component (used by cloning and by builders).</summary>
    public Component AddComponent(Component c)
    {
        ThrowIfDestroyed();
        if (c is Transform) throw new InvalidOperationException("a scene object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        Engine.Current.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First match on this object or a descendant, depth first; inactive objects only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the matches on this object and below, depth first, to a list the caller keeps: a lookup made every frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in Transform.children) ch.SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>First match on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var r = t.SceneObject.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Keeps this object (it must be a root) alive across single scene loads.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform.Root.SceneObject;
        Engine.Current.Scenes.MoveToSurvivors(root);
    }

    internal void AssignSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.SceneObject.AssignSceneRecursive(scene);
    }

    /// <summary>Builds a fresh copy of a template at its own pose, or at the given pose and parent.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = template.Instantiate(parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>Copies a live object tree: components with their settings, references inside the tree remapped to the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = ObjectCloner.Clone(original, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }
}
