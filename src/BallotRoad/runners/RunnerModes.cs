/*
 * Pairs each runner mode's name and scene builder with a factory for its bot; the properties are
 * expression-bodied, so every read constructs a new GameMode instead of returning a stored one.
 */
namespace BallotRoad.Runners;

/// <summary>The three runner modes as the game registers them.</summary>
public static class RunnerModes
{
    public static GameMode TwoCubes => new(TwoCubesMode.Name, TwoCubesMode.BuildGameScene, (rt, n, input) => RunnerBot.Create(rt, TwoCubesMode.Name, n, input));
    public static GameMode Pickup => new(PickupMode.Name, PickupMode.BuildGameScene, (rt, n, input) => RunnerBot.Create(rt, PickupMode.Name, n, input));
    public static GameMode Dasher => new(DasherMode.Name, DasherMode.BuildGameScene, (rt, n, input) => RunnerBot.Create(rt, DasherMode.Name, n, input));
}
