using BallotRoad.Content;

namespace BallotRoad.Store;

/// <summary>A prize: the characters it may be, and whether the pop-up first shows a closed gift box.</summary>
[ContentRecord("a prize")]
public sealed class PrizePopUp
{
    public int[]? unlockingIndex;
    /// <summary>Kept for the designers; the prize's placement name is fixed ("claim_prize").</summary>
    public string? watchVideo_PLACEMENT_ID;
    public bool showPrizeAtStart;
}
