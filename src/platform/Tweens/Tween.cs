namespace Platform;

/// <summary>
/// A running change of some value over time. Made by <see cref="TweenManager"/>; the setters return the tween so they chain.
/// It counts scaled game time from the frame it was made in (that frame's own delta is not counted), waits out its
/// delay, reads its start value, then eases toward its end value and completes on the frame its time is up, landing
/// exactly on the end value.
/// </summary>
public abstract class Tween
{
    const double Epsilon = 1e-6;

    internal TweenManager? Manager;
    internal long CreatedFrame, CreatedStep;
    double _delayLeft, _position;
    int _loopsDone;
    bool _began;
    Action? _onComplete;

    protected Tween(object? target, float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");
        Target = TweenManager.KeyOf(target);
        Duration = duration;
    }

    /// <summary>What the tween belongs to: the scene object for transform tweens, else the object it was made for.</summary>
    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Seconds played in the current round, after the delay: 0 to <see cref="Duration"/>.</summary>
    public float Elapsed => (float)Math.Min(_position, Duration);
    /// <summary>Rounds to play: 1 by default, -1 for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public int CompletedLoops => _loopsDone;
    public bool UsesUnscaledTime { get; private set; }
    /// <summary>Advancing: not paused, not complete, not killed (true during the delay too).</summary>
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Still to run: neither complete nor killed (it may be paused).</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    public bool IsDelaying => IsActive && !_began;

    /// <summary>Called once, when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds.");
        if (_began) throw new InvalidOperationException("The tween has already begun.");
        Delay = seconds;
        _delayLeft = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1: for ever). The delay comes once, before the first.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Use -1 for ever or a positive count.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Ties the tween to <paramref name="owner"/>: it stops quietly when that object is destroyed
    /// (for a tween of a plain value or widget that the runtime cannot see die).</summary>
    public Tween SetLink(SceneObject owner) { Link = owner; return this; }

    /// <summary>The scene object whose destruction ends this tween, besides its target.</summary>
    public SceneObject? Link { get; private set; }

    /// <summary>Run on real time, so the tween keeps moving while the game is paused by time scale (pause screens).</summary>
    public Tween SetUnscaledTime(bool unscaled = true) { UsesUnscaledTime = unscaled; return this; }

    public Tween Pause() { if (IsActive) IsPlaying = false; return this; }
    public Tween Play() { if (IsActive) IsPlaying = true; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end and completes it first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Finish(); return; }
        IsKilled = true;
        IsPlaying = false;
    }

    internal void KillQuietly() { IsKilled = true; IsPlaying = false; }

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    protected abstract void Begin();
    /// <summary>Sets the value at eased progress <paramref name="t"/> (0 start, 1 end; may leave that range while overshooting).</summary>
    protected abstract void Apply(float t);
    /// <summary>Sets the exact end value (or, for a yoyo ending backwards, the exact start value).</summary>
    protected virtual void ApplyEnd(bool backwards) => Apply(backwards ? 0 : 1);
    /// <summary>The transform this tween moves, when it may carry a rigidbody.</summary>
    internal virtual Transform? Carries => null;
    /// <summary>Moving a body: advanced in the physics steps by the fixed step, so the solver sees the motion.</summary>
    internal bool CarriesBody => !UsesUnscaledTime && Carries is { } t && BodyCarrier.BodyOf(t) != null;
    /// <summary>Whether the thing being changed still exists.</summary>
    internal virtual bool TargetAlive => TweenManager.IsAlive(Target) && Link is not { IsDestroyed: true };

    internal void Advance(double dt)
    {
        if (!IsActive || !IsPlaying) return;
        if (!_began)
        {
            if (_delayLeft > Epsilon && dt < _delayLeft - Epsilon) { _delayLeft -= dt; return; }
            dt = Math.Max(0, dt - _delayLeft);
            _delayLeft = 0;
            _began = true;
            Begin();
        }
        _position += dt;
        while (_position >= Duration - Epsilon)
        {
            if (Loops != -1 && _loopsDone + 1 >= Loops) { Finish(); return; }
            _loopsDone++;
            // A zero-length round cannot be played any further this frame.
            if (Duration <= 0) { _position = 0; break; }
            _position -= Duration;
        }
        Apply(Easing.Evaluate(Ease, RoundProgress()));
    }

    float RoundProgress()
    {
        float p = Duration > 0 ? (float)(_position / Duration) : 1;
        return LoopType == LoopType.Yoyo && _loopsDone % 2 == 1 ? 1 - p : p;
    }

    void Finish()
    {
        if (!_began) { _began = true; Begin(); }
        _position = Duration;
        bool backwards = LoopType == LoopType.Yoyo && _loopsDone % 2 == 1;
        ApplyEnd(backwards);
        IsComplete = true;
        IsPlaying = false;
        if (_onComplete != null)
        {
            if (Manager != null) Manager.RunCallback(this, _onComplete);
            else _onComplete();
        }
    }
}
