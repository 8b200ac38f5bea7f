namespace BallotRoad.Services;

/// <summary>A notification the service holds: its identifier, its channel, whether the game chose the identifier,
/// and whether it is still waiting or has been shown.</summary>
public sealed record NotificationEntry
{
    public required int Id { get; init; }
    public required string ChannelId { get; init; }
    public required LocalNotification Notification { get; init; }
    public bool ExplicitId { get; init; }
    public NotificationState State { get; init; }
}
