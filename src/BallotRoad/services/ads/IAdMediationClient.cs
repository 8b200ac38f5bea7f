namespace BallotRoad.Services;

/// <summary>
/// An ad-mediation service as the services hub uses it: three formats, one banner, and events delivered on the main
/// thread, never from inside the call that caused them (a failed show is reported on a later frame).
/// </summary>
public interface IAdMediationClient
{
    /// <summary>The name analytics gives the network that served an ad.</summary>
    string NetworkName { get; }

    void Init(string appKey, AdFormat format);
    /// <summary>Writes a diagnostic of the integration to the log.</summary>
    void ValidateIntegration();
    void ShowRewardedVideo(string placementName);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    void LoadBanner(BannerSize size, BannerPosition position);
    void DisplayBanner();
    void SetAdaptersDebug(bool enabled);
    void OnApplicationPaused(bool paused);

    event Action? RewardedVideoAdOpened;
    event Action? RewardedVideoAdClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdStarted;
    event Action? RewardedVideoAdEnded;
    event Action<AdPlacement>? RewardedVideoAdRewarded;
    event Action<AdError>? RewardedVideoAdShowFailed;
    event Action? InterstitialAdReady;
    event Action<AdError>? InterstitialAdLoadFailed;
    event Action? InterstitialAdShowSucceeded;
    event Action<AdError>? InterstitialAdShowFailed;
    event Action? InterstitialAdClicked;
    event Action? InterstitialAdOpened;
    event Action? InterstitialAdClosed;
    event Action? BannerAdLoaded;
    event Action<AdError>? BannerAdLoadFailed;
    event Action? BannerAdClicked;
    event Action? BannerAdScreenPresented;
    event Action? BannerAdScreenDismissed;
    event Action? BannerAdLeftApplication;
}
