namespace Platform;

/// <summary>What a motion is told when asked for its pose.</summary>
public readonly struct MotionContext(Animator animator, float time, float phase, float duration)
{
    public Animator Animator { get; } = animator;
    /// <summary>Seconds since the state began (held at the duration once a one-shot motion has ended).</summary>
    public float Time { get; } = time;
    /// <summary>Cycles completed, advanced at the motion's cycle rate (for gaits whose pace follows a parameter).</summary>
    public float Phase { get; } = phase;
    public float Duration { get; } = duration;
    public float Normalized => Duration > 0 ? Time / Duration : 1f;
    public float Float(string name) => Animator.GetFloat(name);
    public bool Bool(string name) => Animator.GetBool(name);
    public bool Has(string name) => Animator.HasParameter(name);
}
