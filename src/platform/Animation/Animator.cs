namespace Platform;

/// <summary>
/// Plays named states on the parts of its object (see <see cref="Rig"/>), each state a motion from <see cref="Library"/>.
/// <see cref="Play"/> switches at once; <see cref="CrossFade"/> blends from the current pose over the given seconds while
/// both motions keep moving. Triggers switch to the state of the same name at the next tick, once each.
/// An unknown state name is logged once and the pose is held where it is.
/// Ticks in LateUpdate with scaled game time times <see cref="Speed"/>, so headless runs repeat exactly.
/// <para>Each tick moves the clocks and states on and learns which channels the pose moves; the pose itself is worked out
/// and written when something first reads or sets a part it moves (drawing, physics, a follower), before a state or
/// parameter changes, or when the animator stops. Where nothing looks, as headless, most poses are never worked out.
/// Motions must therefore depend only on what their context gives them.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class StateRun(string name, Motion? motion)
    {
        public readonly string Name = name;
        public readonly Motion? Motion = motion;
        public float Time;
        public float Phase;
        /// <summary>Entered since the last tick: shown at its first moment before time moves on.</summary>
        public bool Fresh = true;
        public bool Finished;
    }

    float _speed = 1f;
    Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    List<string> _triggers = new();
    HashSet<string> _warned = new(StringComparer.Ordinal);
    Rig? _rig;
    Pose? _a, _b, _output, _fromSnapshot, _frozen, _probe;
    StateRun? _current, _fromLive;
    bool _fading;
    float _fadeElapsed, _fadeDuration;

    // The tick whose pose is not yet written: the states and the moment each was at, and how far the fade was.
    internal bool _posePending;
    StateRun? _pendingCurrent, _pendingFrom;
    float _pendingTime, _pendingPhase, _pendingFromTime, _pendingFromPhase, _pendingProgress;
    bool _pendingFading;

    MotionLibrary? _library;

    /// <summary>Where state names are looked up; unless set, the runtime's <see cref="RuntimeOptions.Motions"/>.</summary>
    public MotionLibrary Library
    {
        get => _library ?? (IsAttached ? SceneObject.Runtime?.Options.Motions : null) ?? MotionLibrary.Default;
        set => _library = value;
    }
    /// <summary>Played when nothing else has been, and where one-shot reactions return to ("idle" when unset).</summary>
    public string? DefaultState { get; set; }
    /// <summary>Seconds a trigger's cross-fade takes.</summary>
    public float TriggerFade { get; set; } = 0.15f;
    /// <summary>Seconds a finished one-shot takes to blend back to idle.</summary>
    public float ReturnFade { get; set; } = 0.25f;

    /// <summary>Playback rate; 0 freezes the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>The state playing, or being faded to; null before anything played.</summary>
    public string? CurrentState => _current?.Name;
    /// <summary>Seconds the current state has played (at the animator's speed).</summary>
    public float StateTime => _current?.Time ?? 0;
    public float NormalizedTime => _current?.Motion is { } m ? _current.Time / m.Duration : 0;
    public bool IsInTransition => _fading;
    /// <summary>How far the running cross-fade is, 0 to 1; 1 when none runs.</summary>
    public float TransitionProgress => _fading ? MathX.Clamp01(_fadeElapsed / _fadeDuration) : 1f;
    public bool HasState(string state) => Library.Contains(state);

    /// <summary>The parts this animator moves, found at its first tick (or when first read), so a model may be built
    /// after the animator is added.</summary>
    public Rig Rig => EnsureRig();

    /// <summary>Finds the parts again (after the model was rebuilt) and takes their current pose as rest.</summary>
    public void Rebind()
    {
        DropRig();
        EnsureRig();
    }

    Rig EnsureRig()
    {
        if (_rig != null && _rig.Root == Transform) return _rig;
        DropRig();
        _rig = new Rig(Transform);
        _a = new Pose(_rig); _b = new Pose(_rig); _output = new Pose(_rig); _fromSnapshot = new Pose(_rig); _frozen = new Pose(_rig);
        _probe = new Pose(_rig) { FlagsOnly = true };
        return _rig;
    }

    void DropRig()
    {
        WritePose();
        _rig?.Release(this);
        _rig = null;
    }

    // ---- states ----

    /// <summary>Starts <paramref name="state"/> from its beginning at once, even when it is already playing.</summary>
    public void Play(string state)
    {
        WritePose();
        var motion = Library.Find(state);
        if (motion == null) { HoldUnknown(state); return; }
        _current = new StateRun(state, motion);
        _fading = false;
        _fromLive = null;
    }

    /// <summary>Blends to <paramref name="state"/> over <paramref name="seconds"/>. Asking again for the state already
    /// playing or being faded to changes nothing, so it may be called every frame.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (_current?.Name == state) return;
        WritePose();
        var motion = Library.Find(state);
        if (motion == null) { HoldUnknown(state); return; }
        FadeTo(state, motion, seconds);
    }

    void FadeTo(string state, Motion motion, float seconds)
    {
        WritePose();
        if (!(seconds > 0)) { Play(state); return; }
        // A single live state keeps moving while it fades out; anything else (a fade interrupted, a held pose) freezes.
        // Before the first tick the parts are still at rest, which is what a fresh snapshot holds.
        if (_current?.Motion != null && !_fading) _fromLive = _current;
        else
        {
            if (_output != null) _fromSnapshot!.CopyFrom(_output);
            _fromLive = null;
        }
        _current = new StateRun(state, motion);
        _fading = true;
        _fadeElapsed = 0;
        _fadeDuration = seconds;
    }

    void HoldUnknown(string state)
    {
        WritePose();
        Warn("state:" + state, $"Animator on '{SceneObject.Name}': no state named '{state}'; holding the pose.");
        if (_output != null) _frozen!.CopyFrom(_output);
        _current = new StateRun(state, null);
        _fading = false;
        _fromLive = null;
    }

    void Warn(string key, string message)
    {
        if (_warned.Add(key)) SceneObject.Runtime?.Log.Write(message);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        // A pose waiting to be written was worked out from the value as it was.
        if (_posePending && !(_floats.TryGetValue(name, out var was) && BitConverter.SingleToInt32Bits(was) == BitConverter.SingleToInt32Bits(value))) WritePose();
        _floats[name] = value;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (_posePending && !(_bools.TryGetValue(name, out var was) && was == value)) WritePose();
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
    public bool HasParameter(string name) => _floats.ContainsKey(name) || _bools.ContainsKey(name);

    /// <summary>Fires the trigger: at the next tick the animator cross-fades to the state of that name, restarting it
    /// if it is the one playing. The trigger is then spent.</summary>
    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // ---- the tick ----

    protected internal override void LateUpdate() => Tick(Time.DeltaTime);

    internal void Tick(float deltaTime)
    {
        if (_deferredLast && !_posePending) _eagerTicks = EagerTicksAfterLook;
        _deferredLast = false;
        var rig = EnsureRig();
        if (_triggers.Count > 0)
        {
            var fired = _triggers.ToArray();
            _triggers.Clear();
            foreach (var name in fired)
            {
                var motion = Library.Find(name);
                if (motion == null) Warn("trigger:" + name, $"Animator on '{SceneObject.Name}': trigger '{name}' has no state to go to.");
                else FadeTo(name, motion, TriggerFade);
            }
        }
        if (_current == null && DefaultState != null) Play(DefaultState);
        if (_current == null) return;

        float step = deltaTime * _speed;
        bool fresh = _current.Fresh;
        Advance(_current, step);
        if (_fading)
        {
            if (_fromLive != null) Advance(_fromLive, step);
            if (!fresh) _fadeElapsed += step;
            if (_fadeElapsed >= _fadeDuration) { _fading = false; _fromLive = null; }
        }
        if (_current.Motion is { Loop: false, ReturnsToIdle: true } m && _current.Time >= m.Duration && !_current.Finished)
        {
            _current.Finished = true;
            string back = DefaultState ?? "idle";
            if (Library.Find(back) is { } idle && back != _current.Name) FadeTo(back, idle, ReturnFade);
        }

        // A pose someone looked at is worked out at once for a while: they will look again.
        bool defer = false;
        if (_eagerTicks > 0) _eagerTicks--;
        else if (ProbeChannels())
        {
            defer = rig.Drive(_probe!, this);
            // A widget's or a shared part is written at once; ask again now and then, in case that changed.
            if (!defer) _eagerTicks = EagerTicksAfterLook;
        }
        // Otherwise the last tick's pose is written first: a failing motion holds it.
        if (!defer) WritePose();
        _pendingCurrent = _current; _pendingTime = _current.Time; _pendingPhase = _current.Phase;
        _pendingFading = _fading;
        _pendingFrom = _fading ? _fromLive : null;
        _pendingFromTime = _fromLive?.Time ?? 0; _pendingFromPhase = _fromLive?.Phase ?? 0;
        _pendingProgress = TransitionProgress;
        _posePending = true;
        _deferredLast = defer;
        // What the pose of this moment moves is known; the pose itself waits for someone to look.
        if (defer) rig.MarkPending();
        else WritePose(now: true);
    }

    const int EagerTicksAfterLook = 30;
    int _eagerTicks;
    bool _deferredLast;

    /// <summary>Works out and writes the pose of the last tick, when it is not written yet.</summary>
    internal void WritePose() => WritePose(now: false);

    void WritePose(bool now)
    {
        if (!_posePending) return;
        _posePending = false;
        var rig = _rig!;
        Evaluate(_pendingCurrent!, _pendingTime, _pendingPhase, _a!);
        if (_pendingFading)
        {
            if (_pendingFrom != null) Evaluate(_pendingFrom, _pendingFromTime, _pendingFromPhase, _b!);
            else _b!.CopyFrom(_fromSnapshot!);
            Pose.Blend(_b!, _a!, _pendingProgress, _output!);
        }
        else _output!.CopyFrom(_a!);
        rig.Apply(_output!, pending: !now);
    }

    /// <summary>Runs the motions of this moment for the channels they move only. False when one failed: the tick's pose
    /// is then written at once, holding the last one as <see cref="Evaluate"/> does.</summary>
    bool ProbeChannels()
    {
        var probe = _probe!;
        Array.Clear(probe.Flags);
        probe.WholeUsed = false;
        if (!Probe(_current!, probe)) return false;
        if (_fading)
        {
            if (_fromLive != null) { if (!Probe(_fromLive, probe)) return false; }
            else probe.AddFlags(_fromSnapshot!);
        }
        return true;
    }

    bool Probe(StateRun s, Pose into)
    {
        if (s.Motion is not { } m) { into.AddFlags(_frozen!); return true; }
        float t = m.Loop ? s.Time : MathF.Min(s.Time, m.Duration);
        try { m.Evaluate(new MotionContext(this, t, s.Phase, m.Duration), into); }
        catch (Exception e)
        {
            if (_warned.Add("error:" + s.Name)) Runtime.Log.Exception($"motion '{s.Name}' on '{SceneObject.Name}'", e);
            return false;
        }
        return true;
    }

    void Advance(StateRun s, float step)
    {
        if (s.Fresh) { s.Fresh = false; return; }
        s.Time += step;
        if (s.Motion is { } m) s.Phase += step * (m.CycleRate?.Invoke(this) ?? 1f / m.Duration);
    }

    void Evaluate(StateRun s, float time, float phase, Pose into)
    {
        into.Clear();
        if (s.Motion is not { } m) { into.CopyFrom(_frozen!); return; }
        float t = m.Loop ? time : MathF.Min(time, m.Duration);
        try { m.Evaluate(new MotionContext(this, t, phase, m.Duration), into); }
        catch (Exception e)
        {
            // One report, then the pose holds: a broken motion must not flood the log every frame.
            if (_warned.Add("error:" + s.Name)) Runtime.Log.Exception($"motion '{s.Name}' on '{SceneObject.Name}'", e);
            into.CopyFrom(_output!);
        }
    }

    // A pose waiting when the animator stops is written, as it would have been at its tick.
    protected internal override void OnDisable() => WritePose();

    protected internal override void OnDestroy() => DropRig();

    protected internal override void OnCloned(Behaviour original)
    {
        var o = (Animator)original;
        _posePending = _deferredLast = false;
        _eagerTicks = 0;
        _pendingCurrent = _pendingFrom = null;
        _probe = null;
        _floats = new(o._floats, StringComparer.Ordinal);
        _bools = new(o._bools, StringComparer.Ordinal);
        _triggers = new(o._triggers);
        _warned = new(StringComparer.Ordinal);
        _rig = null;
        _a = _b = _output = _fromSnapshot = _frozen = null;
        _current = o._current?.Motion is { } m ? new StateRun(o._current.Name, m) : null;
        _fromLive = null;
        _fading = false;
    }
}
