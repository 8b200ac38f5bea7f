namespace Platform;

/// <summary>What a query past either end of an open path returns.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Clamp to the nearest end.</summary>
    Stop,
    /// <summary>Wrap around to the other end.</summary>
    Loop,
    /// <summary>Bounce back and forth.</summary>
    Reverse,
}
