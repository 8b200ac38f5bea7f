using BallotRoad.Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// Makes a fence or a cage door solid or open as its animator plays: the collider follows the state, and the walkable
/// surface is re-baked around it so agents plan round a closed fence.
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
        bool changed = _solid.HasValue && _solid != solid;
        _solid = solid;
        if (blocker != null) blocker.Enabled = solid;
        if (changed && blocker != null) FindObjectOfType<NavSurface>()?.Grid?.Refresh(blocker.Bounds);
    }
}
