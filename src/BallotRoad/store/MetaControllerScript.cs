using System.Globalization;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Store;

/// <summary>
/// The character store and the meta progression around it: the home panel with its store button, the store panel and
/// its pages, the fill-up meter after each won level and the prize pop-up at its end. Coins and characters belong to
/// <see cref="ElectionGameController"/>; the store reaches them only through it. A configuration that breaks a store
/// rule is reported once, at creation, and leaves the store closed instead of failing in the middle of a level.
/// </summary>
public sealed class MetaControllerScript : Behaviour
{
    public delegate int CurrentCoins();

    public const string PrizeTitle = "NEW GIFT!";

    public static MetaControllerScript? Instance;
    public MetaStoreData? myStoreData;
    public Label? storeCoinsText;
    public SceneObject? homePanel;
    public SceneObject? storePanel;
    public SceneObject? prizePopUpPanel;
    public SceneObject? fillUpPanel;
    public SceneObject? popUp3dCamObject;
    public SceneObject? gameplayHomeCanvas;
    public SceneObject? storePagePrefab;
    public SceneObject? storePageParentTransform;
    /// <summary>The store's pages, built on first use: a level where the store is never opened never pays for them.</summary>
    public List<SceneObject> storePages { get { BuildPages(); return _storePages; } }
    List<SceneObject> _storePages = new();
    /// <summary>The coin-balance source; the election controller subscribes its getter.</summary>
    public static event CurrentCoins? FetchCurrentCoins;
    public string currentCharData = "0,";
    public int currentFillUpPercentage;
    public SceneObject?[] storePanelCharacters = [];
    public int currSelectedStoreCharacter;

    /// <summary>Set by the builder when the configuration file could not be read at all.</summary>
    public string? storeDataError;
    /// <summary>The home panel's store button, its picture of the character in play and its "something to buy" badge.</summary>
    public Button? storeButton;
    public Image? storeButtonPortrait;
    public SceneObject? storeButtonBadge;
    /// <summary>Tells the player, under the store button, that the store is closed.</summary>
    public Label? storeStatusText;
    /// <summary>The name of the character on show in the store, and the badge shown while it is locked.</summary>
    public Label? storeCharacterNameText;
    public SceneObject? storeCharacterLockedBadge;

    string? _problem;
    bool _built;
    int _justUnlocked = -1;

    /// <summary>Null when the store plays; otherwise the first reason it does not, naming the file and field.</summary>
    public string? StoreProblem => _problem;
    public bool IsStoreAvailable => _problem == null;

    static ElectionGameController? Game => ElectionGameController.Instance;

    protected override void Awake()
    {
        Instance = this;
        fillUpPanel?.SetActive(false);
        prizePopUpPanel?.SetActive(false);
        homePanel?.SetActive(false);
        storePanel?.SetActive(false);
        CheckStoreData();
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    void CheckStoreData()
    {
        var errors = new List<string>();
        if (storeDataError != null) errors.Add(storeDataError);
        else if (myStoreData == null) errors.Add("The store has no configuration.");
        else if (storePagePrefab?.GetBehaviour<MetaSingleStorePageController>() is not { } template) errors.Add("The store has no page template.");
        else
        {
            var (e, warnings) = myStoreData.Check(template.myItems.Length, CharacterCatalog.Count);
            errors.AddRange(e);
            foreach (var w in warnings) Runtime.Log.Write("Store configuration: " + w);
        }
        if (errors.Count == 0) return;
        _problem = errors[0];
        foreach (var e in errors) Runtime.Log.Write("Store configuration error: " + e);
        Runtime.Log.Write($"The store is closed for this run: {errors.Count} configuration error(s).");
        if (storeButton != null)
        {
            storeButton.Interactable = false;
            storeButton.DisabledColor = new Color(0.45f, 0.45f, 0.48f, 0.7f);
        }
        storeButtonBadge?.SetActive(false);
        if (storeStatusText != null)
        {
            storeStatusText.Text = "STORE UNAVAILABLE";
            storeStatusText.SceneObject.SetActive(true);
        }
    }

    protected override void Start()
    {
        var game = Game;
        if (storeButtonPortrait != null) storeButtonPortrait.Sprite = CharacterCatalog.Portrait(CharacterCatalog.Hero(CurrentSelectedCharIndex()));
        if (_problem != null || myStoreData == null) return;
        // The HUD may be built after the store; its home panel is the in-game home the store hides.
        gameplayHomeCanvas ??= game?.uiController?.PanelHome;
        // A damaged save may hold a negative meter; the meter never runs below empty.
        currentFillUpPercentage = Math.Max(0, game?.GetCurrentUnlockPercentage() ?? 0);
        currSelectedStoreCharacter = game?.currentCharacterIndex ?? 0;
        currentCharData = game?.GetUnlockedCharacters() ?? "0,";
        _built = true;
        RefreshStoreButton();
    }

    bool _pagesBuilt;

    void BuildPages()
    {
        if (!_built || _pagesBuilt) return;
        _pagesBuilt = true;
        var pages = myStoreData!.storeDatas!;
        for (int i = 0; i < pages.Length; i++)
        {
            var d = pages[i];
            var copy = Runtime.Instantiate(storePagePrefab!, storePageParentTransform?.Transform);
            copy.Name = "StorePage" + i.ToString(CultureInfo.InvariantCulture);
            copy.GetBehaviour<MetaSingleStorePageController>()!.SetUp(d.titleString ?? "", pages.Length, i, currSelectedStoreCharacter,
                d.unlockingIndex ?? [], d.storePageType, d.itemThumbnails, d.coinsRequired ?? [], d.watchVideoCoinsCount);
            _storePages.Add(copy);
            copy.SetActive(i == 0);
        }
    }

    public int GetCurrentCoins() => FetchCurrentCoins?.Invoke() ?? 0;

    public int CurrentSelectedCharIndex() => Game?.currentCharacterIndex ?? 0;

    public void ShowStorePanelCharacter(int index)
    {
        SetDisplay(currSelectedStoreCharacter, false);
        SetDisplay(index, true);
        currSelectedStoreCharacter = index;
        bool owned = isCharacterIndexUnlocked(index);
        if (storeCharacterNameText != null) storeCharacterNameText.Text = CharacterCatalog.Hero(index).Name.ToUpperInvariant();
        storeCharacterLockedBadge?.SetActive(!owned);
        var animator = At(storePanelCharacters, index)?.GetBehaviourInChildren<Animator>();
        if (animator != null) animator.Play(index == _justUnlocked ? "cheer" : owned ? "wave" : "idle_look");
        _justUnlocked = -1;
    }

    void SetDisplay(int index, bool on) => At(storePanelCharacters, index)?.SetActive(on);

    static T? At<T>(T?[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;

    /// <summary>The won level's step of the meter, saved with the level's settlement and shown later by <see cref="ShowFillUp"/>.</summary>
    (int Prev, int Next)? _settledFillUp;

    /// <summary>
    /// Moves the meter one step and saves it at once, with the won level's settlement: a game closed before the meter
    /// shows keeps the step. A second call before the meter shows changes nothing.
    /// </summary>
    public void SettleFillUp()
    {
        if (_settledFillUp != null || !_built || myStoreData?.fillUpPrize is not { } fill) return;
        if (LockedOf(fill.finalPrize?.unlockingIndex).Count == 0) return;
        int prev = currentFillUpPercentage;
        int next = MathX.AddSaturated(prev, fill.fillUpPerPopUp);
        _settledFillUp = (prev, next);
        // A full meter is already spent on its prize.
        currentFillUpPercentage = next == 100 ? 0 : next;
        Game?.SaveCurrentUnlockPercentage(currentFillUpPercentage);
    }

    /// <summary>Shows the settled step (settling it first when the level's settlement did not).</summary>
    public void ShowFillUp()
    {
        SettleFillUp();
        if (_settledFillUp is not { } step) return;
        _settledFillUp = null;
        fillUpPanel?.SetActive(true);
        fillUpPanel?.GetBehaviour<MetaFillUpController>()?.FillItUp(step.Prev, step.Next);
    }

    /// <summary>The candidates that are still locked, in their order.</summary>
    List<int> LockedOf(int[]? candidates) => (candidates ?? []).Where(c => !isCharacterIndexUnlocked(c)).ToList();

    public void ShowPrizePopUp(bool fromFillUp)
    {
        if (!_built || myStoreData == null) return;
        var record = fromFillUp ? myStoreData.fillUpPrize?.finalPrize : myStoreData.storePopUp;
        var candidates = LockedOf(record?.unlockingIndex);
        if (candidates.Count == 0) return;
        Game?.uiController?.resultItems?.SetActive(false);
        int prize = candidates[Runtime.Random.Range(0, candidates.Count)];
        prizePopUpPanel?.SetActive(true);
        prizePopUpPanel?.GetBehaviour<MetaPrizePopUpController>()?.SetUp(myStoreData.storePopUp?.showPrizeAtStart ?? false, PrizeTitle, prize);
        popUp3dCamObject?.SetActive(true);
    }

    public void ClosePrizePopUp() => Game?.uiController?.NextLevel();

    public void BuyNewItem(int newCharIndex, int coinsCost)
    {
        currentCharData = UnlockedCharacters.Append(currentCharData, newCharIndex);
        Game?.UpdateUnlockCharacters(currentCharData);
        Game?.ReduceCoinCount(coinsCost);
        _justUnlocked = newCharIndex;
        RefreshStoreButton();
    }

    public bool isCharacterIndexUnlocked(int charIndex) => UnlockedCharacters.Contains(currentCharData, charIndex);

    public void AddCoins(int coins) => Game?.AddCoins(coins);

    public void StorePagePrevPressed(int pageIndex) => TurnPage(pageIndex, pageIndex - 1);
    public void StorePageNextPressed(int pageIndex) => TurnPage(pageIndex, pageIndex + 1);

    void TurnPage(int from, int to)
    {
        var storePages = this.storePages;
        if (from < 0 || from >= storePages.Count || to < 0 || to >= storePages.Count) return;
        storePages[from].SetActive(false);
        storePages[to].SetActive(true);
        storePages[to].GetBehaviour<MetaSingleStorePageController>()?.UpdatePage();
    }

    public void ShowHomePanel()
    {
        homePanel?.SetActive(true);
        RefreshStoreButton();
    }

    public void HideHomePanel() { if (homePanel is { ActiveSelf: true }) homePanel.SetActive(false); }

    public bool isStoreOpen() => storePanel is { ActiveSelf: true };

    public void ShowStore()
    {
        if (!_built) return;
        BuildPages();
        HideHomePanel();
        gameplayHomeCanvas?.SetActive(false);
        storePanel?.SetActive(true);
        UpdateCoinsInStore();
        FindObjectOfType<DrawManagerScript>()?.playerFaceUI?.SetActive(false);
        ShowStorePanelCharacter(currSelectedStoreCharacter);
    }

    public void UpdateCoinsInStore()
    {
        if (storeCoinsText != null) storeCoinsText.Text = GetCurrentCoins().ToString(CultureInfo.InvariantCulture);
    }

    public void CloseStore()
    {
        gameplayHomeCanvas?.SetActive(true);
        SetDisplay(currSelectedStoreCharacter, false);
        storePanel?.SetActive(false);
        ShowHomePanel();
        FindObjectOfType<DrawManagerScript>()?.playerFaceUI?.SetActive(true);
        Game?.UpdateUnlockCharacters(currentCharData);
    }


    /// <summary>The store button shows the character in play, and a badge when the balance buys something.</summary>
    void RefreshStoreButton()
    {
        if (!_built) return;
        if (storeButtonPortrait != null) storeButtonPortrait.Sprite = CharacterCatalog.Portrait(CharacterCatalog.Hero(CurrentSelectedCharIndex()));
        storeButtonBadge?.SetActive(CanBuySomething());
    }

    /// <summary>Whether the balance covers a locked character of a coins page or the next draw of a random page.</summary>
    public bool CanBuySomething()
    {
        if (myStoreData?.storeDatas is not { } pages) return false;
        int coins = GetCurrentCoins();
        foreach (var p in pages)
        {
            var chars = p.unlockingIndex ?? [];
            var prices = p.coinsRequired ?? [];
            if (p.storePageType == StorePageType.CoinsUnlocking)
            {
                for (int s = 0; s < chars.Length && s < prices.Length && s < p.itemThumbnails.Length; s++)
                    if (!isCharacterIndexUnlocked(chars[s]) && coins >= prices[s]) return true;
            }
            else if (p.storePageType == StorePageType.RandomUnlocking)
            {
                int k = chars.Count(isCharacterIndexUnlocked);
                if (k < chars.Length && k < prices.Length && coins >= prices[k]) return true;
            }
        }
        return false;
    }
}
