namespace BallotRoad.Platform;

/// <summary>Plays sound sources through the sound device, or keeps their timing silently when there is none.</summary>
public sealed class AudioSystem : IFrameSystem
{
    readonly GameRuntime _runtime;
    internal AudioSystem(GameRuntime runtime) { _runtime = runtime; }
}
