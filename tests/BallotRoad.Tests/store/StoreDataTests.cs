/*
 * Checks the store's data file from two sides: the shipped file must be complete and fairly
 * priced, and a damaged one must close the store without harming the level. The shipped file is
 * loaded and checked directly. The damaged ones are made by replacing one piece of text in
 * StoreWorld.Config and loading a store from the result, after which AssertClosed compares the
 * message and tries each store entry point. A separate test shows that a poor but playable value
 * is only reported.
 */
using BallotRoad.Frame;
using BallotRoad.Store;

namespace BallotRoad.Tests.Store;

public sealed class StoreDataTests
{
    static string Shipped => Path.Combine(AppContext.BaseDirectory, "content", "store", "MetaStoreData.json");

    [Fact]
    public void The_shipped_store_plays_every_character_with_prices_a_few_wins_can_pay()
    {
        var data = MetaStoreData.Load(Shipped, StoreBuilder.StoreDataName);
        // Errors and warnings come back separately; the shipped file may have neither, although a
        // warning alone would not close a store.
        var (errors, warnings) = data.Check(StorePageTemplate.Tiles, CharacterCatalog.Count);
        Assert.Empty(errors);
        Assert.Empty(warnings);
        var pages = data.storeDatas!;
        Assert.True(pages.Length >= 3);
        foreach (var kind in Enum.GetValues<StorePageType>()) Assert.Contains(pages, p => p.storePageType == kind);

        // Only slots that have a thumbnail count as reachable. As a set, a character offered on
        // several pages counts once, and the comparison then fails on a missing character as well
        // as on an unknown one.
        var reachable = pages.SelectMany(p => p.unlockingIndex!.Take(p.itemThumbnails.Length)).ToHashSet();
        Assert.Equal(Enumerable.Range(0, CharacterCatalog.Count), reachable.Order());
        Assert.All(pages.SelectMany(p => p.itemThumbnails), t => Assert.NotNull(t));

        // A won level pays about 3 to 15 coins: the cheapest unlock takes a handful of wins, none takes dozens.
        var coinsPrices = pages.Where(p => p.storePageType == StorePageType.CoinsUnlocking)
            .SelectMany(p => p.unlockingIndex!.Zip(p.coinsRequired!)).Where(e => e.First != 0).Select(e => e.Second).ToList();
        // A random page is priced by draw and not by character, with one price for each k from 0
        // up to the number of characters less one. Take leaves out prices beyond that.
        var drawPrices = pages.Where(p => p.storePageType == StorePageType.RandomUnlocking).SelectMany(p => p.coinsRequired!.Take(p.unlockingIndex!.Length)).ToList();
        var all = coinsPrices.Concat(drawPrices).ToList();
        Assert.InRange(all.Min(), 20, 60);
        Assert.True(all.Max() <= 200, $"the dearest unlock costs {all.Max()}");

        // The meter must land on exactly 100 to give a prize: a step of 25 gets there in four
        // wins, while 30 would go from 90 to 120.
        Assert.Equal(0, 100 % data.fillUpPrize!.fillUpPerPopUp);
        Assert.NotEmpty(data.fillUpPrize.finalPrize!.unlockingIndex!);
        // Character 0 is owned from the start, so it cannot serve as a prize.
        Assert.DoesNotContain(0, data.fillUpPrize.finalPrize.unlockingIndex!);
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and the start of the expected message. The
    /// text must match StoreWorld.Config to the letter, spaces included, and the line numbers in
    /// the messages follow its layout, so moving a line there means changing the rows here.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { """ "unlockingIndex": [0, 1, 2], "coinsRequired": [0, 50, 80]""", """ "unlockingIndex": [0, 1], "coinsRequired": [0, 50, 80]""", "line 3, storeDatas[0].unlockingIndex: a coins page names a character for each of its 3 tiles" },
        { """ "coinsRequired": [0, 50, 80]""", """ "coinsRequired": [0, 50]""", "line 3, storeDatas[0].coinsRequired: a coins page needs a price for each of its 3 tiles, found 2" },
        { "[100, 200, 300]", "[100, 200]", "line 4, storeDatas[1].coinsRequired: a random page with 3 characters needs a price for every k from 0 to 2" },
        { """ "unlockingIndex": [6, 7] """, """ "unlockingIndex": [6, 7], "itemThumbnails": [6, 7, 1, 2] """, "line 5, storeDatas[2].itemThumbnails: 4 thumbnails, but a page has 3 tiles" },
        { """ "unlockingIndex": [6, 7] """, """ "unlockingIndex": [6, 7], "itemThumbnails": [6] """, "line 5, storeDatas[2].itemThumbnails: 1 thumbnails for 2 characters" },
        { "[0, 1, 2]", "[0, 1, 9]", "line 3, storeDatas[0].unlockingIndex[2]: character 9 does not exist" },
        { "[3, 4, 5]", "[3, 4, 4]", "line 4, storeDatas[1].unlockingIndex[2]: character 4 is already slot 1" },
        { """ "fillUpPerPopUp": 25""", """ "fillUpPerPopUp": 0""", "line 8, fillUpPrize.fillUpPerPopUp: 0" },
        { """ "watchVideoCoinsCount": 25""", """ "watchVideoCoinsCount": 0""", "line 3, storeDatas[0].watchVideoCoinsCount" },
        { "\"CoinsUnlocking\"", "\"CoinUnlocking\"", "line 3, storeDatas[0].storePageType: has the wrong kind of value; it holds one of CoinsUnlocking, RandomUnlocking, WatchVideoRandomUnlocking" },
        { "\"coinsRequired\": [0, 50, 80]", "\"coinsRequried\": [0, 50, 80]", "line 3, storeDatas[0].coinsRequried: is not a field of a store page; its fields are storePageType, titleString, itemThumbnails, coinsRequired," },
        { "\"DRAW\",", "\"DRAW\"", "line 4: is not valid JSON" },
        { "\"storePopUp\"", "\"storePopup\"", "line 7, storePopup: is not a field of the store" },
        // Values far past anything a designer means.
        { "[0, 50, 80]", "[0, 50, 80000]", "line 3, storeDatas[0].coinsRequired[2]: must be from 0 to 10000, not 80000" },
        { """ "watchVideoCoinsCount": 25""", """ "watchVideoCoinsCount": 5000""", "line 3, storeDatas[0].watchVideoCoinsCount: must be from 1 to 1000, not 5000" },
        { """ "fillUpPerPopUp": 25""", """ "fillUpPerPopUp": 400""", "line 8, fillUpPrize.fillUpPerPopUp: must be from 1 to 100, not 400" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_closes_the_store_with_an_error_naming_the_file_and_the_field(string find, string replace, string expected)
    {
        string config = StoreWorld.Config.Replace(find, replace);
        // Replace returns the text unchanged when it finds nothing; without this check a stale row
        // would load the intact store and fail with a misleading message.
        Assert.NotEqual(StoreWorld.Config, config);
        // With 500 coins and a meter one step short of full, an open store would have something to
        // sell and a prize to give, so the checks for silence mean something.
        using var s = new StoreWorld(config, coins: 500, meter: 75);
        AssertClosed(s, "MetaStoreData.json, " + expected);
    }

    [Fact]
    public void A_missing_file_closes_the_store_too()
    {
        // The file has to be gone before the first load reads it, hence the delayed start.
        using var s = new StoreWorld(load: false);
        File.Delete(s.ConfigPath);
        s.Load();
        AssertClosed(s, "MetaStoreData.json: is missing");
    }

    static void AssertClosed(StoreWorld s, string expected)
    {
        var meta = s.Meta;
        Assert.NotNull(meta.StoreProblem);
        // A substring match, so rows may give only the beginning of a long message.
        Assert.Contains(expected, meta.StoreProblem);
        Assert.True(s.Runtime.Log.Contains(expected), "the error is logged");
        Assert.False(meta.storeButton!.Interactable);
        Assert.True(meta.storeStatusText!.SceneObject.ActiveInHierarchy);
        Assert.Equal("STORE UNAVAILABLE", meta.storeStatusText.Text);
        // Nothing in the level depends on it any more: no store, no meter, no prize, no crash.
        meta.ShowStore();
        meta.ShowFillUp();
        meta.ShowPrizePopUp(true);
        // Outlasts the meter's three seconds, so a pop-up that opened late would be seen.
        s.W.Seconds(4);
        Assert.False(meta.isStoreOpen());
        Assert.False(meta.fillUpPanel!.ActiveSelf);
        Assert.False(meta.prizePopUpPanel!.ActiveSelf);
        Assert.Empty(meta.storePages);
        s.AssertNoErrors();
    }

    [Fact]
    public void A_step_that_does_not_divide_100_plays_but_is_reported()
    {
        // 30 lies within the allowed 1 to 100, so the store stays open and the remark goes only to
        // the log.
        using var s = new StoreWorld(StoreWorld.Config.Replace("\"fillUpPerPopUp\": 25", "\"fillUpPerPopUp\": 30"));
        Assert.Null(s.Meta.StoreProblem);
        Assert.True(s.Runtime.Log.Contains("fillUpPrize.fillUpPerPopUp: 30 does not divide 100"));
    }
}
