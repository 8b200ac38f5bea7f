using BallotRoad.Platform;

namespace BallotRoad.Services;

/// <summary>The services hub: ads, analytics, notifications, links and the rating outcome, alive for the whole run.</summary>
public sealed class MyPluginManager : Behaviour
{
    public delegate void OnRewardedAdsCompleteDelegate(string placementName);

    public static MyPluginManager? instance;
    public static OnRewardedAdsCompleteDelegate? OnRewardedAdsCompleteEvent;

    public int contWinCount;
    public int contLoseCount;

    protected override void Awake()
    {
        instance ??= this;
        Runtime.Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void ShowIronsourceRewardedVideo(string placementName) { }
    public void ShowIronsourceInterstitialAd() { }
    public void SendAppMetricaLevelStart(int levelNumber) { }
    public void SendAppMetricaLevelFinish(int levelNumber, string result, int levelTime, int progress) { }
}
