using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The game-analytics behaviour: starts the client when <see cref="isGameAnalyticsEnabled"/> and records the game's ad,
/// match and purchase events. What is recorded goes out every <see cref="dispatchPeriodSeconds"/> of real time, when the
/// game pauses and when it quits.
/// </summary>
public sealed class GameAnalyticsManager : Behaviour
{
    public bool isGameAnalyticsEnabled;
    public IGameAnalyticsClient? client;
    /// <summary>The ad network named in ad events: the mediation service in use.</summary>
    public string adNetworkName = SimulatedAdClient.Network;
    public float dispatchPeriodSeconds = 20f;
    float _sinceDispatch;

    IGameAnalyticsClient Client => client ??= new GameAnalyticsClient(AnalyticsDatabase.For(Runtime, TimeProvider.System), TimeProvider.System, Runtime.Log);

    protected override void Start()
    {
        if (isGameAnalyticsEnabled) Client.Initialize();
    }

    public void WatchVideoCompleted(string placementID) =>
        Client.NewAdEvent(AnalyticsAdAction.RewardReceived, AnalyticsAdType.RewardedVideo, adNetworkName, placementID);

    public void MatchStart(string? stadiumName, string? ISMultiplayerGame, string? isFriendGame) =>
        Client.NewProgressionEvent(ProgressionStatus.Start, stadiumName, ISMultiplayerGame, isFriendGame);

    public void PurchaseEvent(string? inAppID) => Client.NewDesignEvent("InAppSuccess:" + inAppID);

    protected override void Update()
    {
        _sinceDispatch += Time.UnscaledDeltaTime;
        if (_sinceDispatch < dispatchPeriodSeconds) return;
        _sinceDispatch = 0;
        Client.Flush();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Client.Flush();
    }

    protected override void OnDestroy() => client?.Flush();
}
