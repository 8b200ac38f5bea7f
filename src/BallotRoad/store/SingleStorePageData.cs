using System.Text.Json.Serialization;
using BallotRoad.Content;
using Platform;

namespace BallotRoad.Store;

/// <summary>One store page as the designer describes it.</summary>
[ContentRecord("a store page")]
public sealed class SingleStorePageData
{
    public StorePageType storePageType;
    public string? titleString;
    /// <summary>The picture of each item slot, in slot order; the slots past the last picture are hidden. Filled by the loader.</summary>
    [JsonIgnore] public Texture2D?[] itemThumbnails = [];
    /// <summary>On a coins page the price of each slot; on a random page the price of the k-th random unlock.</summary>
    public int[]? coinsRequired;
    /// <summary>The character each slot unlocks, in slot order.</summary>
    public int[]? unlockingIndex;
    public int watchVideoCoinsCount;
    /// <summary>Kept for the designers; the page's placement names are fixed.</summary>
    public string? watchVideo_PLACEMENT_ID;

    /// <summary>The content file names thumbnails by character (null keeps the template's picture); the loader paints them.</summary>
    [JsonPropertyName("itemThumbnails")] public int?[]? thumbnailCharacters;
}
