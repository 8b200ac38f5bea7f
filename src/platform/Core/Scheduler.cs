/*
 * Calls parameterless methods on behaviours by name once a delay in game time has passed. Invoke
 * checks the name and queues a PendingCall; RunDue takes out the calls whose time has come, orders
 * them and runs each through the runtime's Guard. Both find the method through Resolve, which
 * caches its answers for all schedulers.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Delayed calls by name: data the loop checks once per frame, easy to list and cancel.</summary>
public sealed class Scheduler
{
    public readonly record struct PendingCall(Behaviour Target, string Method, double DueTime, long Sequence);

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    readonly GameRuntime _runtime;
    readonly List<PendingCall> _pending = new();
    long _sequence;

    internal Scheduler(GameRuntime runtime) { _runtime = runtime; }

    public IReadOnlyList<PendingCall> Pending => _pending;

    public void Invoke(Behaviour target, string method, float seconds)
    {
        if (Resolve(target.GetType(), method) == null)
            throw new MissingMethodException(target.GetType().Name, method);
        // A negative delay counts as zero. The sequence number keeps calls with equal due times in
        // the order they were asked for.
        _pending.Add(new PendingCall(target, method, _runtime.Time.TimeAsDouble + Math.Max(0, seconds), _sequence++));
    }

    public void Cancel(Behaviour target, string? method) =>
        _pending.RemoveAll(p => p.Target == target && (method == null || p.Method == method));

    public bool IsPending(Behaviour target, string method) => _pending.Exists(p => p.Target == target && p.Method == method);

    internal void CancelAllOf(Behaviour target) => _pending.RemoveAll(p => p.Target == target);

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _runtime.Time.TimeAsDouble + 1e-6;
        List<PendingCall>? due = null;
        // Walks backwards so that RemoveAt does not shift entries still to be checked. Due calls
        // leave the queue before any runs, so one queued by a callback waits for the next RunDue,
        // even with zero delay.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].DueTime <= now)
            {
                (due ??= new()).Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        if (due == null) return;
        // Restores the order after the backward walk: due times 1.0 (sequence 5), 1.0 (3) and 0.5
        // (9) run as 9, 3, 5.
        due.Sort((a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence));
        foreach (var call in due)
        {
            if (call.Target.IsDestroyed) continue;
            var m = Resolve(call.Target.GetType(), call.Method)!;
            _runtime.Guard($"{call.Target.GetType().Name}.{call.Method}", () => m.Invoke(call.Target, null));
        }
    }

    static MethodInfo? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), key =>
    {
        // Climbs the base types one by one, because reflection on a derived type does not return
        // private methods of its bases. The most derived match wins, and a failed search is cached
        // as null too.
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });
}
