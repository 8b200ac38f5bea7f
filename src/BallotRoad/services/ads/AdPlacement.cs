namespace BallotRoad.Services;

/// <summary>What a rewarded video pays out for: the placement the caller named and the reward configured for it.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);
