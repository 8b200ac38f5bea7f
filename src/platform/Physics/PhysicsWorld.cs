namespace BallotRoad.Platform;

/// <summary>Rigid bodies, contacts and ray casts of one runtime.</summary>
public sealed class PhysicsWorld : IFrameSystem
{
    readonly GameRuntime _runtime;
    internal PhysicsWorld(GameRuntime runtime) { _runtime = runtime; }
}
