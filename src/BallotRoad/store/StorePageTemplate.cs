/*
 * Builds the object that the store copies for its pages, wholly in code. For hands back one cached
 * template per runtime, while Build makes a new one on each call: it adds the page controller to
 * the root first, then the arrows, title, dots, tiles, action buttons and hint, storing references
 * in the controller's fields and binding presses to its methods. Tile builds one character slot
 * and returns its item controller for the page's array. Texts and prices hold only placeholders
 * here, so a copy needs setting up before it shows real content.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Services;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Store;

/// <summary>
/// The store page template: a free object (never in a scene) that the store copies once per page. Its buttons call
/// methods of its own behaviours, so every copy's buttons call that copy.
/// </summary>
public static class StorePageTemplate
{
    /// <summary>
    /// Fixes the length of myItems and centres the row; with TileSize and TileGap, three tiles span
    /// 3 * 300 + 2 * 40 = 980 units.
    /// </summary>
    public const int Tiles = 3;
    public const int MaxDots = 8;
    /// <summary>
    /// Tiles sit TileSize + TileGap = 340 units apart, and that gap also has to hold the selection
    /// frame and badge, which overhang the card.
    /// </summary>
    const float TileSize = 300, TileGap = 40;
    // The buttons end above the hint, and the hint above the ad banner, which shares this canvas's scale.
    const float ButtonsTop = -610, ButtonHeight = 140, HintHeight = 44;

    /// <summary>
    /// The keys are held weakly and compared by reference, so the table does not keep a finished
    /// runtime alive, and its template can be collected along with it.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, SceneObject> PerRuntime = new();

    /// <summary>The runtime's template, built once: nothing changes a template (the store sets up its copies), so the
    /// game scene rebuilt every level copies the same one.</summary>
    public static SceneObject For(GameRuntime runtime) => PerRuntime.GetValue(runtime, _ => Build());

    /// <summary>
    /// Calling this directly bypasses the cache and yields a separate template. The order of
    /// creation matters, because later children are meant to lie over earlier ones.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("StorePage");
        UiRect.Of(root).Fill();
        // Added before any button, since the listeners below bind to methods of this very
        // instance.
        var page = root.AddBehaviour<MetaSingleStorePageController>();
        var top = new Vector2(0.5f, 1);

        // Both page buttons share one arrow picture; this one is turned by 180 degrees and the
        // next button's is left as it is.
        page.prevBtn = Round(root.Transform, "PrevPageButton", Sprites.Arrow, Palette.PlayerBlue, 120, 180).At(new Vector2(0, 1), new Vector2(50, -36), new Vector2(120), new Vector2(0, 1)).SceneObject;
        page.prevBtn.GetBehaviour<Button>()!.OnClick.AddListener(page.PrevPressed);
        page.nextBtn = Round(root.Transform, "NextPageButton", Sprites.Arrow, Palette.PlayerBlue, 120).At(new Vector2(1, 1), new Vector2(-50, -36), new Vector2(120), new Vector2(1, 1)).SceneObject;
        page.nextBtn.GetBehaviour<Button>()!.OnClick.AddListener(page.NextPressed);
        page.titleText = Text(root.Transform, "Title", "", 74, Palette.Charcoal).At(top, new Vector2(0, -40), new Vector2(700, 110), top);
        page.titleText.AutoSize = true;
        page.titleText.MinFontSize = 40;

        var dots = UiRect.Create(root.Transform, "PageDots").Place(top, new Vector2(0, -160), new Vector2(600, 26), top);
        page.pageDots = new Image[MaxDots];
        for (int d = 0; d < MaxDots; d++)
        {
            var dot = Image.Create(dots.Transform, "Dot" + d.ToString(CultureInfo.InvariantCulture), Palette.Frost, Sprites.Circle);
            dot.RaycastTarget = false;
            // Centres the row on the strip: with eight dots the offsets run from (0 - 3.5) * 40 =
            // -140 to (7 - 3.5) * 40 = 140.
            dot.Rect.Place(new Vector2(0.5f), new Vector2((d - (MaxDots - 1) / 2f) * 40, 0), new Vector2(24));
            page.pageDots[d] = dot;
        }

        page.myItems = new SingleStoreItemController[Tiles];
        for (int s = 0; s < Tiles; s++)
        {
            // Centres the tiles on the page: slots 0, 1 and 2 land at -340, 0 and 340.
            float x = (s - (Tiles - 1) / 2f) * (TileSize + TileGap);
            page.myItems[s] = Tile(root.Transform, s, new Vector2(x, -205));
        }

        var (buy, _) = IconButton(root.Transform, "BuyButton", Icons.Coin, "BUY", Palette.Green, new Vector2(460, ButtonHeight), 66);
        // BUY spans -475 to -15 and the video button 15 to 475, leaving 30 units between them. The
        // two wide buttons further down use this same row, so they cannot be shown together with
        // this pair.
        buy.At(top, new Vector2(-245, ButtonsTop), new Vector2(460, ButtonHeight), top);
        buy.OnClick.AddListener(page.BuySingleItemWithCoin);
        page.buyItemBtn = buy.SceneObject;
        // The caption is found by the name IconButton gives it, so renaming it there breaks this
        // lookup. It now covers 150 to 290 of the button's 460 units, leaving the right side to
        // the price, which starts at 280 but is aligned right.
        buy.Transform.Find("Caption")!.SceneObject.GetBehaviour<UiRect>()!.Fill(150, 0, 170, 0);
        page.buyPriceText = Text(buy.Transform, "Price", "", 54, Color.White, TextAnchor.MiddleRight, 3.5f);
        page.buyPriceText.Rect.Fill(280, 0, 32, 0);
        page.buyPriceText.AutoSize = true;
        page.buyPriceText.MinFontSize = 28;
        // A clear cover over BUY takes the presses the button ignores, to say why it cannot be used.
        var cover = Image.Create(buy.Transform, "RefusedCover", Palette.Clear);
        // Starts by letting presses through, so BUY receives them until the cover is made to catch
        // the pointer.
        cover.RaycastTarget = false;
        cover.Rect.Fill();
        page.buyRefusal = cover.SceneObject.AddBehaviour<RefusedPress>();
        page.buyRefusal.button = buy;
        page.buyRefusal.cover = cover;
        page.buyRefusal.onRefused = page.BuyRefusedReason;
        var plate = Image.Create(root.Transform, "RefusedToast", Palette.RivalRedDark).Rounded(36);
        plate.RaycastTarget = false;
        // The toast hangs from 546 to 618 units below the page's top, over the tiles' name row and
        // 8 units into BUY. It is a child of the page and created after both, so it lies on top of
        // them.
        plate.At(top, new Vector2(-245, ButtonsTop + 64), new Vector2(440, 72), top);
        var toast = Text(plate.Transform, "Text", "", 42, Color.White);
        toast.Rect.Fill(16, 0, 16, 0);
        toast.AutoSize = true;
        toast.MinFontSize = 24;
        // The text is a child of the plate, so switching the plate off hides both.
        plate.SceneObject.SetActive(false);
        page.buyRefusal.toast = toast;
        page.buyRefusal.toastPlate = plate;

        var (videoCoins, amount) = IconButton(root.Transform, "VideoCoinsButton", Icons.VideoCamera, "+0", Palette.Purple, new Vector2(460, ButtonHeight), 66);
        videoCoins.At(top, new Vector2(245, ButtonsTop), new Vector2(460, ButtonHeight), top);
        // The label returned by IconButton doubles as the amount. Its right inset of 110 clears
        // the coin, which takes 30 + 78 = 108 units from that edge.
        amount.Rect.Fill(150, 0, 110, 0);
        Icon(videoCoins.Transform, "Coin", Icons.Coin, Color.White).At(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(78), new Vector2(1, 0.5f));
        videoCoins.OnClick.AddListener(page.WatchVideoButtonClicked);
        page.watchVideoForCoinsBtn = videoCoins.SceneObject;
        page.watchVideoCoinsText = amount;

        var (random, _) = IconButton(root.Transform, "RandomUnlockButton", Sprites.StarFilled, "UNLOCK RANDOM", Palette.Orange, new Vector2(940, ButtonHeight), 60);
        // Takes the whole button row, in exactly the place of the video unlock button below, so a
        // page can show just one of the two.
        random.At(top, new Vector2(0, ButtonsTop), new Vector2(940, ButtonHeight), top);
        var priceTag = Image.Create(random.Transform, "Price", new Color(0, 0, 0, 0.22f)).Rounded(34);
        priceTag.RaycastTarget = false;
        priceTag.At(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(290, 106), new Vector2(1, 0.5f));
        Icon(priceTag.Transform, "Coin", Icons.Coin, Color.White).At(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76), new Vector2(0, 0.5f));
        page.randomUnlockCoinText = Text(priceTag.Transform, "Amount", "0", 58, Color.White, TextAnchor.MiddleCenter, 3.5f);
        page.randomUnlockCoinText.Rect.Fill(92, 0, 12, 0);
        page.randomUnlockCoinText.AutoSize = true;
        page.randomUnlockCoinText.MinFontSize = 28;
        // The right inset of 330 keeps the caption off the price tag, which reaches 22 + 290 = 312
        // units in from that edge.
        random.Transform.Find("Caption")!.SceneObject.GetBehaviour<UiRect>()!.Fill(140, 0, 330, 0);
        random.OnClick.AddListener(page.UnlockRandomWithCoins);
        page.randomUnlockBtn = random.SceneObject;

        var (videoUnlock, _) = IconButton(root.Transform, "VideoUnlockButton", Icons.VideoCamera, "WATCH & UNLOCK", Palette.Purple, new Vector2(940, ButtonHeight), 60);
        videoUnlock.At(top, new Vector2(0, ButtonsTop), new Vector2(940, ButtonHeight), top);
        videoUnlock.OnClick.AddListener(page.WatchVideoAndUnlockButtonClicked);
        page.watchVideoRandomUnlockBtn = videoUnlock.SceneObject;

        var bottom = new Vector2(0.5f, 0);
        // Anchored to the page's bottom, unlike the rest of the page, so it stays 6 units above
        // the banner's height whatever the page's height.
        page.hintText = Text(root.Transform, "Hint", "", 34, Palette.Grey).At(bottom, new Vector2(0, AdBannerView.Height + 6), new Vector2(980, HintHeight), bottom);
        page.hintText.Bold = false;
        page.hintText.AutoSize = true;
        page.hintText.MinFontSize = 24;
        return root;
    }

    /// <summary>
    /// Leaves myController and myIndex unset; until a controller is assigned, OnClickItem does
    /// nothing. The position is that of the tile's top centre, measured from the parent's top
    /// centre.
    /// </summary>
    static SingleStoreItemController Tile(Transform parent, int slot, Vector2 position)
    {
        var top = new Vector2(0.5f, 1);
        var tile = UiRect.Create(parent, "Palette.Tile" + slot.ToString(CultureInfo.InvariantCulture)).Place(top, position, new Vector2(TileSize), top);
        var item = tile.SceneObject.AddBehaviour<SingleStoreItemController>();

        var card = Image.Create(tile.Transform, "Card", Palette.Tile).Rounded(46);
        card.BottomColor = Color.FromHex(0xC9D8F2);
        card.Rect.Fill();
        // The card is the tile's press surface, so the pictures laid over it switch off
        // RaycastTarget to let presses reach it.
        var button = card.SceneObject.AddBehaviour<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(item.OnClickItem);

        item.itemImage = Icon(card.Transform, "Picture", Sprites.Circle, Color.White);
        item.itemImage.Rect.Fill(22, 22, 22, 22);

        // Created after the picture, so its translucent fill dims the character without hiding it.
        var locked = Image.Create(card.Transform, "Locked", new Color(0.08f, 0.1f, 0.16f, 0.55f)).Rounded(46);
        locked.RaycastTarget = false;
        locked.Rect.Fill();
        Icon(locked.Transform, "Lock", Sprites.Lock, Color.White).At(new Vector2(0.5f), new Vector2(0, 16), new Vector2(120));
        item.itemLockedObject = locked.SceneObject;

        var frame = Image.Create(card.Transform, "Selected", Palette.Green, Sprites.RoundedFrame);
        frame.Type = ImageType.Sliced;
        frame.SliceBorder = Sprites.RoundedRectBorder;
        // Scales the sliced corners to a radius of 50 units, by the same division as Widgets.Rim.
        frame.SliceScale = 50f / Sprites.RoundedRectRadius;
        frame.RaycastTarget = false;
        // Negative insets push the frame 10 units past the card on every side, making it 320
        // across; with the badge's further 14 it reaches 24 into the 40-unit gap.
        frame.Rect.Fill(-10, -10, -10, -10);
        var check = Image.Create(frame.Transform, "Badge", Palette.Green, Sprites.Circle);
        check.RaycastTarget = false;
        check.At(new Vector2(1, 1), new Vector2(14, 14), new Vector2(86), new Vector2(1, 1));
        Icon(check.Transform, "Check", Sprites.Check, Color.White).Rect.Fill(18, 18, 18, 18);
        item.itemSelectedObject = frame.SceneObject;

        var tag = Image.Create(card.Transform, "PriceTag", Palette.Charcoal).Rounded(36);
        tag.RaycastTarget = false;
        // Hangs 30 units below the card's edge, so the name under the tile starts at 44 and leaves
        // 14 units clear.
        tag.At(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(200, 74), new Vector2(0.5f, 0));
        Icon(tag.Transform, "Coin", Icons.Coin, Color.White).At(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(58), new Vector2(0, 0.5f));
        item.itemCoinText = Text(tag.Transform, "Price", "0", 46, Color.White);
        item.itemCoinText.Rect.Fill(70, 0, 12, 0);
        item.itemCoinText.AutoSize = true;
        item.itemCoinText.MinFontSize = 24;
        item.itemCoinUIObject = tag.SceneObject;

        // A child of the tile and not of the card, so it lies outside the press surface. Its width
        // of 330 fits the 340-unit spacing without touching a neighbour's name.
        item.itemNameText = Text(tile.Transform, "Name", "", 42, Palette.Charcoal).At(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(TileSize + 30, 52), new Vector2(0.5f, 1));
        return item;
    }
}
