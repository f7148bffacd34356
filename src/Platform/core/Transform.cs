namespace HazardRide.Platform.Core;

using HazardRide.Platform.Mathematics;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the
/// hierarchy. World values are computed from the parent chain on demand.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.identity;
    private Vector3 localScale = Vector3.one;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    /// <summary>Bumped on every change of this transform's local pose or parent; lets other layers notice moves.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { ThrowIfDestroyed(); Guard(value); localPosition = value; Version++; } }
    public Quaternion LocalRotation { get => localRotation; set { ThrowIfDestroyed(); Guard(value); localRotation = Quaternion.Normalized(value); Version++; } }
    public Vector3 LocalScale { get => localScale; set { ThrowIfDestroyed(); Guard(value); localScale = value; Version++; } }
    public Vector3 LocalEulerAngles { get => localRotation.eulerAngles; set => LocalRotation = Quaternion.Euler(value); }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotation.eulerAngles; set => Rotation = Quaternion.Euler(value); }

    /// <summary>Scale, then rotation, then offset, as one matrix in System.Numerics' row-vector form (<c>v * M</c>).</summary>
    public static System.Numerics.Matrix4x4 Matrix(Vector3 position, Quaternion rotation, Vector3 scale) =>
        System.Numerics.Matrix4x4.CreateScale(scale.x, scale.y, scale.z)
        * System.Numerics.Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(rotation.x, rotation.y, rotation.z, rotation.w))
        * System.Numerics.Matrix4x4.CreateTranslation(position.x, position.y, position.z);

    /// <summary>This transform's own pose relative to its parent as a matrix (see <see cref="Matrix"/>).</summary>
    public System.Numerics.Matrix4x4 LocalMatrix => Matrix(localPosition, localRotation, localScale);

    /// <summary>Local points to world points through the whole parent chain: <c>LocalMatrix * parent's LocalToWorldMatrix</c>.</summary>
    public System.Numerics.Matrix4x4 LocalToWorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    /// <summary>World scale, assuming no skew (componentwise product along the chain).</summary>
    public Vector3 LossyScale => parent is null ? localScale : Vector3.Scale(parent.LossyScale, localScale);

    public Vector3 Forward { get => Rotation * Vector3.forward; set => Rotation = Quaternion.LookRotation(value); }
    public Vector3 Right { get => Rotation * Vector3.right; set => Rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 Up { get => Rotation * Vector3.up; set => Rotation = Quaternion.FromToRotation(Vector3.up, value); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Rotation = rotation; Position = position; }
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) { LocalRotation = rotation; LocalPosition = position; }

    public Vector3 TransformPoint(Vector3 p) => Position + Rotation * Vector3.Scale(LossyScale, p);
    public Vector3 InverseTransformPoint(Vector3 p) => Divide(Quaternion.Inverse(Rotation) * (p - Position), LossyScale);
    public Vector3 TransformDirection(Vector3 d) => Rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(Rotation) * d;
    public Vector3 TransformVector(Vector3 v) => Rotation * Vector3.Scale(LossyScale, v);
    public Vector3 InverseTransformVector(Vector3 v) => Divide(Quaternion.Inverse(Rotation) * v, LossyScale);

    public void Translate(Vector3 delta, bool inWorldSpace = false) => Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles about the own axes (or the world axes).</summary>
    public void Rotate(Vector3 euler, bool inWorldSpace = false)
    {
        Quaternion q = Quaternion.Euler(euler);
        if (inWorldSpace) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.AngleAxis(degrees, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.up);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 d = worldPoint - Position;
        if (d.sqrMagnitude > 1e-12f) Rotation = Quaternion.LookRotation(d, up);
    }

    /// <summary>Moves this transform under a new parent (or to the root when null).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");

        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (parent is not null) parent.children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SceneObject.Scene = newParent.SceneObject.Scene;
        }
        else
        {
            (SceneObject.Scene ?? Engine.Current.Scenes.TargetScene).AddRoot(SceneObject);
        }
        SceneObject.AssignSceneRecursive(SceneObject.Scene);
        if (worldPositionStays)
        {
            localRotation = newParent is null ? wr : Quaternion.Normalized(Quaternion.Inverse(newParent.Rotation) * wr);
            localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localScale = newParent is null ? ws : Divide(ws, newParent.LossyScale);
        }
        Version++;
        Engine.Current.Lifecycle.OnHierarchyActivityMaybeChanged(SceneObject, wasActive);
    }

    /// <summary>Moves this transform to the root of its scene, keeping its world pose.</summary>
    public void DetachFromParent() => SetParent(null);

    public int GetSiblingIndex() =>
        parent is not null ? parent.children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a path of names separated by '/', inactive ones included.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment without splitting the path: game code looks bones up every frame.
        Transform? t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            t = t.FindChild(slash < 0 ? rest : rest[..slash]);
            if (t is null || slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (name.SequenceEqual(c.SceneObject.Name) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>Searches the whole hierarchy below (and including) this transform, inactive objects included, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        if (SceneObject.Name == name) return this;
        foreach (var c in children) { var r = c.FindDeep(name); if (r is not null) return r; }
        return null;
    }

    /// <summary>This transform and every descendant, depth first with siblings in order.</summary>
    public IEnumerable<Transform> Hierarchy()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.Hierarchy()) yield return d;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) => new(
        b.x == 0 ? 0 : a.x / b.x, b.y == 0 ? 0 : a.y / b.y, b.z == 0 ? 0 : a.z / b.z);

    private void Guard(Vector3 v)
    {
        if (!v.IsFinite) throw new ArgumentException($"non-finite vector {v} refused on '{Name}'");
    }
    private void Guard(Quaternion q)
    {
        if (!q.IsFinite) throw new ArgumentException($"non-finite rotation refused on '{Name}'");
    }
}
