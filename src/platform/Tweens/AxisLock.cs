namespace Platform;

/// <summary>Rotation axes a path tween's orientation leaves alone: a car that locks X and Z only turns about the vertical.</summary>
[Flags]
public enum AxisLock
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}
