using Platform;

namespace BallotRoad.Blindfold;

/// <summary>The level's own data, on the object tagged "level_manager": where the player starts, its enemy sets, the finish, speeds and looks.</summary>
public sealed class LevelManager : Behaviour
{
    public enum EnvironmentTheme { building = 0, grass = 1, sand = 2 }

    public Transform? playerStartingPoint;
    public LevelSet? baseSet;
    public SceneObject? destination;
    public LevelSet[] additionalSets = [];
    public float minEnemySpeed = 1f;
    public float maxEnemySpeed = 3f;
    public Color color = Color.Gray;
    public EnvironmentTheme theme;

    /// <summary>The walkable surface the enemies' agents use; baked when the level starts.</summary>
    public NavSurface? navSurface;
    /// <summary>The maze this scene was built from, for tools and the bot.</summary>
    public MazeLayout? layout;

    protected override void Start()
    {
        if (navSurface != null && !navSurface.IsBaked) navSurface.Bake();
    }
}
