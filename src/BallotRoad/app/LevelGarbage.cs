using Platform;

namespace BallotRoad;

/// <summary>
/// Sweeps a finished level's garbage in the background once the next game scene is up. A level's objects live long
/// enough to reach the oldest generation, and the collector's own full collections come rarely, so without this the
/// dead scenes of many levels pile up there, and the memory they took stays committed, until one finally runs.
/// </summary>
static class LevelGarbage
{
    public static void Install(GameRuntime runtime) =>
        runtime.Scenes.SceneLoaded += s => { if (s.Name == GameApp.GameScene) Sweep(); };

    // Background, not blocking: the new level's first frames go on while the collector marks and sweeps beside them.
    static void Sweep() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
}
