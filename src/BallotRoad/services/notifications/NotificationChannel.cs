namespace BallotRoad.Services;

/// <summary>A notification channel as the game registers it. Importance follows the usual scale: none 0, low 2,
/// default 3, high 4; a channel of importance 0 shows nothing.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required string Description { get; init; }
    public int Importance { get; init; } = 4;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public int LockScreenVisibility { get; init; }
    public long[] VibrationPattern { get; init; } = [];
}
