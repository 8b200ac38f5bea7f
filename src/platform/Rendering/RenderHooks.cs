namespace BallotRoad.Platform;

/// <summary>
/// Where subsystems add their own drawing to the desktop renderer. World hooks run inside the 3D pass with the main
/// camera's matrices; screen hooks run after it, in pixels, ordered by <c>order</c> (UI 0, toasts 100, ad overlays 200).
/// Headless runs never call them.
/// </summary>
public sealed class RenderHooks
{
    readonly List<(int Order, Action<GameRuntime, Camera> Draw)> _world = new();
    readonly List<(int Order, Action<GameRuntime> Draw)> _screen = new();

    public void AddWorld(int order, Action<GameRuntime, Camera> draw) { _world.Add((order, draw)); _world.Sort((a, b) => a.Order.CompareTo(b.Order)); }
    public void AddScreen(int order, Action<GameRuntime> draw) { _screen.Add((order, draw)); _screen.Sort((a, b) => a.Order.CompareTo(b.Order)); }
    public IEnumerable<Action<GameRuntime, Camera>> World => _world.Select(w => w.Draw);
    public IEnumerable<Action<GameRuntime>> Screen => _screen.Select(s => s.Draw);
}
