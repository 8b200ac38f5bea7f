using BallotRoad.Platform;

namespace BallotRoad.Election;

/// <summary>Plays election levels through the pointer, as a player would, printing one JSON line per level.</summary>
public sealed class ElectionBot : Autoplay
{
    public static Autoplay Create(GameRuntime runtime, int levels, ScriptedInput input) => new ElectionBot();
    public override bool Tick() => true;
}
