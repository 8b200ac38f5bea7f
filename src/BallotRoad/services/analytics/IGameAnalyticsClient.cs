namespace BallotRoad.Services;

/// <summary>The game-analytics service: ad, progression and design events, recorded once it is initialised.</summary>
public interface IGameAnalyticsClient
{
    bool IsInitialized { get; }
    void Initialize();
    void NewAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string adSdkName, string? placement);
    void NewProgressionEvent(ProgressionStatus status, string? progression1, string? progression2, string? progression3);
    void NewDesignEvent(string eventId);
    /// <summary>Sends what is recorded now (the game pauses or quits); the client also sends on its own schedule.</summary>
    void Flush();
}
