using Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// Makes a fence or a cage door solid or open as its animator plays: the collider follows the state.
/// </summary>
public sealed class FenceGate : Behaviour
{
    public Animator? animator;
    public Collider? blocker;
    /// <summary>The state that makes it solid ("fence_close"), or null.</summary>
    public string? solidState;
    /// <summary>The state that opens it ("lock_door_open_up"), or null.</summary>
    public string? openState;

    bool? _solid;

    protected override void Start() => Apply(blocker?.Enabled ?? false, force: true);

    protected override void Update()
    {
        var state = animator?.CurrentState;
        if (state == null) return;
        if (state == solidState) Apply(true);
        else if (state == openState) Apply(false);
    }

    void Apply(bool solid, bool force = false)
    {
        if (!force && _solid == solid) return;
        _solid = solid;
        // The walkable surface tracks the blocker and bakes again around it when it comes or goes.
        if (blocker != null) blocker.Enabled = solid;
    }
}
