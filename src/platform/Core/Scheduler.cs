/*
 * Keeps calls to parameterless methods, named by string, until their time on the scaled game clock
 * comes. Invoke checks the name and queues the call; RunDue takes out the due ones, sorts them and
 * runs them by reflection. Each target's _pendingCount must match its entries in the pending list,
 * because Cancel and IsPending trust a zero and return without searching.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Delayed calls by name: data the loop checks once per frame, easy to list and cancel.</summary>
public sealed class Scheduler
{
    public readonly record struct PendingCall(Behaviour Target, string Method, double DueTime, long Sequence);

    /// <summary>
    /// Shared by all runtimes, hence concurrent. A failed lookup is cached as null too.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    readonly GameRuntime _runtime;
    readonly List<PendingCall> _pending = new();
    readonly List<PendingCall> _due = new();
    long _sequence;
    // The earliest due time of the pending calls (or earlier): a frame before it has nothing to look at.
    double _earliest = double.PositiveInfinity;

    internal Scheduler(GameRuntime runtime) { _runtime = runtime; }

    public IReadOnlyList<PendingCall> Pending => _pending;

    public void Invoke(Behaviour target, string method, float seconds)
    {
        // A wrong name fails here, at the caller, and lets RunDue rely on the lookup succeeding.
        if (Resolve(target.GetType(), method) == null)
            throw new MissingMethodException(target.GetType().Name, method);
        // A negative delay counts as zero.
        double due = _runtime.Time.TimeAsDouble + Math.Max(0, seconds);
        _pending.Add(new PendingCall(target, method, due, _sequence++));
        target._pendingCount++;
        if (due < _earliest) _earliest = due;
    }

    public void Cancel(Behaviour target, string? method)
    {
        if (target._pendingCount == 0) return;
        // Backwards, so a removal does not shift entries still to be visited. _earliest may now be
        // too early, which costs one extra scan in RunDue, where it is worked out again.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Target == target && (method == null || p.Method == method)) RemoveAt(i);
        }
    }

    public bool IsPending(Behaviour target, string method)
    {
        if (target._pendingCount == 0) return false;
        foreach (var p in _pending) if (p.Target == target && p.Method == method) return true;
        return false;
    }

    internal void CancelAllOf(Behaviour target) => Cancel(target, null);

    void RemoveAt(int i)
    {
        _pending[i].Target._pendingCount--;
        _pending.RemoveAt(i);
    }

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _runtime.Time.TimeAsDouble + 1e-6;
        if (now < _earliest) return;
        // The calls due now leave the list before any of them runs; calls they schedule wait for a later frame.
        var due = _due;
        due.Clear();
        double earliest = double.PositiveInfinity;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.DueTime <= now)
            {
                due.Add(p);
                RemoveAt(i);
            }
            else if (p.DueTime < earliest) earliest = p.DueTime;
        }
        // Stored before the calls run, since an Invoke made by one of them may lower it.
        _earliest = earliest;
        if (due.Count == 0) return;
        // The backward scan collected the calls in reverse. Two calls due at 1.0 with sequences 3
        // and 5 run as 3, then 5.
        if (due.Count > 1) due.Sort(ByDueThenSequence);
        var calls = due.ToArray();
        due.Clear();
        foreach (var call in calls)
        {
            // An earlier call of this batch may have destroyed the target.
            if (call.Target.IsDestroyed) continue;
            var m = Resolve(call.Target.GetType(), call.Method)!;
            try { m.Invoke(call.Target, null); }
            catch (Exception e)
            {
                // Reflection wraps what the method threw; the inner exception is logged so the
                // line names the real error. The remaining calls still run.
                _runtime.Log.Exception($"{call.Target.GetType().Name}.{call.Method}", e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }

    static readonly Comparison<PendingCall> ByDueThenSequence = (a, b) =>
        a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence);

    static MethodInfo? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            // Each type is asked only for its own methods because a lookup on a derived type does
            // not return a base class's private ones. The most derived match wins, and overloads
            // with parameters are passed over.
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });
}
