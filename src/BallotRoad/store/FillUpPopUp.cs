using BallotRoad.Content;

namespace BallotRoad.Store;

/// <summary>The fill-up meter: the prize at its end and how many percentage points one won level adds.</summary>
[ContentRecord("the fill-up meter")]
public sealed class FillUpPopUp
{
    public PrizePopUp? finalPrize;
    public int fillUpPerPopUp;
}
