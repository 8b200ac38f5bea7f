namespace BallotRoad.Services;

/// <summary>What a notification shows and when: the device's local time at which it fires, and the names of its icons.</summary>
public sealed record LocalNotification
{
    public required string Title { get; init; }
    public required string Text { get; init; }
    public required DateTimeOffset FireTime { get; init; }
    public string SmallIcon { get; init; } = "icon_0";
    public string LargeIcon { get; init; } = "icon_1";
}
