using System.Numerics;

namespace Platform;

/// <summary>A point a trail passed through and the game time at which it did.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
