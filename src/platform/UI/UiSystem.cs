namespace BallotRoad.Platform;

/// <summary>Canvases, widget layout, pointer hit testing and clicks; draws in the window, works the same headless.</summary>
public sealed class UiSystem : IFrameSystem
{
    readonly GameRuntime _runtime;
    internal UiSystem(GameRuntime runtime) { _runtime = runtime; }
}
