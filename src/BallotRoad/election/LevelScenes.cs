using BallotRoad.Platform;

namespace BallotRoad.Election;

/// <summary>The election level scenes "Election_0" to "Election_2", built from the content files.</summary>
public static class LevelScenes
{
    public static void Register(GameRuntime runtime) { }
}
