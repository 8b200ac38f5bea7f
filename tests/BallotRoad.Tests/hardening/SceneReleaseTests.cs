using System.Runtime.CompilerServices;
using Platform;

namespace BallotRoad.Tests.Hardening;

/// <summary>
/// A finished level's scenes are garbage once the next level is loaded: nothing the runtime or the game keeps across
/// loads (records, caches, events) may hold on to an object of an unloaded scene, or memory grows level by level.
/// </summary>
public class SceneReleaseTests
{
    public static TheoryData<string> Modes => ["election", "blindfold", "twocubes", "dasher", "pickup"];

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_finished_levels_objects_are_freed_once_the_next_level_is_loaded(string name)
    {
        var mode = GameApp.FindMode(name);
        Assert.NotNull(mode);
        using var w = new TestWorld(seed: 5);
        GameApp.Install(w.Runtime, mode);
        GameApp.Boot(w.Runtime);
        var bot = mode.CreateBot!(w.Runtime, 3, w.Input);
        int gameLoads = 0, sinceLoad = 0;
        w.Runtime.Scenes.SceneLoaded += s => { if (s.Name == GameApp.GameScene) { gameLoads++; sinceLoad = 0; } };

        List<(WeakReference Ref, string What)>? first = null;
        // The bot plays on a little into the next level, so it lets go of the last one's objects too.
        for (int f = 0; f < 60 * 60 * 3 && (gameLoads < 2 || sinceLoad < 120) && !bot.Tick(); f++)
        {
            w.Host.Frame();
            sinceLoad++;
            // Well into the first level, when its level scene and everything it spawns are up.
            if (gameLoads == 1 && sinceLoad == 120 && first == null) first = Track(w.Runtime);
        }
        Assert.Null(bot.Failure);
        Assert.True(gameLoads >= 2, "the bot finished a level and the game scene was loaded again");
        Assert.NotNull(first);
        Assert.NotEmpty(first);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = first.Where(t => t.Ref.IsAlive).Select(t => t.What).Distinct().Take(8).ToList();
        Assert.True(kept.Count == 0, $"objects of the finished level are still reachable: {string.Join(", ", kept)}");
    }

    // Apart, so no local of the caller's frame holds an object of the scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(WeakReference, string)> Track(GameRuntime runtime)
    {
        var refs = new List<(WeakReference, string)>();
        foreach (var scene in runtime.Scenes.Loaded)
        {
            if (scene.Name == SceneManager.PersistentSceneName) continue;
            foreach (var o in scene.AllObjects())
            {
                refs.Add((new WeakReference(o), $"'{o.Name}' in {scene.Name}"));
                foreach (var b in o.GetBehaviours<Behaviour>()) refs.Add((new WeakReference(b), $"{b.GetType().Name} on '{o.Name}'"));
            }
        }
        return refs;
    }
}
