using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Wraps the waypoint path animator that carries a runner. The animator is advanced here, once per physics step, so the
/// bodies it carries move inside the step and a course plays the same at any frame rate.
/// </summary>
public sealed class MyPathController : Behaviour
{
    public PathAnimator? pm;
    public float defVel = 0.25f;
    bool _playing;

    public bool IsPlaying => _playing;

    protected override void Start()
    {
        if (pm == null) return;
        // The animator's own per-frame motion is replaced by the stepped one below.
        pm.Enabled = false;
        pm.Rewind();
        pm.SpeedFactor = defVel;
    }

    public void Ready() => _playing = pm != null;
    public void Stop() => _playing = false;
    public float GetPosition() => pm?.NormalizedPosition ?? 0;

    protected override void FixedUpdate()
    {
        if (!_playing || pm == null) return;
        pm.Distance += pm.Speed * pm.SpeedFactor * Time.FixedDeltaTime;
    }
}
