namespace BallotRoad.Services;

/// <summary>A banner size in density-independent points, as ad networks name them.</summary>
public readonly record struct BannerSize(string Description, int Width, int Height)
{
    /// <summary>The networks' standard banner, 320 by 50.</summary>
    public static BannerSize Banner { get; } = new("BANNER", 320, 50);
}
