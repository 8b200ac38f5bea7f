namespace BallotRoad.Store;

/// <summary>The store configuration could not be read; the message names the file and, where known, the line and field.</summary>
public sealed class StoreDataException(string message, Exception? inner = null) : Exception(message, inner);
