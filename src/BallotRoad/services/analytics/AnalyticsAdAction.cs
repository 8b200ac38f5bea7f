namespace BallotRoad.Services;

/// <summary>What happened to an ad, as the game-analytics client records it.</summary>
public enum AnalyticsAdAction { Clicked, Show, FailedShow, RewardReceived }
