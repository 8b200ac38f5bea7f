using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Points a listener at the copy of a template: a method of a behaviour inside the template moves to the copy's behaviour,
/// and a lambda's captured behaviours, objects and transforms move too (the closure is copied, so the template keeps its own).
/// Listeners on anything outside the template stay as they are.
/// </summary>
internal static class DelegateRemap
{
    static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Delegate Remap(Delegate d, Func<object?, object?> map)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            Delegate? all = null;
            foreach (var p in parts) all = Delegate.Combine(all, Remap(p, map));
            return all!;
        }
        var target = d.Target;
        if (target == null) return d;
        var mapped = map(target);
        if (!ReferenceEquals(mapped, target) && mapped != null) return Delegate.CreateDelegate(d.GetType(), mapped, d.Method);
        if (IsClosure(target.GetType()))
        {
            var copy = RemapClosure(target, map, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
            if (!ReferenceEquals(copy, target)) return Delegate.CreateDelegate(d.GetType(), copy, d.Method);
        }
        return d;
    }

    public static object? RemapValue(object? v, Func<object?, object?> map) => v is SceneObject or Transform or Behaviour ? map(v) : v;

    static bool IsClosure(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false) && t.Name.Contains("DisplayClass", StringComparison.Ordinal);

    /// <summary>A copy of the closure with its captured references remapped, or the closure itself when nothing inside it moves.</summary>
    static object RemapClosure(object closure, Func<object?, object?> map, Dictionary<object, object> seen)
    {
        if (seen.TryGetValue(closure, out var done)) return done;
        seen[closure] = closure;
        var fields = closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var values = new object?[fields.Length];
        bool changed = false;
        for (int i = 0; i < fields.Length; i++)
        {
            var v = fields[i].GetValue(closure);
            object? nv = v switch
            {
                null => null,
                SceneObject or Transform or Behaviour => map(v),
                _ when IsClosure(v.GetType()) => RemapClosure(v, map, seen),
                _ => v,
            };
            values[i] = nv;
            if (!ReferenceEquals(nv, v)) changed = true;
        }
        if (!changed) return closure;
        var copy = MemberwiseCloneMethod.Invoke(closure, null)!;
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(copy, values[i]);
        seen[closure] = copy;
        return copy;
    }
}
