namespace BallotRoad.Election;

/// <summary>The layers the level scenes put things on; drawing rays see only the ground layer.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Pickups = 9;
    public const int Cars = 10;
}
