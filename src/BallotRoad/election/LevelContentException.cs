namespace BallotRoad.Election;

/// <summary>A level content file that cannot be played; the message names the file and the field.</summary>
public sealed class LevelContentException(string message, Exception? inner = null) : Exception(message, inner);
