/*
 * Drives the character store the way a player does and checks coins, owned characters, button
 * states and the save after each step. Each test builds its own StoreWorld, which seeds the save,
 * loads the game scene and opens the store by a click on the home button. Clicks go through the
 * simulated mouse and run two frames, so a widget has to be on screen to be pressed. Finished
 * videos are imitated by raising the static rewarded-ad event, and some controller methods are
 * called directly to reach states the buttons do not allow.
 */
using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Tests.Store;

/// <summary>
/// The store, the election controller and the ad event are reached through statics, so a world must
/// be disposed before the next one starts. The using declarations do that even when an assertion
/// fails, and the assembly turns off parallel tests.
/// </summary>
public sealed class StorePageTests
{
    /// <summary>
    /// Raises the event as a completed video would, without showing one. With no subscriber the
    /// null-conditional call does nothing, which lets a test pay out while the store is closed.
    /// </summary>
    static void Payout(string placement) => MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke(placement);

    /// <summary>
    /// The price is picked by how many of this page's characters are owned, not by which one is
    /// drawn. Character 4 is owned at the start, so the second price, 200, applies: 650 - 200 =
    /// 450. Two are then owned, so the next draw costs 300 and leaves 150.
    /// </summary>
    [Fact]
    public void The_random_page_charges_the_price_for_the_characters_owned_and_puts_the_draw_in_play()
    {
        using var s = new StoreWorld(coins: 650, unlocked: "0,4,");
        s.OpenStore();
        s.Click(s.ShownPage.nextBtn!);
        var page = s.ShownPage;
        Assert.Equal(1, page.currentStorePageIndex);
        Assert.Equal("200", page.randomUnlockCoinText!.Text);
        Assert.True(StoreWorld.Interactable(page.randomUnlockBtn));

        s.Click(page.randomUnlockBtn!);
        Assert.Equal(450, s.Coins);
        int won = s.Game.currentCharacterIndex;
        // The draw is random, so the test accepts either character still locked on this page and
        // carries the result through the later checks.
        Assert.Contains(won, new[] { 3, 5 });
        Assert.True(s.Save.GetPrefsUnlockedCharsValue() == "0,4," + won + ",");
        Assert.Equal(won, s.Save.GetPrefsCurCharacterIndex());
        Assert.Equal("300", page.randomUnlockCoinText.Text);
        Assert.Equal("450", s.Meta.storeCoinsText!.Text);
        // A won character's number is not its tile position, so it is looked up in the page's own
        // index list: with 3, 4, 5 on the page, character 5 sits in slot 2.
        int slot = Array.IndexOf(page.unlockCharIndex, won);
        Assert.True(page.myItems[slot].itemSelectedObject!.ActiveSelf);
        Assert.False(page.myItems[slot].itemLockedObject!.ActiveSelf);

        s.Click(page.randomUnlockBtn!);
        Assert.Equal(150, s.Coins);
        Assert.Equal(MetaSingleStorePageController.AllOwnedText, page.randomUnlockCoinText.Text);
        Assert.False(StoreWorld.Interactable(page.randomUnlockBtn));
        // Everything owned: a stray call charges nothing and changes nothing.
        string before = s.Unlocked;
        // Called directly because the button is already disabled; this exercises the method's own
        // check rather than the button state.
        page.UnlockRandomWithCoins();
        Assert.Equal(150, s.Coins);
        Assert.Equal(before, s.Unlocked);
        s.AssertNoErrors();
    }

    /// <summary>
    /// The balance of 150 would cover the first price, 100, but one character of the page is owned,
    /// so the price is 200. Choosing the price without counting owned characters would wrongly
    /// allow this draw.
    /// </summary>
    [Fact]
    public void A_draw_the_balance_cannot_cover_is_disabled_and_charges_nothing()
    {
        using var s = new StoreWorld(coins: 150, unlocked: "0,4,");
        s.OpenStore();
        s.Click(s.ShownPage.nextBtn!);
        Assert.False(StoreWorld.Interactable(s.ShownPage.randomUnlockBtn));
        s.ShownPage.UnlockRandomWithCoins();
        Assert.Equal(150, s.Coins);
        Assert.Equal("0,4,", s.Unlocked);
    }

    /// <summary>
    /// Follows one balance through the page: 60 cannot cover the 80 for character 2, a video adds
    /// 25 to make 85, and the purchase leaves 5.
    /// </summary>
    [Fact]
    public void Buying_charges_the_pressed_tiles_own_price_and_a_video_adds_coins()
    {
        using var s = new StoreWorld(coins: 60);
        s.OpenStore();
        var page = s.ShownPage;
        var buy = page.buyItemBtn!;
        Assert.False(StoreWorld.Interactable(buy));
        Assert.Equal("50", page.myItems[1].itemCoinText!.Text);
        Assert.Equal("80", page.myItems[2].itemCoinText!.Text);
        Assert.False(page.myItems[0].itemCoinUIObject!.ActiveSelf);

        // A locked character the balance cannot cover is previewed, not selected, and cannot be bought.
        s.ClickTile(2);
        Assert.Equal(2, s.Meta.currSelectedStoreCharacter);
        Assert.True(s.Meta.storePanelCharacters[2]!.ActiveSelf);
        Assert.Equal(0, s.Game.currentCharacterIndex);
        Assert.False(StoreWorld.Interactable(buy));

        Payout(MetaSingleStorePageController.VideoCoinsPlacement);
        Assert.Equal(85, s.Coins);
        Assert.Equal("85", s.Meta.storeCoinsText!.Text);
        Assert.False(StoreWorld.Interactable(buy));   // the button waits for the next press

        // Affordability is worked out when a tile is pressed, not when coins arrive. Going to tile
        // 1 and back to 2 makes the page compare 85 with 80 again.
        s.ClickTile(1);
        s.ClickTile(2);
        Assert.True(StoreWorld.Interactable(buy));
        s.Click(buy);
        Assert.Equal(5, s.Coins);
        Assert.Equal("0,2,", s.Unlocked);
        Assert.Equal(2, s.Game.currentCharacterIndex);
        Assert.False(StoreWorld.Interactable(buy));
        Assert.False(page.myItems[2].itemCoinUIObject!.ActiveSelf);
        Assert.True(page.myItems[2].itemSelectedObject!.ActiveSelf);
        Assert.False(page.myItems[0].itemSelectedObject!.ActiveSelf);

        // Owned tiles switch the character in play; the one in play leaves the buy button off.
        s.ClickTile(0);
        // Choosing an owned character takes effect without a purchase, in the running game and in
        // the save alike.
        Assert.Equal(0, s.Game.currentCharacterIndex);
        Assert.Equal(0, s.Save.GetPrefsCurCharacterIndex());
        s.ClickTile(0);
        Assert.False(StoreWorld.Interactable(buy));
        // A stray buy of an owned character charges nothing.
        page.BuySingleItemWithCoin();
        Assert.Equal(5, s.Coins);
        s.AssertNoErrors();
    }

    [Fact]
    public void A_press_on_BUY_the_balance_cannot_cover_shows_the_price_greyed_shakes_and_says_so()
    {
        using var s = new StoreWorld(coins: 30);
        s.OpenStore();
        var page = s.ShownPage;
        var buy = page.buyItemBtn!;
        var toast = page.buyRefusal!.toastPlate!.SceneObject;
        // The resting position is recorded before any refusal, so the shake can be seen to move
        // the button and then put it back exactly.
        var home = UiRect.Of(buy).AnchoredPosition;
        s.Click(buy);
        Assert.Equal("Tap a character first", page.buyRefusal.toast!.Text);

        s.ClickTile(1);
        Assert.False(StoreWorld.Interactable(buy));
        Assert.Equal("50", page.buyPriceText!.Text);
        Assert.NotEqual(Color.White, page.buyPriceText.Color);
        // Lets the message from the first press run out, so that a visible toast after the next
        // press can only come from that press.
        s.W.Seconds(RefusedPress.ToastSeconds + 0.1f);
        Assert.False(toast.ActiveSelf);
        s.Click(buy);
        Assert.True(toast.ActiveSelf, "a press on the unusable BUY says nothing");
        Assert.Equal(MetaSingleStorePageController.NotEnoughCoinsText, page.buyRefusal.toast.Text);
        // Samples the position while the shake is still running; waiting for the toast to end
        // would find the button back home.
        s.W.Frames(3);
        Assert.NotEqual(home, UiRect.Of(buy).AnchoredPosition);
        s.W.Seconds(RefusedPress.ToastSeconds + 0.1f);
        Assert.False(toast.ActiveSelf);
        Assert.Equal(home, UiRect.Of(buy).AnchoredPosition);
        Assert.Equal(30, s.Coins);

        // An affordable price is shown in white, and the press buys rather than refuses.
        s.ClickTile(0);
        Assert.Equal("", page.buyPriceText.Text);
        // 30 + 25 = 55, which covers the 50 for character 1 and leaves 5. Tile 1 is pressed after
        // the payout so that its price is judged against the new balance.
        Payout(MetaSingleStorePageController.VideoCoinsPlacement);
        s.ClickTile(1);
        Assert.Equal(Color.White, page.buyPriceText.Color);
        s.Click(buy);
        Assert.False(toast.ActiveSelf);
        Assert.Equal(5, s.Coins);
        s.AssertNoErrors();
    }

    [Fact]
    public void Payouts_reach_only_the_page_on_screen_and_only_for_its_own_placement()
    {
        using var s = new StoreWorld(coins: 10);
        Payout(MetaSingleStorePageController.VideoCoinsPlacement);
        Assert.Equal(10, s.Coins);   // store closed: no page listens

        s.OpenStore();
        // The coins page is showing, so placements belonging to the video draw, the prize pop-up
        // or nobody must leave both coins and characters alone.
        foreach (var other in new[] { MetaSingleStorePageController.VideoUnlockPlacement, MetaPrizePopUpController.ClaimPlacement, "something_else" })
            Payout(other);
        Assert.Equal(10, s.Coins);
        Assert.Equal("0,", s.Unlocked);
        Payout(MetaSingleStorePageController.VideoCoinsPlacement);
        Assert.Equal(35, s.Coins);   // three pages exist; one paid

        s.Click(s.ShownPage.nextBtn!);
        s.Click(s.ShownPage.nextBtn!);
        var video = s.ShownPage;
        Assert.Equal(2, video.currentStorePageIndex);
        Payout(MetaSingleStorePageController.VideoCoinsPlacement);
        Assert.Equal(35, s.Coins);
        // This page draws from characters 6 and 7 and takes no coins, so the balance stays at 35.
        Payout(MetaSingleStorePageController.VideoUnlockPlacement);
        Assert.Equal(35, s.Coins);
        int won = s.Game.currentCharacterIndex;
        Assert.Contains(won, new[] { 6, 7 });
        Assert.Equal("0," + won + ",", s.Unlocked);
        Payout(MetaSingleStorePageController.VideoUnlockPlacement);
        // The two characters add up to 13, so 13 - won is the one left: after 6 comes 7, and after
        // 7 comes 6.
        Assert.Equal("0," + won + "," + (13 - won) + ",", s.Unlocked);
        // Nothing left to draw: the video button is off rather than offering a video for nothing.
        Assert.False(StoreWorld.Interactable(video.watchVideoRandomUnlockBtn));

        s.Click(s.Named("StoreCloseButton"));
        Payout(MetaSingleStorePageController.VideoUnlockPlacement);
        Payout(MetaSingleStorePageController.VideoCoinsPlacement);
        Assert.Equal(35, s.Coins);
        s.AssertNoErrors();
    }

    [Fact]
    public void Pages_turn_without_wrapping_and_each_copy_shows_its_own_kind()
    {
        using var s = new StoreWorld();
        s.OpenStore();
        var first = s.Page(0);
        Assert.False(first.prevBtn!.ActiveSelf);
        Assert.True(first.buyItemBtn!.ActiveSelf && first.watchVideoForCoinsBtn!.ActiveSelf);
        Assert.False(first.randomUnlockBtn!.ActiveSelf || first.watchVideoRandomUnlockBtn!.ActiveSelf);
        // ActiveSelf reads a widget's own flag even while its page is hidden, so the pages can be
        // checked without turning to them.
        Assert.True(s.Page(1).randomUnlockBtn!.ActiveSelf);
        Assert.False(s.Page(1).buyItemBtn!.ActiveSelf);
        var last = s.Page(2);
        Assert.False(last.nextBtn!.ActiveSelf);
        Assert.True(last.watchVideoRandomUnlockBtn!.ActiveSelf);
        Assert.False(last.myItems[2].SceneObject.ActiveSelf);   // two characters: the third tile is hidden

        s.Click(first.nextBtn!);
        s.Click(s.ShownPage.nextBtn!);
        Assert.Same(last, s.ShownPage);
        s.Click(last.prevBtn!);
        Assert.Same(s.Page(1), s.ShownPage);
        s.Meta.StorePagePrevPressed(0);   // nothing before the first page
        // The argument names the page whose button was pressed. Stepping past either end must
        // leave the shown page as it was, not wrap round.
        s.Meta.StorePageNextPressed(2);
        Assert.Same(s.Page(1), s.ShownPage);
        s.AssertNoErrors();
    }

    [Fact]
    public void The_pages_are_built_when_the_store_first_opens_and_show_the_balance_and_the_owned_characters()
    {
        using var s = new StoreWorld(coins: 120, unlocked: "0,1,", character: 1);
        var holder = s.Meta.storePageParentTransform!.Transform;
        // Checked before anything touches the page list, so that an early build of the pages would
        // show up here.
        Assert.Equal(0, holder.ChildCount);
        s.OpenStore();
        Assert.Equal(3, holder.ChildCount);
        var first = s.ShownPage;
        Assert.Same(s.Page(0), first);
        Assert.Equal("SHOP", first.titleText!.Text);
        Assert.False(first.prevBtn!.ActiveSelf);
        Assert.True(first.nextBtn!.ActiveSelf);
        Assert.False(first.myItems[1].itemLockedObject!.ActiveSelf);
        Assert.True(first.myItems[1].itemSelectedObject!.ActiveSelf);
        Assert.True(first.myItems[2].itemLockedObject!.ActiveSelf);
        Assert.Equal("80", first.myItems[2].itemCoinText!.Text);
        Assert.Equal("120", s.Meta.storeCoinsText!.Text);
        // Closing and opening again keeps the same pages.
        s.Meta.CloseStore();
        s.OpenStore();
        Assert.Equal(3, holder.ChildCount);
        Assert.Same(first, s.ShownPage);
        s.AssertNoErrors();
    }

    [Fact]
    public void A_store_of_one_page_shows_no_page_buttons()
    {
        // Cuts the second and third pages out of the shared config. Replace returns the text
        // unchanged when it finds no match, so this piece must equal the config's text down to its
        // indentation; if they drift apart, the single-page check below fails.
        string one = StoreWorld.Config.Replace("""
            ,
                { "storePageType": "RandomUnlocking", "titleString": "DRAW", "unlockingIndex": [3, 4, 5], "coinsRequired": [100, 200, 300] },
                { "storePageType": "WatchVideoRandomUnlocking", "titleString": "VIDEO", "unlockingIndex": [6, 7] }
            """.ReplaceLineEndings("\n"), "");
        using var s = new StoreWorld(one);
        // The store is not opened here, so the page list has to be usable straight after the scene
        // loads.
        Assert.Single(s.Meta.storePages);
        Assert.False(s.Page(0).prevBtn!.ActiveSelf || s.Page(0).nextBtn!.ActiveSelf);
    }

    [Fact]
    public void Closing_keeps_the_choice_and_reopening_shows_the_last_previewed_character()
    {
        using var s = new StoreWorld(coins: 100);
        s.OpenStore();
        // The stage is a separate object that ShowWithPanel switches together with the store
        // panel, so it must go dark when the panel closes.
        var stage = s.Meta.storePanel!.GetBehaviour<ShowWithPanel>()!.target!;
        Assert.True(stage.ActiveSelf);
        s.ClickTile(1);
        s.Click(s.ShownPage.buyItemBtn!);
        s.ClickTile(2);   // locked: previewed only
        s.Click(s.Named("StoreCloseButton"));
        Assert.False(s.Meta.isStoreOpen());
        Assert.False(stage.ActiveSelf);
        Assert.True(s.Meta.homePanel!.ActiveSelf);
        Assert.True(s.Meta.gameplayHomeCanvas!.ActiveSelf);
        Assert.Equal(1, s.Game.currentCharacterIndex);

        s.OpenStore();
        Assert.False(s.Meta.gameplayHomeCanvas.ActiveSelf);
        // The preview and the character in play are separate: 2 is still on the stage although 1
        // was bought and is being played.
        Assert.True(s.Meta.storePanelCharacters[2]!.ActiveSelf);
        Assert.False(s.Meta.storePanelCharacters[1]!.ActiveSelf);

        // The next game scene starts from the save: the bought character is owned and in play.
        s.Load();
        Assert.Equal("0,1,", s.Meta.currentCharData);
        Assert.Equal(1, s.Meta.CurrentSelectedCharIndex());
        Assert.True(s.Page(0).myItems[1].itemSelectedObject!.ActiveSelf);
        s.AssertNoErrors();
    }
}
