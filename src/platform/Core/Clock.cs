namespace Platform;

/// <summary>The one clock of a runtime. Only the loop writes it; everything else reads it.</summary>
public sealed class Clock
{
    /// <summary>Seconds of scaled game time since the runtime started.</summary>
    public float Time => (float)_time;
    /// <summary>Game time in double precision, for waits that must not drift over long runs.</summary>
    public double TimeAsDouble => _time;
    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled time at the current physics step; equals <see cref="Time"/> outside steps.</summary>
    public float FixedTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>The longest frame the game is told about; a stall or a restored window cannot throw objects across the map.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 10f;
    public float TimeScale { get => _timeScale; set => _timeScale = value < 0 ? 0 : value; }
    /// <summary>Frames per second the host paces to; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public long FrameCount { get; private set; }
    /// <summary>Physics steps begun so far; counts the current one while inside it.</summary>
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; private set; }

    float _timeScale = 1f;
    double _time, _unscaledTime;
    float _fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        float clamped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        _unscaledTime += clamped;
        DeltaTime = clamped * _timeScale;
        _time += DeltaTime;
        FrameCount++;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>How many physics steps this frame owes, at most <paramref name="cap"/>; excess time is dropped.</summary>
    internal int TakeFixedSteps(int cap)
    {
        if (FixedDeltaTime <= 0) return 0;
        int n = (int)(_fixedAccumulator / FixedDeltaTime + 1e-4f);
        if (n > cap) { n = cap; _fixedAccumulator = 0; }
        else _fixedAccumulator -= n * FixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        return n;
    }

    internal void EnterFixedStep(int index, int count)
    {
        InFixedStep = true;
        FixedStepCount++;
        // On step boundaries whatever the frame lengths: what is left in the accumulator belongs to later steps.
        FixedTime = (float)(_time - _fixedAccumulator - (count - 1 - index) * (double)FixedDeltaTime);
    }

    internal void ExitFixedStep() { InFixedStep = false; FixedTime = Time; }
}
