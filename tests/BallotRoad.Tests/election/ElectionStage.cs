using BallotRoad.Election;
using Platform;

namespace BallotRoad.Tests.Election;

/// <summary>
/// The election mode as the game installs it (the real game scene with its HUD, store entry and services hub, and the
/// three level scenes), opened straight at the game scene so tests skip the boot wait.
/// </summary>
public static class ElectionStage
{
    public static void Install(GameRuntime runtime) => GameApp.Install(runtime, ElectionMode.Mode);

    /// <summary>Installs the mode and opens the game scene at once; the level scene follows at the end of the first frame.</summary>
    public static void Open(TestWorld world)
    {
        Install(world.Runtime);
        world.Runtime.Scenes.LoadNow(GameApp.GameScene);
    }
}
