namespace BallotRoad.Services;

/// <summary>How the built-in ad network behaves: lengths in seconds of real time, and failures to rehearse.</summary>
public sealed class SimulatedAdSettings
{
    /// <summary>How long a rewarded video plays before it pays out.</summary>
    public float RewardedVideoSeconds = 5f;
    /// <summary>How long an interstitial plays before it can be closed.</summary>
    public float InterstitialSkipSeconds = 3f;
    /// <summary>How long loading any ad takes.</summary>
    public float LoadSeconds = 1f;
    public bool FailRewardedShows;
    public bool FailInterstitialLoads;
    public bool FailBannerLoads;

    public SimulatedAdSettings Clone() => (SimulatedAdSettings)MemberwiseClone();
}
