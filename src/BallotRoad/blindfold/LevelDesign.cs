using System.Numerics;

namespace BallotRoad.Blindfold;

/// <summary>A designer's note of a level's spawn points and enemy speed; the level flow does not read it.</summary>
public sealed class LevelDesign
{
    public int levelNumber;
    public Vector3 playerStartingPoint;
    public Vector3[] enemySpawnPoints = [];
    public Vector3[] enemyAdditionalSpawnPoints = [];
    public float enemySpeed;
}
