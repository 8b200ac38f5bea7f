namespace BallotRoad.Store;

/// <summary>How a store page unlocks its characters.</summary>
public enum StorePageType
{
    /// <summary>Press a locked tile and buy exactly that character for its own price; a watched video pays coins.</summary>
    CoinsUnlocking = 0,
    /// <summary>Coins buy a random locked character of the page; the price grows with the characters already owned.</summary>
    RandomUnlocking = 1,
    /// <summary>A watched video unlocks a random locked character of the page for free.</summary>
    WatchVideoRandomUnlocking = 2,
}
