using System.Globalization;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Store;

/// <summary>
/// A store page: a row of character tiles and the buttons of its kind. It previews any pressed character, selects owned
/// ones for play, and unlocks by coins, by a random draw for coins or by a random draw for a watched video.
/// It listens for video payouts only while it is the page on screen.
/// </summary>
public sealed class MetaSingleStorePageController : Behaviour
{
    public const string VideoCoinsPlacement = "video_coins";
    public const string VideoUnlockPlacement = "video_unlock_random";
    /// <summary>Shown on the random-unlock button once every character of the page is owned.</summary>
    public const string AllOwnedText = "ALL OWNED";
    public const string NotEnoughCoinsText = "Not enough coins";

    public Label? titleText;
    public SceneObject? randomUnlockBtn;
    public SceneObject? watchVideoRandomUnlockBtn;
    public SceneObject? watchVideoForCoinsBtn;
    public SceneObject? buyItemBtn;
    public Label? randomUnlockCoinText;
    public Label? watchVideoCoinsText;
    public SceneObject? nextBtn;
    public SceneObject? prevBtn;
    public int currentStorePageIndex;
    public SingleStoreItemController[] myItems = [];
    public int noOfUnlocked;
    public StorePageType myPageType;
    public int currentSelectedItemIndex;
    public int[] myCoinVals = [];
    public int[] unlockCharIndex = [];
    public int watchVideoCoinsGiven;
    public int lastPressedIndex;
    /// <summary>A line under the buttons telling the player how this page unlocks.</summary>
    public Label? hintText;
    /// <summary>The pressed character's price on BUY; greyed while the balance does not cover it.</summary>
    public Label? buyPriceText;
    /// <summary>Says why BUY cannot be used when it is pressed anyway.</summary>
    public RefusedPress? buyRefusal;
    /// <summary>The page dots: one per page, the shown page's lit.</summary>
    public Image[] pageDots = [];

    bool _picked;

    static MetaControllerScript? Meta => MetaControllerScript.Instance;

    protected override void OnEnable() => MyPluginManager.OnRewardedAdsCompleteEvent += RewardedVideoSuccess;
    protected override void OnDisable() => MyPluginManager.OnRewardedAdsCompleteEvent -= RewardedVideoSuccess;

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    static Button? ButtonOf(SceneObject? o) => o?.GetBehaviour<Button>();
    static void SetInteractable(SceneObject? o, bool on) { if (ButtonOf(o) is { } b) b.Interactable = on; }

    public void SetUp(string title, int totalPages, int pageIndex, int currentSelectedIndex, int[] charIndexList,
        StorePageType pageType, Texture2D?[] itemSprites, int[] coinVals, int watchVideoCoinCount)
    {
        myPageType = pageType;
        _picked = false;
        currentSelectedItemIndex = currentSelectedIndex;
        myCoinVals = coinVals ?? [];
        unlockCharIndex = charIndexList ?? [];
        watchVideoCoinsGiven = watchVideoCoinCount;

        for (int s = 0; s < myItems.Length; s++)
        {
            myItems[s].myController = this;
            myItems[s].myIndex = s;
            myItems[s].itemCoinUIObject?.SetActive(false);
        }

        currentStorePageIndex = pageIndex;
        if (titleText != null) titleText.Text = title ?? "";

        itemSprites ??= [];
        for (int s = 0; s < myItems.Length; s++)
        {
            var item = myItems[s];
            if (s < itemSprites.Length)
            {
                if (itemSprites[s] is { } picture && item.itemImage != null) item.itemImage.Sprite = picture;
                if (item.itemNameText != null && s < unlockCharIndex.Length) item.itemNameText.Text = CharacterCatalog.Hero(unlockCharIndex[s]).Name.ToUpperInvariant();
            }
            else item.SceneObject.SetActive(false);
        }
        CentreShownTiles(Math.Min(itemSprites.Length, myItems.Length));

        randomUnlockBtn?.SetActive(false);
        watchVideoForCoinsBtn?.SetActive(false);
        watchVideoRandomUnlockBtn?.SetActive(false);
        buyItemBtn?.SetActive(false);
        noOfUnlocked = 0;

        for (int i = 0; i < unlockCharIndex.Length && i < myItems.Length; i++)
        {
            bool owned = isCharacterIndexUnlocked(unlockCharIndex[i]);
            if (owned) noOfUnlocked++;
            myItems[i].itemLockedObject?.SetActive(!owned);
            myItems[i].itemSelectedObject?.SetActive(unlockCharIndex[i] == currentSelectedIndex);
        }

        if (pageIndex + 1 == totalPages) nextBtn?.SetActive(false);
        if (pageIndex == 0) prevBtn?.SetActive(false);
        for (int d = 0; d < pageDots.Length; d++)
        {
            pageDots[d].SceneObject.SetActive(d < totalPages);
            pageDots[d].Rect.AnchoredPosition = new System.Numerics.Vector2((d - (totalPages - 1) / 2f) * 40, 0);
            pageDots[d].Color = d == pageIndex ? Palette.PlayerBlue : Palette.Frost;
        }

        switch (pageType)
        {
            case StorePageType.WatchVideoRandomUnlocking:
                watchVideoRandomUnlockBtn?.SetActive(true);
                RefreshVideoUnlockButton();
                SetHint("Watch a video to unlock a random character for free.");
                break;
            case StorePageType.RandomUnlocking:
                randomUnlockBtn?.SetActive(true);
                RefreshRandomUnlockButton();
                SetHint("Spend coins to unlock a random character.");
                break;
            case StorePageType.CoinsUnlocking:
                buyItemBtn?.SetActive(true);
                watchVideoForCoinsBtn?.SetActive(true);
                if (watchVideoCoinsText != null) watchVideoCoinsText.Text = "+" + Text(watchVideoCoinCount);
                for (int s = 0; s < myItems.Length && s < unlockCharIndex.Length; s++)
                {
                    var item = myItems[s];
                    bool owned = isCharacterIndexUnlocked(unlockCharIndex[s]);
                    item.itemCoinUIObject?.SetActive(!owned);
                    if (!owned && item.itemCoinText != null && s < myCoinVals.Length) item.itemCoinText.Text = Text(myCoinVals[s]);
                }
                SetInteractable(buyItemBtn, false);
                ShowBuyPrice(null, 0);
                SetHint("Tap a character to see it, then buy it with coins.");
                break;
        }
    }

    /// <summary>A page with fewer pictures than tiles shows its tiles in the middle of the row, not at its left.</summary>
    void CentreShownTiles(int shown)
    {
        if (shown <= 0 || shown >= myItems.Length || myItems.Length < 2) return;
        float pitch = UiRect.Of(myItems[1].SceneObject).AnchoredPosition.X - UiRect.Of(myItems[0].SceneObject).AnchoredPosition.X;
        for (int s = 0; s < shown; s++)
        {
            var r = UiRect.Of(myItems[s].SceneObject);
            r.AnchoredPosition = new System.Numerics.Vector2((s - (shown - 1) / 2f) * pitch, r.AnchoredPosition.Y);
        }
    }

    void SetHint(string text) { if (hintText != null) hintText.Text = text; }

    /// <summary>The price of the next random unlock, or null once every character of the page is owned.</summary>
    int? NextRandomPrice() => noOfUnlocked < unlockCharIndex.Length && noOfUnlocked < myCoinVals.Length ? myCoinVals[noOfUnlocked] : null;

    void RefreshRandomUnlockButton()
    {
        var price = NextRandomPrice();
        if (randomUnlockCoinText != null) randomUnlockCoinText.Text = price is int p ? Text(p) : AllOwnedText;
        int coins = Meta?.GetCurrentCoins() ?? 0;
        SetInteractable(randomUnlockBtn, price is int q && coins >= q);
    }

    // A video watched with nothing left to draw would pay the player nothing.
    void RefreshVideoUnlockButton() => SetInteractable(watchVideoRandomUnlockBtn, noOfUnlocked < unlockCharIndex.Length);

    public void UpdatePage()
    {
        var meta = Meta;
        meta?.UpdateCoinsInStore();
        currentSelectedItemIndex = meta?.CurrentSelectedCharIndex() ?? currentSelectedItemIndex;
        noOfUnlocked = 0;
        for (int i = 0; i < unlockCharIndex.Length && i < myItems.Length; i++)
        {
            var item = myItems[i];
            bool owned = isCharacterIndexUnlocked(unlockCharIndex[i]);
            if (owned)
            {
                noOfUnlocked++;
                item.itemLockedObject?.SetActive(false);
                item.itemCoinUIObject?.SetActive(false);
            }
            else item.itemLockedObject?.SetActive(true);
            item.itemSelectedObject?.SetActive(unlockCharIndex[i] == currentSelectedItemIndex);
        }
        if (myPageType == StorePageType.RandomUnlocking)
        {
            randomUnlockBtn?.SetActive(true);
            RefreshRandomUnlockButton();
        }
        else if (myPageType == StorePageType.WatchVideoRandomUnlocking) RefreshVideoUnlockButton();
    }

    public void ItemPressed(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= unlockCharIndex.Length) return;
        var meta = Meta;
        lastPressedIndex = itemIndex;
        int c = unlockCharIndex[itemIndex];
        meta?.ShowStorePanelCharacter(c);
        _picked = true;
        if (c == currentSelectedItemIndex)
        {
            SetInteractable(buyItemBtn, false);
            ShowBuyPrice(null, 0);
            return;
        }
        bool owned = isCharacterIndexUnlocked(c);
        if (owned)
        {
            foreach (var item in myItems) item.itemSelectedObject?.SetActive(false);
            if (itemIndex < myItems.Length) myItems[itemIndex].itemSelectedObject?.SetActive(true);
            currentSelectedItemIndex = c;
            ElectionGameController.Instance?.SetCurrentCharacter(c);
        }
        int coins = meta?.GetCurrentCoins() ?? 0;
        bool priced = itemIndex < myCoinVals.Length && !owned;
        SetInteractable(buyItemBtn, priced && coins >= myCoinVals[itemIndex]);
        ShowBuyPrice(priced ? myCoinVals[itemIndex] : null, coins);
    }

    void ShowBuyPrice(int? price, int coins)
    {
        if (buyPriceText == null) return;
        buyPriceText.Text = price is int p ? Text(p) : "";
        buyPriceText.Color = price is int q && coins < q ? Palette.Pebble : Color.White;
    }

    /// <summary>Why BUY cannot be used for the pressed character, or null when nothing was pressed yet.</summary>
    public string? BuyRefusedReason()
    {
        if (!_picked || lastPressedIndex < 0 || lastPressedIndex >= unlockCharIndex.Length) return "Tap a character first";
        int c = unlockCharIndex[lastPressedIndex];
        if (isCharacterIndexUnlocked(c)) return "Already yours";
        if (lastPressedIndex < myCoinVals.Length && (Meta?.GetCurrentCoins() ?? 0) < myCoinVals[lastPressedIndex]) return NotEnoughCoinsText;
        return null;
    }

    public void BuySingleItemWithCoin()
    {
        var meta = Meta;
        if (meta == null || lastPressedIndex >= unlockCharIndex.Length || lastPressedIndex >= myCoinVals.Length) return;
        int c = unlockCharIndex[lastPressedIndex], price = myCoinVals[lastPressedIndex];
        // The button is only enabled for an affordable locked character; a stray press must not charge twice or go below zero.
        if (isCharacterIndexUnlocked(c) || meta.GetCurrentCoins() < price) return;
        meta.BuyNewItem(c, price);
        RefreshTiles();
        ItemPressed(lastPressedIndex);
        UpdatePage();
    }

    public void UnlockRandomWithCoins() => UnlockRandom(free: false);

    /// <summary>Draws one locked slot of the page at random and unlocks it, for the price of the k-th unlock or for free.</summary>
    void UnlockRandom(bool free)
    {
        var meta = Meta;
        if (meta == null) return;
        int k = 0;
        var locked = new List<int>();
        for (int i = 0; i < unlockCharIndex.Length; i++)
        {
            if (isCharacterIndexUnlocked(unlockCharIndex[i])) k++;
            else locked.Add(i);
        }
        if (locked.Count == 0) return;
        int price = 0;
        if (!free)
        {
            // The button is only enabled when the balance covers the price; a stray press must not go below zero.
            if (k >= myCoinVals.Length || meta.GetCurrentCoins() < myCoinVals[k]) return;
            price = myCoinVals[k];
        }
        int s = locked[Runtime.Random.Range(0, locked.Count)];
        meta.BuyNewItem(unlockCharIndex[s], price);
        RefreshTiles();
        ItemPressed(s);
        UpdatePage();
    }

    void RefreshTiles()
    {
        for (int i = 0; i < unlockCharIndex.Length && i < myItems.Length; i++)
        {
            myItems[i].itemLockedObject?.SetActive(!isCharacterIndexUnlocked(unlockCharIndex[i]));
            myItems[i].itemSelectedObject?.SetActive(unlockCharIndex[i] == currentSelectedItemIndex);
        }
    }

    public void WatchVideoButtonClicked()
    {
        if (MyPluginManager.instance?.adClient is SimulatedAdClient ads)
            ads.Overlay.SetCaption(VideoCoinsPlacement, "Get " + Text(watchVideoCoinsGiven) + " coins");
        MyPluginManager.instance?.ShowIronsourceRewardedVideo(VideoCoinsPlacement);
    }
    public void WatchVideoAndUnlockButtonClicked() => MyPluginManager.instance?.ShowIronsourceRewardedVideo(VideoUnlockPlacement);

    public void RewardedVideoSuccess(string placementID)
    {
        if (!IsActiveAndEnabled) return;
        // Each placement belongs to the one page kind whose button asks for it.
        if (placementID == VideoCoinsPlacement && myPageType == StorePageType.CoinsUnlocking)
        {
            Meta?.AddCoins(watchVideoCoinsGiven);
            UpdatePage();
        }
        else if (placementID == VideoUnlockPlacement && myPageType == StorePageType.WatchVideoRandomUnlocking)
            UnlockRandom(free: true);
    }

    public void NextPressed() => Meta?.StorePageNextPressed(currentStorePageIndex);
    public void PrevPressed() => Meta?.StorePagePrevPressed(currentStorePageIndex);

    public bool isCharacterIndexUnlocked(int charIndex) => UnlockedCharacters.Contains(Meta?.currentCharData, charIndex);
}
