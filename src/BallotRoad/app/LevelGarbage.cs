using Platform;

namespace BallotRoad;

/// <summary>
/// Sweeps a finished level's garbage once its scenes are unloaded, before the next game scene is built. In a long
/// level the objects live long enough to reach the oldest generation, and the collector's own full collections come
/// rarely, so without this the dead scenes of many levels pile up there, and the memory they took stays committed,
/// until one finally runs.
/// </summary>
static class LevelGarbage
{
    public static void Install(GameRuntime runtime) =>
        runtime.Scenes.ScenesUnloaded += next => { if (next == GameApp.GameScene) Sweep(); };

    /// <summary>
    /// In a window, once a level is built and before its cover comes off: what the build made is moved out of the young
    /// generations while nobody sees the frame. Left there, it is copied by the first collection of the middle
    /// generation during play, a 5–7 ms stop in the middle of a race. The level's end sweep is then a full one (its
    /// objects are old by then), which runs in the background. Headless, no frame is seen and this would only cost.
    /// </summary>
    public static void Settle(GameRuntime runtime)
    {
        if (!runtime.IsHeadless) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>Every this many sweeps one is full even when a young one would free the level.</summary>
    const int FullEvery = 4;

    // Collections of the middle generation (full ones count too) when the last sweep ended; -1 before the first.
    static int _olderAtLastSweep = -1;
    static int _sweeps;

    // Before the build, not after: the young generation then holds little that lives, instead of the whole new scene.
    // Everything the finished level made came after the last sweep; while no collection of the middle generation ran
    // since, none of it can have reached the oldest one, and a young collection frees it all at a fraction of the cost
    // of a full one (a level played headless is over in a few dozen milliseconds). A full one still comes every few
    // levels: big arrays (meshes) are kept apart and only a full one frees them, some garbage dies old (records and
    // caches a level replaces), and the collector gives back memory it holds. It runs in the background where it can,
    // and the new level is built beside it.
    static void Sweep()
    {
        bool young = GC.CollectionCount(1) == Volatile.Read(ref _olderAtLastSweep) && Interlocked.Increment(ref _sweeps) % FullEvery != 0;
        GC.Collect(young ? 1 : GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        Volatile.Write(ref _olderAtLastSweep, GC.CollectionCount(1));
    }
}
