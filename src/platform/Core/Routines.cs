/*
 * Drives iterator methods that pause by yielding a wait, with one Routine per started body. Start
 * runs a body through Step up to its first wait; Tick then walks the running list and steps the
 * routines whose wait is over. Stopping only marks a routine done: Tick takes it off the list and
 * lowers the counts on its owner and scene object, which StopAll and StopAllOn read to skip a
 * needless search.
 */
using System.Collections;

namespace Platform;

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of unscaled time (pause screens).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running delayed routine. It runs at once up to its first wait, then once per frame after the updates.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top; when one ends it is popped and the one below goes on.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    /// <summary>
    /// The first frame in which Tick may step the routine again, so even a zero-second wait lasts
    /// until the next frame.
    /// </summary>
    internal long MinFrame;
    internal bool Realtime;
    internal Routine? WaitingOn;
    internal Behaviour Owner;
    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
}

public sealed class Routines
{
    readonly GameRuntime _runtime;
    readonly List<Routine> _running = new();

    internal Routines(GameRuntime runtime) { _runtime = runtime; }

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // The caller still gets a routine, already done, so another routine that yields it
            // does not wait forever.
            _runtime.Log.Write($"Routine not started: '{owner.SceneObject.Name}' is inactive ({owner.GetType().Name}).");
            r.IsDone = true;
            return r;
        }
        // Listed and counted before the first step, so that a body which stops its owner's
        // routines is itself found by StopAll.
        _running.Add(r);
        owner._routineCount++;
        owner.SceneObject._routineCount++;
        Step(r);
        return r;
    }

    internal static void Stop(Routine r) { r.IsDone = true; }

    internal void StopAll(Behaviour owner)
    {
        if (owner._routineCount == 0) return;
        foreach (var r in _running) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Routines end with their object's deactivation or destruction.</summary>
    internal void StopAllOn(SceneObject o)
    {
        if (o._routineCount == 0) return;
        foreach (var r in _running) if (r.Owner.IsAttached && r.Owner.SceneObject == o) r.IsDone = true;
    }

    internal void Tick()
    {
        // The margin absorbs rounding: a wait of 0.5 s begun at 2.0 sets ResumeAt to 2.5 and ends
        // even if the clock reads 2.4999995.
        double now = _runtime.Time.TimeAsDouble + 1e-6;
        double nowReal = _runtime.Time.UnscaledTimeAsDouble + 1e-6;
        // A step may start routines, which are appended; this count leaves them out of the pass,
        // and since nothing is removed before the end, the indexes hold.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (_runtime.Time.FrameCount < r.MinFrame) continue;
            // ResumeAt is not read while another routine is awaited. If that one finished earlier
            // in this pass, the waiter goes on in the same frame.
            if (r.WaitingOn != null) { if (!r.WaitingOn.IsDone) continue; r.WaitingOn = null; }
            else if ((r.Realtime ? nowReal : now) < r.ResumeAt) continue;
            Step(r);
        }
        _running.RemoveAll(Finished);
    }

    static readonly Predicate<Routine> Finished = r =>
    {
        if (!r.IsDone) return false;
        r.Owner._routineCount--;
        r.Owner.SceneObject._routineCount--;
        return true;
    };

    void Step(Routine r)
    {
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved = false;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole routine, outer iterators included, but Tick goes on
                // with the others.
                _runtime.Log.Exception($"routine of {r.Owner.GetType().Name}", e);
                r.IsDone = true;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            r.MinFrame = _runtime.Time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    r.Realtime = false; r.ResumeAt = 0; return; // next frame
                case WaitForSeconds w:
                    r.Realtime = false; r.ResumeAt = _runtime.Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Realtime = true; r.ResumeAt = _runtime.Time.UnscaledTimeAsDouble + w.Seconds; return;
                case Routine other:
                    r.WaitingOn = other; return;
                case IEnumerator nested:
                    // The nested iterator starts within this same call, so nesting alone costs no
                    // frame.
                    r.Stack.Push(nested); continue;
                default:
                    r.Realtime = false; r.ResumeAt = 0; return;
            }
        }
        r.IsDone = true;
    }
}
