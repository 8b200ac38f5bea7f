using Platform;

namespace BallotRoad;

/// <summary>What the game tells the platform about itself: its name and where its data lives.</summary>
public static class AppIdentity
{
    public const string Name = "BallotRoad";
    /// <summary>Names a data folder that overrides the per-user default.</summary>
    public const string DataDirVariable = "BALLOTROAD_DATA_DIR";

    public static DataFolder ResolveData(string? commandLine, Func<string, string?>? env = null) =>
        DataFolder.Resolve(commandLine, Name, DataDirVariable, env);
}
