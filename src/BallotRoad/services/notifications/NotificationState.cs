/*
 * Tells entries still waiting from those TakeDue has handed out.
 */
namespace BallotRoad.Services;

public enum NotificationState { Scheduled, Shown }
