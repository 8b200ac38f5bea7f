using Platform;

namespace BallotRoad.Art;

/// <summary>Every motion the game's animators play: the built-in figure motions plus the game's dances, reactions and
/// prop motions. Hosts hand it to the runtime, so animators find it without being told.</summary>
public static class GameMotions
{
    public static MotionLibrary Library { get; } = Build();

    static MotionLibrary Build()
    {
        var lib = new MotionLibrary(MotionLibrary.Default);
        FigureMotions.AddTo(lib);
        PropMotions.AddTo(lib);
        return lib.Freeze();
    }
}
