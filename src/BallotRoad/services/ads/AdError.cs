namespace BallotRoad.Services;

/// <summary>Why an ad could not load or show.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}
