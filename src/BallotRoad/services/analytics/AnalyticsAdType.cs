namespace BallotRoad.Services;

/// <summary>The kind of ad a game-analytics ad event is about.</summary>
public enum AnalyticsAdType { RewardedVideo, Interstitial, Banner }
