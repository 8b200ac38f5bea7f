/*
 * Follows a stored level number to the scene that is played, and a result back to what is stored.
 * Most tests set preferences before the wiring, let Wired load the level, then compare the
 * controller's scene, set and enemies with the played-level record. Levels up to 15 use their own
 * scene and no record, while later ones draw a template and set and record them until the level is
 * won. Other tests call the controller's result methods directly, so no level has to be played
 * through. The order matters: whatever should steer the choice must be in place before the wiring
 * ends.
 */
using BallotRoad.Blindfold;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;
using static BallotRoad.Tests.Blindfold.MazeStage;

namespace BallotRoad.Tests.Blindfold;

/// <summary>Which maze scene a stored level brings, the last-played record of template levels, and the one result.</summary>
public class MazeFlowTests
{
    const string Record = LevelChoice.RecordKey, LastTemplate = LevelChoice.LastTemplateKey;

    static BlindFoldGameController.PlayedLevel? StoredRecord(TestWorld w) =>
        BlindFoldGameController.PlayedLevel.FromJson(w.Runtime.Prefs.GetString(Record, ""));

    /// <summary>
    /// The two ends of the hand-made range: 15 is the last level that plays its own scene.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    public void A_hand_made_level_plays_its_own_scene_and_keeps_no_record(int level)
    {
        using var w = Wired(level);
        var c = Controller(w);
        Assert.Equal(level, c.LoadedSceneNumber);
        // Stored levels count from 0 and the player sees them from 1, so stored level 15 shows as
        // 16.
        Assert.Equal(level + 1, c.uiController!.LevelNumber);
        Assert.Equal("", w.Runtime.Prefs.GetString(Record, ""));
        Assert.All(c.levelManager!.additionalSets, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Equal(c.levelManager.baseSet!.enemy, c.enemiesList);
        // The theme and fog of the level reach the shared materials and the camera.
        Assert.Same(c.textureWall[(int)c.levelManager.theme], c.matWall!.Texture);
        Assert.Equal(c.levelManager.color, c.mainCamera!.GetBehaviour<FogImageEffect>()!.Color);
    }

    /// <summary>
    /// Eight seeds are tried, because a single draw could miss template 7 by luck.
    /// </summary>
    [Fact]
    public void Level_16_draws_a_template_and_set_avoiding_the_last_one_and_records_them()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            using var w = Wired(16, seed, before: t => t.Runtime.Prefs.SetInt(LastTemplate, 7));
            var c = Controller(w);
            int scene = c.LoadedSceneNumber;
            seen.Add(scene);
            Assert.InRange(scene, 5, 15);
            Assert.NotEqual(7, scene);
            Assert.InRange(c.levelSetNumber, 1, c.levelManager!.additionalSets.Length);
            Assert.Equal(scene, w.Runtime.Prefs.GetInt(LastTemplate));
            // The whole text is compared, so the names and order of the fields are fixed as well.
            // The completed level is one below the level being played, 15 for level 16.
            Assert.Equal($"{{\"completedLevelNumber\":15,\"levelTemplateNumber\":{scene},\"levelSet\":{c.levelSetNumber}}}", w.Runtime.Prefs.GetString(Record, ""));
            // Set numbers start at 1 and the array at 0.
            var set = c.levelManager.additionalSets[c.levelSetNumber - 1];
            Assert.True(set.SceneObject.ActiveSelf);
            // The order counts too: the base enemies come first, then those of the drawn set.
            Assert.Equal(c.levelManager.baseSet!.enemy.Concat(set.enemy), c.enemiesList);
        }
        Assert.True(seen.Count > 2, "the draw always gave the same few templates");
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(7, 9)]
    public void The_draw_avoiding_the_last_template_takes_at_most_103_draws_in_all(int onlyTemplate, int last)
    {
        // With a single template in range every draw gives it: the last of 103 draws stands.
        using var w = new TestWorld(3);
        // The lowest and highest template are the same, so the draw has no other to offer, and the
        // check passed in accepts every pair.
        var choice = new LevelChoice(w.Runtime, "Level", 15, onlyTemplate, onlyTemplate, (_, _) => true);
        w.Runtime.Prefs.SetInt(LastTemplate, last);
        var (template, from) = choice.ChooseTemplate(null, 16, 0);
        Assert.Equal((onlyTemplate, LevelChoice.Source.Drawn), (template, from));
        // A second generator with the same seed repeats the expected number of draws. If both then
        // give the same next value, the choice used exactly that many: 103 when the last template
        // is the only one, 1 when it is another.
        var twin = new Rng(3);
        int draws = onlyTemplate == last ? 103 : 1;
        for (int i = 0; i < draws; i++) twin.Range(onlyTemplate, onlyTemplate + 1);
        Assert.Equal(twin.Value, w.Runtime.Random.Value);
    }

    [Fact]
    public void A_lost_template_level_comes_back_with_its_set_and_a_won_one_clears_the_record()
    {
        using var w = Wired(16, seed: 4);
        var c = Controller(w);
        var first = (c.LoadedSceneNumber, c.levelSetNumber);
        // A loss must leave both the record and the stored level as they are, since the restart
        // reads them.
        c.OnLevelFailed();
        c.uiController!.RestartGame();
        w.Frames(2);
        WaitWired(w);
        var again = Controller(w);
        // A different controller proves that the scene was loaded anew, so the equal scene and set
        // below were chosen again and not just left over.
        Assert.NotSame(c, again);
        Assert.Equal(first, (again.LoadedSceneNumber, again.levelSetNumber));
        Assert.Equal(again.levelManager!.baseSet!.enemy.Concat(again.levelManager.additionalSets[first.levelSetNumber - 1].enemy), again.enemiesList);
        Assert.Equal("16", new PrefsStateSaver(w.Runtime).GetPrefsCurLevelValue());

        // The same level is now won, which stores level 17 and ends the hold of the old template
        // and set.
        again.OnLevelSuccess();
        Assert.Equal("", w.Runtime.Prefs.GetString(Record, "x"));
        Assert.Equal("17", new PrefsStateSaver(w.Runtime).GetPrefsCurLevelValue());
    }

    /// <summary>
    /// For level 16 a fitting record has completed level 15, a template from 5 to 15 and a set
    /// which that template has. Each row breaks at least one of these.
    /// </summary>
    public static IEnumerable<object[]> ForeignRecords =>
    [
        // Another level's record, the election's own shape, a template below the range and a set the template lacks.
        ["{\"completedLevelNumber\":20,\"levelTemplateNumber\":6,\"levelSet\":1}"],
        ["{\"completedLevelNumber\":15,\"levelTemplateNumber\":2,\"levelSet\":3,\"levelVoteIndexes\":[],\"levelVoteCounts\":[]}"],
        ["{\"completedLevelNumber\":15,\"levelTemplateNumber\":16,\"levelSet\":1}"],
        ["{\"completedLevelNumber\":15,\"levelTemplateNumber\":6,\"levelSet\":9}"],
    ];

    [Theory]
    [MemberData(nameof(ForeignRecords))]
    public void A_record_that_does_not_fit_is_reported_and_scene_0_is_played_in_its_place(string foreign)
    {
        using var w = Wired(16, before: t => t.Runtime.Prefs.SetString(Record, foreign));
        Assert.True(w.Runtime.Log.Contains("SOMETHING WRONG!!"));
        var c = Controller(w);
        Assert.Equal(0, c.LoadedSceneNumber);
        // The fallback is recorded in its turn, so the record that did not fit is overwritten.
        var r = StoredRecord(w)!;
        // Scene 0 has no additional set to draw, so none is shown.
        Assert.Equal((15, 0, 0), (r.completedLevelNumber, r.levelTemplateNumber, r.levelSet));
        Assert.Equal(c.levelManager!.baseSet!.enemy, c.enemiesList);
    }

    [Fact]
    public void A_maze_record_left_for_an_election_template_level_does_not_match_there()
    {
        // Completed level 14 is the right number for level 15, so the level number alone cannot be
        // what makes the election turn this record down.
        using var w = Tests.Election.BotHarness.Wired(15, before: t => t.Runtime.Prefs.SetString(Record,
            new BlindFoldGameController.PlayedLevel { completedLevelNumber = 14, levelTemplateNumber = 7, levelSet = 2 }.ToJson()));
        Assert.True(w.Runtime.Log.Contains("SOMETHING WRONG!!"));
        Assert.Equal((0, 0), Tests.Election.BotHarness.Loaded(w));
    }

    [Fact]
    public void The_first_result_stands_and_diamonds_are_saved_whatever_the_result()
    {
        using var w = Wired(3);
        var c = Controller(w);
        string? result = null;
        int results = 0;
        c.ResultDecided += r => { result = r; results++; };
        c.IncrementDiamondCount();
        c.OnLevelFailed();
        // The win comes after the loss and must change nothing: no second event is raised and the
        // stored level stays 3.
        c.OnLevelSuccess();
        // A diamond picked up after the result still counts, which makes the saved coins 2.
        c.IncrementDiamondCount();
        Assert.Equal(("lose", 1), (result, results));
        var saver = new PrefsStateSaver(w.Runtime);
        Assert.Equal(2, saver.GetPrefsCoins());
        Assert.Equal("3", saver.GetPrefsCurLevelValue());
        Assert.True(c.uiController!.PanelLevelFailed!.ActiveSelf);
    }

    [Fact]
    public void A_win_stores_the_next_level_and_shows_the_confetti_and_the_balance()
    {
        // The stored level goes from 2 to 3 on the win, and the one diamond collected is also the
        // whole balance, as the world starts without coins.
        using var w = Wired(2);
        var c = Controller(w);
        c.IncrementDiamondCount();
        c.OnLevelSuccess();
        Assert.Equal("1", c.uiController!.txtOverallDiamonds!.Text);
        Assert.Equal(1, c.uiController.DiamondsCollected);
        Assert.Equal("3", new PrefsStateSaver(w.Runtime).GetPrefsCurLevelValue());
        Assert.Equal("", w.Runtime.Prefs.GetString(Record, "x"));
        Assert.True(c.destination!.GetBehaviour<FinishLine>()!.confetti!.ActiveSelf);
        // The enemies must stand still after a win too, so that none goes on chasing behind the
        // result panel.
        Assert.All(c.enemiesList, e => Assert.True(e.agent!.isStopped));
        Assert.True(c.camController!.isResultShown);
    }

    [Fact]
    public void The_designer_switch_plays_the_testing_level_and_leaves_the_record_alone()
    {
        // Completed level 19 fits the stored level 20, so without the switch this record would be
        // a candidate for the level to play.
        const string record = "{\"completedLevelNumber\":19,\"levelTemplateNumber\":9,\"levelSet\":2}";
        using var w = new TestWorld(5);
        new PrefsStateSaver(w.Runtime).SaveCurLevel(20);
        w.Runtime.Prefs.SetString(Record, record);
        Open(w);
        var c = Controller(w);
        // The switch is set after the controller exists but before the wiring ends, because the
        // scene is chosen in between.
        c.overrideLevelLogic = true;
        c.testingLevel = 4;
        WaitWired(w);
        Assert.Equal(4, c.LoadedSceneNumber);
        Assert.Equal(record, w.Runtime.Prefs.GetString(Record, ""));
        Assert.Equal(c.levelManager!.baseSet!.enemy, c.enemiesList);
    }

    [Fact]
    public void A_touch_while_loading_starts_the_level_and_the_wiring_still_puts_the_character_at_the_start()
    {
        using var w = new TestWorld(5);
        new PrefsStateSaver(w.Runtime).SaveCurLevel(1);
        Open(w);
        // A few frames are enough for the controller to exist and take a touch, but not for the
        // maze to be wired.
        w.Frames(3);
        Tap(w);
        var c = Controller(w);
        Assert.True(c.isLevelStarted);
        // Makes sure that the touch really came during loading; after the wiring the rest of the
        // test would prove nothing.
        Assert.False(c.IsWired);
        WaitWired(w);
        // The time before the wiring counts for nothing: no air time piles up while the maze is not there yet.
        w.Seconds(1.9f);
        Assert.Equal(0, c.player!.airTime);
        var start = c.levelManager!.playerStartingPoint!.Position;
        // The small tolerance allows for settling on the floor, while a character that had fallen
        // or walked during loading would be further off.
        Assert.True(System.Numerics.Vector3.Distance(start, c.player!.Transform.Position) < 0.3f, $"the character stands at {c.player.Transform.Position}, not at {start}");
        Assert.False(c.isResultShown);
    }
}
