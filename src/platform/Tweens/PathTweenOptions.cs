using System.Numerics;

namespace Platform;

/// <summary>How a path tween builds its curve and orients its object.</summary>
public sealed record PathTweenOptions
{
    /// <summary>Curve samples per segment between two points.</summary>
    public int Resolution { get; init; } = 10;
    /// <summary>Join the last point back to the first.</summary>
    public bool Closed { get; init; }
    /// <summary>Progress curve; linear keeps the speed along the curve constant.</summary>
    public Ease Ease { get; init; } = Ease.Linear;
    /// <summary>When above 0 the object faces the point this fraction of the path ahead of it (0.03 is 3 per cent);
    /// 0 leaves its rotation alone.</summary>
    public float LookAhead { get; init; }
    /// <summary>Axes whose Euler angles keep the values they had when the tween began.</summary>
    public AxisLock LockRotation { get; init; }
    /// <summary>The up direction the object keeps while it faces ahead.</summary>
    public Vector3 Up { get; init; } = Vector3.UnitY;
}
