namespace BallotRoad.Services;

/// <summary>The desktop's own notification service, used while the game's window is not in front.</summary>
public interface IDesktopNotifier
{
    /// <summary>Hands one notification to the desktop; false when it could not be shown (then the window's toast shows it).</summary>
    bool Show(string title, string body);
}
