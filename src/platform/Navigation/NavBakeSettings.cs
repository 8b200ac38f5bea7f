namespace Platform;

/// <summary>What a <see cref="NavGrid"/> is baked from and for which agent size.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Side of one square cell, in world units.</summary>
    public float CellSize { get; init; } = 0.25f;
    /// <summary>Cells closer than this to an obstacle or a floor edge are not walkable.</summary>
    public float AgentRadius { get; init; } = 0.35f;
    /// <summary>Obstacles between the floor (plus <see cref="StepHeight"/>) and this height above it block a cell.</summary>
    public float AgentHeight { get; init; } = 2f;
    /// <summary>Largest height difference between neighbouring cells an agent walks over.</summary>
    public float StepHeight { get; init; } = 0.3f;
    /// <summary>Steeper floor faces, in degrees, are not walkable.</summary>
    public float MaxSlope { get; init; } = 45f;
    /// <summary>Layers whose colliders' top faces are floor.</summary>
    public int WalkableMask { get; init; } = Layers.DefaultRaycastLayers;
    /// <summary>Layers whose solid colliders block cells.</summary>
    public int ObstacleMask { get; init; } = Layers.DefaultRaycastLayers;
    /// <summary>Colliders on non-kinematic bodies (characters, crates) move on their own and are left out by default.</summary>
    public bool IncludeDynamicBodies { get; init; }
    /// <summary>When set, only this box is baked; otherwise the box around every walkable collider.</summary>
    public Bounds? Volume { get; init; }

    internal void Validate()
    {
        if (!(CellSize > 0.01f) || !float.IsFinite(CellSize)) throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "A cell is larger than 0.01 units.");
        if (!(AgentRadius >= 0) || !float.IsFinite(AgentRadius)) throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "The agent radius is 0 or more.");
        if (!(AgentHeight > 0) || !float.IsFinite(AgentHeight)) throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "The agent height is above 0.");
        if (!(StepHeight >= 0) || StepHeight >= AgentHeight) throw new ArgumentOutOfRangeException(nameof(StepHeight), StepHeight, "The step height is 0 or more and below the agent height.");
    }
}
