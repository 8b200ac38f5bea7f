using System.Runtime.CompilerServices;
using Platform;

namespace BallotRoad;

/// <summary>
/// Which mode the game scene plays: the one given on the command line for this run, else the player's stored choice,
/// else the election race. A choice made on the home screen is stored and replaces the command line's for the rest of the run.
/// </summary>
public static class ModeChoice
{
    public const string PrefKey = "BR_MODE";
    public const string DefaultMode = "election";

    /// <summary>Every mode the game knows, in the order the home screen lists them, with the names players read.</summary>
    public static readonly IReadOnlyList<(string Name, string Title)> All =
    [
        ("election", "ELECTION RACE"), ("blindfold", "BLINDFOLD MAZE"), ("twocubes", "TWO CUBES"), ("dasher", "DASHER"), ("pickup", "PICKUP RUNNER"),
    ];

    sealed class Holder { public string? Forced; }
    static readonly ConditionalWeakTable<GameRuntime, Holder> Holders = new();

    /// <summary>Plays <paramref name="mode"/> in this runtime until the player chooses another; null lifts it.</summary>
    public static void Force(GameRuntime runtime, string? mode) => Holders.GetOrCreateValue(runtime).Forced = mode;

    public static string Current(GameRuntime runtime)
    {
        if (Holders.TryGetValue(runtime, out var h) && h.Forced is { } f && GameApp.FindMode(f) != null) return f;
        string stored = runtime.Prefs.GetString(PrefKey, DefaultMode);
        return GameApp.FindMode(stored) != null ? stored : DefaultMode;
    }

    public static bool IsBuilt(string mode) => GameApp.FindMode(mode) != null;

    /// <summary>Stores the choice and reloads the game scene in it; a mode that is not built is refused.</summary>
    public static bool Choose(GameRuntime runtime, string mode)
    {
        if (!IsBuilt(mode)) return false;
        runtime.Prefs.SetString(PrefKey, mode);
        Force(runtime, null);
        runtime.Log.Write($"Mode chosen: {mode}");
        runtime.Scenes.Load(GameApp.GameScene);
        return true;
    }
}
