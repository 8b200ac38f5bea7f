using System.Numerics;

namespace Platform;

/// <summary>
/// Every running tween of one runtime, advanced by scaled game time after the frame's updates, routines and delayed
/// calls (a time scale of 0 holds them); a tween that moves an object with a rigidbody advances in each physics step instead. Tweens of a transform belong to its <see cref="SceneObject"/>:
/// <see cref="Pause(object)"/>, <see cref="Play(object)"/> and <see cref="Kill(object, bool)"/> accept the scene
/// object or its transform alike. Tweens of a destroyed object, or of a destroyed behaviour, stop quietly; a tween of
/// anything else can be tied to a scene object's life with <see cref="Tween.SetLink(SceneObject)"/>.
/// An exception thrown while a tween sets its value is logged and ends that tween.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    readonly GameRuntime _runtime;
    readonly List<Tween> _tweens = new();

    internal TweenManager(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>Tweens still to run, paused ones included.</summary>
    public int Count => _tweens.Count(t => t.IsActive);
    public IEnumerable<Tween> All => _tweens.Where(t => t.IsActive);

    // ---- transforms ----

    /// <summary>Moves the world position through <paramref name="points"/> along a Catmull-Rom curve in
    /// <paramref name="duration"/> seconds. The object starts on the first point and ends exactly on the last.</summary>
    public PathTween MovePath(Transform target, IReadOnlyList<Vector3> points, float duration, PathTweenOptions? options = null) =>
        Add(new PathTween(target, points, duration, options ?? new PathTweenOptions()));

    /// <summary>Turns to world Euler angles <paramref name="endEuler"/> along the shortest arc.</summary>
    public Tween Rotate(Transform target, Vector3 endEuler, float duration) =>
        Add(new RotationTween(target, Rotations.Euler(endEuler), duration, local: false));

    public Tween Rotate(Transform target, Quaternion end, float duration) =>
        Add(new RotationTween(target, Quaternion.Normalize(end), duration, local: false));

    /// <summary>Turns to local Euler angles along the shortest arc.</summary>
    public Tween LocalRotate(Transform target, Vector3 endEuler, float duration) =>
        Add(new RotationTween(target, Rotations.Euler(endEuler), duration, local: true));

    public Tween Move(Transform target, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(target, () => BodyCarrier.Position(target), v => BodyCarrier.SetPosition(target, v), end, duration, Vector3.Lerp, target));

    public Tween LocalMove(Transform target, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(target, () => target.LocalPosition, v => BodyCarrier.SetLocalPosition(target, v), end, duration, Vector3.Lerp, target));

    /// <summary>Changes the local scale.</summary>
    public Tween Scale(Transform target, Vector3 end, float duration) =>
        To(target, () => target.LocalScale, v => target.LocalScale = v, end, duration);

    public Tween Scale(Transform target, float end, float duration) => Scale(target, new Vector3(end), duration);

    // ---- any value ----

    /// <summary>Tweens a value reached through <paramref name="get"/> and <paramref name="set"/>. The start value is read
    /// when the delay is over. <paramref name="target"/> is what the tween belongs to, for pausing and killing together.</summary>
    public Tween To(object target, Func<float> get, Action<float> set, float end, float duration) =>
        Add(new ValueTween<float>(target, get, set, end, duration, MathX.LerpUnclamped));

    public Tween To(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(target, get, set, end, duration, Vector2.Lerp));

    public Tween To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(target, get, set, end, duration, Vector3.Lerp));

    public Tween To(object target, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Add(new ValueTween<Color>(target, get, set, end, duration, LerpColor));

    static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // ---- by target ----

    /// <summary>Pauses every tween of <paramref name="target"/>; returns how many.</summary>
    public int Pause(object target) => ForEachOf(target, t => t.Pause());

    /// <summary>Resumes every paused tween of <paramref name="target"/>; returns how many.</summary>
    public int Play(object target) => ForEachOf(target, t => t.Play());

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end and completes.</summary>
    public int Kill(object target, bool complete = false) => ForEachOf(target, t => t.Kill(complete));

    public bool IsTweening(object target)
    {
        var key = KeyOf(target);
        return _tweens.Exists(t => t.IsActive && t.IsPlaying && Equals(t.Target, key));
    }

    public IReadOnlyList<Tween> TweensOf(object target)
    {
        var key = KeyOf(target);
        return _tweens.Where(t => t.IsActive && Equals(t.Target, key)).ToList();
    }

    /// <summary>Stops every tween without completing any; they are dropped at the next frame's tween pass.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.KillQuietly();
    }

    int ForEachOf(object target, Action<Tween> act)
    {
        var key = KeyOf(target);
        int n = 0;
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && Equals(t.Target, key)) { act(t); n++; }
        return n;
    }

    internal static object? KeyOf(object? target) => target is Transform tr ? tr.SceneObject : target;

    internal static bool IsAlive(object? key) => key switch
    {
        SceneObject o => !o.IsDestroyed,
        Behaviour b => !b.IsDestroyed && (!b.IsAttached || !b.SceneObject.IsDestroyed),
        _ => true,
    };

    T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        tween.CreatedFrame = _runtime.Time.FrameCount;
        tween.CreatedStep = _runtime.Time.FixedStepCount;
        _tweens.Add(tween);
        return tween;
    }

    // ---- the frame ----

    /// <summary>Tweens that carry a rigidbody move it once per physics step, by the fixed step, so contacts along the way
    /// are seen at any frame rate.</summary>
    void IFrameSystem.BeforeFixedStep(float dt)
    {
        if (_tweens.Count == 0) return;
        long step = _runtime.Time.FixedStepCount;
        // Tweens made in this step (in completion or contact callbacks) start with the next one.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.IsPlaying || t.CreatedStep >= step || !t.CarriesBody) continue;
            AdvanceGuarded(t, dt);
        }
    }

    void IFrameSystem.AfterUpdate()
    {
        if (_tweens.Count == 0) return;
        var clock = _runtime.Time;
        long frame = clock.FrameCount;
        // Tweens made while this runs (in completion callbacks) wait for the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.IsPlaying || t.CreatedFrame == frame || t.CarriesBody) continue;
            AdvanceGuarded(t, t.UsesUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    void AdvanceGuarded(Tween t, double dt)
    {
        if (!t.TargetAlive) { t.KillQuietly(); return; }
        try { t.Advance(dt); }
        catch (Exception e)
        {
            t.KillQuietly();
            _runtime.Log.Exception($"tween of {Describe(t.Target)}", e);
        }
    }

    void IFrameSystem.ObjectDestroyed(SceneObject o)
    {
        var tweens = _tweens;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (ReferenceEquals(t.Target, o) || ReferenceEquals(t.Link, o) || t.Target is Behaviour b && b.IsAttached && b.SceneObject == o)
                t.KillQuietly();
        }
    }

    internal void RunCallback(Tween t, Action callback) => _runtime.Guard($"completion of a tween of {Describe(t.Target)}", callback);

    static string Describe(object? target) => target switch
    {
        SceneObject o => $"'{o.Name}'",
        Behaviour b => b.ToString(),
        null => "(nothing)",
        _ => target.GetType().Name,
    };
}
