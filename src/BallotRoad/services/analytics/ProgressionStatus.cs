namespace BallotRoad.Services;

/// <summary>Where a game-analytics progression event stands.</summary>
public enum ProgressionStatus { Start, Complete, Fail }
