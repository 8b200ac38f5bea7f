using BallotRoad.Platform;

namespace BallotRoad.Blindfold.Bot;

public sealed class BlindfoldBot : Autoplay
{
    public static Autoplay Create(GameRuntime runtime, int levels, ScriptedInput input) => new BlindfoldBot();
    public override bool Tick() => true;
}
