namespace BallotRoad.Platform;

/// <summary>Named haptic patterns; on the desktop each one has a rendering of its own.</summary>
public sealed class Haptics : IFrameSystem
{
    readonly GameRuntime _runtime;
    internal Haptics(GameRuntime runtime) { _runtime = runtime; }
}
