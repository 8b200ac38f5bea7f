namespace BallotRoad.Services;

/// <summary>A social-network client; the game only initialises it.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }
    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs when it is done, <paramref name="onGameShown"/>
    /// whenever the client's own screens cover (false) or uncover (true) the game.</summary>
    void Init(Action onInitComplete, Action<bool> onGameShown);
}
