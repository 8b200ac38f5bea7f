namespace BallotRoad.Platform;

/// <summary>Every running tween of one runtime, advanced by scaled game time after the frame's updates.</summary>
public sealed class TweenManager : IFrameSystem
{
    readonly GameRuntime _runtime;
    internal TweenManager(GameRuntime runtime) { _runtime = runtime; }
}
