/*
 * Duplicates an object with its descendants in two passes over one shared identity map. CopyObject
 * walks the tree depth first, creating the copies and recording each original beside its copy.
 * Once the whole map is filled, Remap rewrites the fields of each copied component through
 * MapValue. OnCloned runs last, so a component sees its finished references there.
 */
namespace HazardRide.Platform.Core;

using System.Collections;
using System.Reflection;

/// <summary>
/// Copies a live object tree. Components are copied field by field; fields that refer to objects or
/// components inside the copied tree are pointed at their copies, lists and arrays are copied so
/// the two trees never share them. Event lists are copied with their persistent entries (which still
/// target what they targeted); run-time listeners stay with the original. Components with runtime handles reset them in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        var engine = Engine.Current;
        // Keyed by identity, so two distinct objects never share an entry, whatever equality they
        // define.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        engine.Lifecycle.BeginBatch();
        try
        {
            var root = CopyObject(original, parent, map, copies);
            // The local pose copied from the original was relative to its parent. A root without a
            // parent takes the world values instead: local scale 2 under a parent scaled by 3
            // becomes 6.
            if (parent is null)
            {
                var src = original.Transform;
                root.Transform.SetPositionAndRotation(src.Position, src.Rotation);
                root.Transform.LocalScale = src.LossyScale;
            }
            // Needs the complete map, since a component may refer to an object copied after it.
            foreach (var c in copies) Remap(c, map);
            foreach (var c in copies) c.OnCloned();
            return root;
        }
        finally { engine.Lifecycle.EndBatch(); }
    }

    private static SceneObject CopyObject(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (parent is not null) dst.Transform.SetParent(parent, false);
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            // The new object already has its own Transform, which was mapped above.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            map[c] = copy;
            copies.Add(copy);
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.children.ToArray())
            CopyObject(child.SceneObject, dst.Transform, map, copies);
        return dst;
    }

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read separately, stopping before Component's own fields.
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                object? v = f.GetValue(c);
                if (v is null) continue;
                object? nv = MapValue(v, map);
                // Unchanged values come back as the same reference and are not written again.
                if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
            }
        }
    }

    private static object? MapValue(object v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                // A target outside the copied tree has no map entry and stays shared with the
                // original.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case EventList el:
                return el.CopyPersistent();
            case { } generic when generic.GetType().IsGenericType && generic.GetType().GetGenericTypeDefinition() == typeof(EventList<>):
                // The type argument is known only at run time, hence the call by reflection; int
                // merely supplies the method's name.
                return generic.GetType().GetMethod(nameof(EventList<int>.CopyPersistent))!.Invoke(generic, null);
            case Array arr when !arr.GetType().GetElementType()!.IsValueType || arr.GetType().GetElementType()!.IsPrimitive:
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                // Order and nulls are kept: with only A in the tree, [A, null, X] becomes [copy of
                // A, null, X].
                foreach (var item in list) nl.Add(item is EngineObject ie && map.TryGetValue(ie, out var mi) ? mi : item);
                return nl;
            default:
                return v;
        }
    }
}
