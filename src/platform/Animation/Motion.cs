namespace Platform;

/// <summary>
/// A named state's movement: a pose for every moment. A looping motion repeats every <see cref="Duration"/> seconds;
/// a one-shot one holds its last pose, or with <see cref="ReturnsToIdle"/> cross-fades back to the animator's
/// default state (or "idle") once it ends.
/// </summary>
public sealed class Motion(float duration, bool loop, MotionEvaluator evaluate, string description,
    bool returnsToIdle = false, Func<Animator, float>? cycleRate = null)
{
    public float Duration { get; } = duration > 0 ? duration : throw new ArgumentOutOfRangeException(nameof(duration));
    public bool Loop { get; } = loop;
    public MotionEvaluator Evaluate { get; } = evaluate;
    /// <summary>What the motion looks like, in a few words.</summary>
    public string Description { get; } = description;
    public bool ReturnsToIdle { get; } = returnsToIdle;
    /// <summary>Cycles per second for <see cref="MotionContext.Phase"/>; one cycle per duration when not given.</summary>
    public Func<Animator, float>? CycleRate { get; } = cycleRate;
}
