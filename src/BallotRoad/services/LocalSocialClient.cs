namespace BallotRoad.Services;

/// <summary>The desktop build's social client: there is nothing to sign in to, so initialisation completes at once; it has
/// no screens of its own, so it never covers the game and never calls the visibility callback.</summary>
public sealed class LocalSocialClient : ISocialClient
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onGameShown)
    {
        IsInitialized = true;
        onInitComplete();
    }
}
