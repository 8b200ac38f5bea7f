using System.Numerics;

namespace BallotRoad.Platform;

/// <summary>The walkable surface of a level, baked from its colliders inside <see cref="size"/> around the object.</summary>
public sealed class NavSurface : Behaviour
{
    public Vector3 center;
    public Vector3 size = new(20, 4, 20);
    public float cellSize = 0.3f;
    public float agentRadius = 0.4f;
    public float maxFloorHeight = 0.3f;

    public NavGrid? Grid { get; private set; }
    public bool IsBaked => Grid != null;

    public void Bake() => Grid = new NavGrid(Runtime.Physics, new Bounds(Transform.Position + center, size), cellSize, agentRadius, maxFloorHeight);
}
