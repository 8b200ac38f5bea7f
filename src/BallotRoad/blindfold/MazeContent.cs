namespace BallotRoad.Blindfold;

/// <summary>One maze level file as written: a text grid with the level's own numbers beside it.</summary>
public sealed class MazeContent
{
    public string? Title { get; set; }
    /// <summary>"building", "grass" or "sand".</summary>
    public string? Theme { get; set; }
    /// <summary>The fog colour, "#RRGGBB".</summary>
    public string? Fog { get; set; }
    public float MinEnemySpeed { get; set; } = 1f;
    public float MaxEnemySpeed { get; set; } = 3f;
    /// <summary>Alert distance of every enemy that does not set its own.</summary>
    public float TargetDist { get; set; } = 10f;
    /// <summary>Alert distance of the base set's enemies; the level's when left out.</summary>
    public float? BaseTargetDist { get; set; }
    public List<string>? Grid { get; set; }
    /// <summary>One entry per 'R' in reading order (top row first, left to right).</summary>
    public List<BoundaryData>? Boundaries { get; set; }
    /// <summary>Optional, one entry per additional set ('1', '2', '3').</summary>
    public List<SetData>? Sets { get; set; }

    public sealed class BoundaryData
    {
        /// <summary>[column, row] of the cell the boundary slides to.</summary>
        public List<float>? Target { get; set; }
        public float Speed { get; set; } = 0.3f;
    }

    public sealed class SetData
    {
        public string? Note { get; set; }
        public float? TargetDist { get; set; }
    }
}
