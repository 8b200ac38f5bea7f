namespace BallotRoad.Services;

/// <summary>The services settings file is missing, not JSON, or holds a value the hub cannot use; the message says which.</summary>
public sealed class ServicesSettingsException(string message, Exception? inner = null) : Exception(message, inner);
