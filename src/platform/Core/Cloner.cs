/*
 * Copies a template in two passes. CopyTree first builds the new objects, transforms and
 * behaviours, entering each original and its copy in a shared map. Clone then walks the fields of
 * the copied behaviours and passes their values through RemapValue, which looks references up in
 * that map. The map has to be complete before the second pass, because a field may point at an
 * object deeper in the tree or at a later sibling.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>A field value that knows how to copy itself for a clone and point its references at the clone's objects.</summary>
public interface ICloneRemap
{
    /// <summary>
    /// The map returns its argument, null included, when it knows no copy. Returning the same
    /// instance leaves the field unwritten.
    /// </summary>
    object CloneRemapped(Func<object?, object?> map);
}

/// <summary>Copies a template hierarchy. References that point inside the template are remapped to the copy;
/// references outside it (scene objects elsewhere, meshes, materials) stay shared. Lists and arrays are copied.</summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour Original, Behaviour Copy)>();
        var root = CopyTree(template, null, map, pairs);
        // An object missing from the map comes back as itself, which is what keeps outside
        // references shared.
        object? Map(object? v) => v != null && map.TryGetValue(v, out var m) ? m : v;
        foreach (var (orig, copy) in pairs)
        {
            foreach (var f in FieldsOf(copy.GetType()))
            {
                var value = f.GetValue(copy);
                if (value == null) continue;
                var remapped = RemapValue(value, Map);
                if (!ReferenceEquals(remapped, value)) f.SetValue(copy, remapped);
            }
        }
        // A separate loop, so OnCloned finds the fields of the other copied behaviours already
        // remapped.
        foreach (var (orig, copy) in pairs) copy.OnCloned(orig);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        // The root comes with a null parent and stays unattached until the caller places it.
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var b in src._behaviours)
        {
            if (b._destroyed) continue;
            var copy = b.CloneRaw();
            map[b] = copy;
            pairs.Add((b, copy));
            dst.AddBehaviour(copy);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, dst.Transform, map, pairs);
        return dst;
    }

    /// <summary>
    /// Recurses through collections, so a List of Transform[] gets a new list holding new arrays.
    /// Other class instances, dictionaries among them, reach the default case and stay shared.
    /// </summary>
    static object RemapValue(object value, Func<object?, object?> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Behaviour:
                return map(value)!;
            case ICloneRemap r:
                return r.CloneRemapped(map);
            case Delegate d:
                return RemapDelegate(d, map);
            case string:
                return value;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                // Clone has already copied value-type elements; null elements stay null.
                if (!et.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
                return copy;
            }
            // Matches List<> exactly; a class derived from it stays shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds handlers one by one, keeping their order: with one on a template behaviour and one
    /// on an outside object, only the first moves to the copy. Static handlers have a null target
    /// and stay as they are.
    /// </summary>
    static Delegate RemapDelegate(Delegate d, Func<object?, object?> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        bool changed = false;
        foreach (var p in parts)
        {
            var target = map(p.Target);
            Delegate next = p;
            if (!ReferenceEquals(target, p.Target) && target != null)
            {
                next = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                changed = true;
            }
            result = Delegate.Combine(result, next);
        }
        return changed ? result! : d;
    }

    static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // Climbs type by type because reflection omits a base class's private fields, and stops
        // before Behaviour's own. Readonly value-type fields are left out.
        for (var x = type; x != null && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
        return list.ToArray();
    });
}
