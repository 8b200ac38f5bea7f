/*
 * Starts worlds at a chosen stored level, often with preferences planted beforehand, and checks
 * which scene and play set open and what is stored afterwards. Levels 0 to 14 follow a fixed
 * order; from 15 on, a template and set are drawn and kept in a JSON record until the level is
 * won. Planting has to happen in the before callback of Wired, which runs ahead of the scene
 * opening. Results are settled by setting both scores and calling OnLevelSuccess, which handles a
 * lost count as well as a won one.
 */
using BallotRoad.Election;
using BallotRoad.Frame;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>Which level scene and play set a stored level brings, and the last-played record of template levels.</summary>
public class LevelFlowTests
{
    const string Record = ElectionGameController.RecordKey, LastTemplate = ElectionGameController.LastTemplateKey;

    /// <summary>
    /// Five sets to a scene: level 7 gives scene 7 / 5 = 1 and set 7 % 5 = 2, and level 14 is the
    /// last of the order with scene 2, set 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(7, 1, 2, false)]
    [InlineData(14, 2, 4, false)]
    public void A_fixed_order_level_loads_its_scene_and_set_and_only_the_first_shows_the_hand(int level, int scene, int set, bool hand)
    {
        using var w = Wired(level);
        Assert.Equal((scene, set), Loaded(w));
        Assert.Equal(hand, Controller.uiController!.tutorialHandObj!.ActiveSelf);
        Assert.Equal("", w.Runtime.Prefs.GetString(Record, ""));
        // Exactly one set is live, and its cars are the copies, not the placeholders.
        Assert.Single(Manager.playSets, s => s.ActiveSelf);
        Assert.Equal("Player Car(Clone)", Manager.playerOne!.Name);
        Assert.Equal("Enemy Car(Clone)", Manager.myEnemy!.SceneObject.Name);
    }

    /// <summary>
    /// The record holds the level before the current one, so level 15 writes 14.
    /// </summary>
    [Fact]
    public void Level_15_without_a_record_draws_a_template_and_set_avoiding_the_last_one_and_records_them()
    {
        var seen = new HashSet<int>();
        // The draw depends on the seed, so twelve worlds are opened to see the spread; at the end
        // both templates other than 1 must have turned up.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var w = Wired(15, seed, before: t => t.Runtime.Prefs.SetInt(LastTemplate, 1));
            var (scene, set) = Loaded(w);
            seen.Add(scene);
            // Template 1 was played last: it comes back only if 103 draws in a row all give 1.
            Assert.NotEqual(1, scene);
            // Set 0 of scene 0, the tutorial, is kept out of the draw, so scene 0 allows sets 1 to
            // 4 and the others 0 to 4.
            Assert.InRange(set, scene == 0 ? 1 : 0, 4);
            Assert.Equal(scene, w.Runtime.Prefs.GetInt(LastTemplate));
            var record = ElectionGameController.PlayedLevel.FromJson(w.Runtime.Prefs.GetString(Record, ""))!;
            Assert.Equal((14, scene, set), (record.completedLevelNumber, record.levelTemplateNumber, record.levelSet));
            // The exact text is compared, so renaming or reordering the record's fields fails
            // here.
            Assert.Equal($"{{\"completedLevelNumber\":14,\"levelTemplateNumber\":{scene},\"levelSet\":{set},\"levelVoteIndexes\":[],\"levelVoteCounts\":[]}}",
                w.Runtime.Prefs.GetString(Record, ""));
        }
        Assert.Equal(new HashSet<int> { 0, 2 }, seen);
    }

    [Fact]
    public void A_lost_template_level_comes_back_with_its_set_and_a_won_one_clears_the_record()
    {
        using var w = Wired(15, seed: 3);
        var first = Loaded(w);
        var saver = new PrefsStateSaver(w.Runtime);
        // 2 against 5 is a loss: the stored level stays 15 and the record must survive the
        // restart.
        Manager.playerScore = 2; Manager.enemyScore = 5;
        Controller.OnLevelSuccess();
        Controller.uiController!.RestartGame();
        // WaitWired would be satisfied by the old level if it were still open, so the restart gets
        // two frames first.
        w.Frames(2);
        WaitWired(w);
        Assert.Equal(first, Loaded(w));
        Assert.Equal("15", saver.GetPrefsCurLevelValue());

        Manager.playerScore = 9; Manager.enemyScore = 5;
        Controller.OnLevelSuccess();
        // With "x" as the fallback, an empty result shows that the key was stored as empty, not
        // that it is missing.
        Assert.Equal("", w.Runtime.Prefs.GetString(Record, "x"));
        Assert.Equal("16", saver.GetPrefsCurLevelValue());
    }

    [Fact]
    public void A_record_from_another_level_is_reported_and_replaced_by_scene_0_set_0()
    {
        // Level 15 expects 14 in the record, so 20 doesn't match and its template 2 and set 3 are
        // ignored.
        const string foreign = "{\"completedLevelNumber\":20,\"levelTemplateNumber\":2,\"levelSet\":3,\"levelVoteIndexes\":[],\"levelVoteCounts\":[]}";
        using var w = Wired(15, before: t => t.Runtime.Prefs.SetString(Record, foreign));
        Assert.True(w.Runtime.Log.Contains("SOMETHING WRONG!!"));
        Assert.Equal((0, 0), Loaded(w));
        var record = ElectionGameController.PlayedLevel.FromJson(w.Runtime.Prefs.GetString(Record, ""))!;
        Assert.Equal((14, 0, 0), (record.completedLevelNumber, record.levelTemplateNumber, record.levelSet));
    }

    [Fact]
    public void A_matching_record_brings_back_its_template_and_set()
    {
        // 21 is one below level 22, so the record matches and must be left as it was, character
        // for character.
        const string mine = "{\"completedLevelNumber\":21,\"levelTemplateNumber\":2,\"levelSet\":3,\"levelVoteIndexes\":[],\"levelVoteCounts\":[]}";
        using var w = Wired(22, before: t => t.Runtime.Prefs.SetString(Record, mine));
        Assert.Equal((2, 3), Loaded(w));
        Assert.Equal(mine, w.Runtime.Prefs.GetString(Record, ""));
    }

    [Fact]
    public void Coins_and_the_level_stop_at_the_largest_number_instead_of_turning_negative()
    {
        // One coin below the limit, a margin of 5 - 2 = 3 would overflow; the diamond then adds to
        // a total already at the limit. The stored level has no room for its own step up either.
        using var w = Wired(int.MaxValue, before: t => new PrefsStateSaver(t.Runtime).SavePrefsCoins(int.MaxValue - 1));
        Manager.playerScore = 5; Manager.enemyScore = 2;
        Controller.OnLevelSuccess();
        Controller.IncrementDiamondCount();
        var saver = new PrefsStateSaver(w.Runtime);
        Assert.Equal(int.MaxValue, saver.GetPrefsCoins());
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), saver.GetPrefsCurLevelValue());
    }

    /// <summary>
    /// The second value is the smallest int, which has no positive counterpart, so simply dropping
    /// the sign can't handle it. RunBot also asserts that the bot met no failure.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("-2147483648")]
    public void A_negative_selected_character_plays_the_level_with_the_first_character(string stored)
    {
        using var w = Wired(0, before: t => new PrefsStateSaver(t.Runtime).SaveCurrentCharsValue(stored));
        var lines = RunBot(w, 1);
        Assert.Single(lines);
    }
}
