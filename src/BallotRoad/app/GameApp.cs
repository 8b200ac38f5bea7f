using BallotRoad.Frame;
using Platform;

namespace BallotRoad;

/// <summary>A playable mode: the game scene it builds and, optionally, a bot that plays it.</summary>
public sealed record GameMode(string Name, SceneBuilder BuildGameScene, Func<GameRuntime, int, ScriptedInput, Autoplay>? CreateBot = null,
    Action<GameRuntime>? RegisterScenes = null);

/// <summary>Wires the game into a runtime: its scenes, its modes and the first scene to open.</summary>
public static class GameApp
{
    public const string BootScene = "Boot";
    public const string GameScene = "GameScene";
    static readonly Dictionary<string, GameMode> ModeTable = new(StringComparer.Ordinal);

    /// <summary>Modes register here; a mode that is missing is not built yet.</summary>
    public static void AddMode(GameMode mode) => ModeTable[mode.Name] = mode;
    public static GameMode? FindMode(string name) { EnsureModes(); return ModeTable.GetValueOrDefault(name); }

    static bool _modesAdded;
    static void EnsureModes()
    {
        if (_modesAdded) return;
        _modesAdded = true;
        foreach (var add in ModeRegistrations) add();
    }

    /// <summary>Each built mode adds one line here.</summary>
    static readonly Action[] ModeRegistrations =
    [
        () => AddMode(Election.ElectionMode.Mode),
        () => AddMode(Blindfold.BlindfoldMode.Mode),
        () => AddMode(Runners.RunnerModes.TwoCubes),
        () => AddMode(Runners.RunnerModes.Dasher),
        () => AddMode(Runners.RunnerModes.Pickup),
    ];

    /// <summary>The content folder shipped beside the executable; tests point it at damaged copies.</summary>
    public static string ContentRoot { get; set; } = DefaultContentRoot;
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Registers every scene of every built mode. The game scene is built, at each load, for the mode
    /// <see cref="ModeChoice"/> names; <paramref name="forced"/> plays one mode for this run until the player picks another.</summary>
    public static void Install(GameRuntime runtime, GameMode? forced)
    {
        EnsureModes();
        runtime.Scenes.Register(BootScene, BootSceneBuilder.Build);
        ModeChoice.Force(runtime, forced?.Name);
        runtime.Scenes.Register(GameScene, scene => ModeTable[ModeChoice.Current(runtime)].BuildGameScene(scene));
        foreach (var m in ModeTable.Values) m.RegisterScenes?.Invoke(runtime);
        LevelGarbage.Install(runtime);
    }

    /// <summary>The window's renderer; null draws only the sky colour.</summary>
    public static IRenderer? CreateRenderer() => new RaylibRenderer();

    /// <summary>Opens the boot scene, which hands over to the game scene after its wait.</summary>
    public static void Boot(GameRuntime runtime) => runtime.Scenes.LoadNow(BootScene);
}

/// <summary>A bot that plays levels of a mode through the same input path as a player.</summary>
public abstract class Autoplay
{
    /// <summary>Called once per frame before the frame runs; true when every level asked for is done.</summary>
    public abstract bool Tick();

    /// <summary>Why the bot stopped before playing every level asked for; null while it plays or when it finished.</summary>
    public string? Failure { get; protected set; }

    /// <summary>Chooses how the bot plays (--bot NAME); false when this bot has no such way. "planned" is every bot's own.</summary>
    public virtual bool UseStyle(string name) => name == "planned";
}
