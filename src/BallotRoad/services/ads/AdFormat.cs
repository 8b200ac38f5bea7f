namespace BallotRoad.Services;

/// <summary>The ad formats an ad-mediation client is initialised for, one per call.</summary>
public enum AdFormat { RewardedVideo, Interstitial, Banner }
