/*
 * Tests the fill-up meter that moves on by a configured step with each won level and leads to a
 * prize at 100. FillUpTests drives the store's meter in a StoreWorld, where the display counts for
 * two seconds and the panel closes after about three. FillUpSettlementTests uses the full game
 * scene to show that the step is saved at the moment of winning, before the meter appears. The
 * saved percentage is what links one win to the next, because the scene is loaded again in
 * between.
 */
using BallotRoad.Store;

namespace BallotRoad.Tests.Store;

public sealed class FillUpTests
{
    /// <summary>One won level: a fresh game scene from the save, the HUD's call, and the meter's three seconds.</summary>
    static (string Label, int Saved, bool Prize) Win(StoreWorld s)
    {
        s.Load();
        s.Game.uiController!.ShowFillUp();
        // Read at once, because the panel may stay shut when there is no prize left to win; the
        // label is then empty.
        bool opened = s.Meta.fillUpPanel!.ActiveSelf;
        // At 2.2 s the count has finished but the panel is still up, so the label is final. One
        // more second takes it past the closing time.
        s.W.Seconds(2.2f);
        string label = opened ? s.Meter.percentageText!.Text : "";
        Assert.Equal(opened, s.Meta.fillUpPanel.ActiveSelf);
        s.W.Seconds(1f);
        Assert.False(s.Meta.fillUpPanel.ActiveSelf);
        return (label, s.Save.GetPrefsUnlockPercentage(), s.Meta.prizePopUpPanel!.ActiveSelf);
    }

    [Fact]
    public void Step_25_gives_the_prize_on_the_fourth_win_and_starts_again_from_0()
    {
        // Win loads the scene itself, so the world starts without one.
        using var s = new StoreWorld(load: false);
        var wins = Enumerable.Range(0, 5).Select(_ => Win(s)).ToList();
        Assert.Equal(["25%", "50%", "75%", "100%", "25%"], wins.Select(w => w.Label));
        // On the fourth win the label reads 100% while the saved value is already 0, so the fifth
        // win shows 25% again.
        Assert.Equal([25, 50, 75, 0, 25], wins.Select(w => w.Saved));
        Assert.Equal([false, false, false, true, false], wins.Select(w => w.Prize));
        s.AssertNoErrors();
    }

    [Fact]
    public void Step_30_passes_100_and_never_gives_a_prize()
    {
        // With a step of 30 the meter goes from 90 to 120 and misses 100, and passing 100 does not
        // count as reaching it.
        using var s = new StoreWorld(StoreWorld.Config.Replace("\"fillUpPerPopUp\": 25", "\"fillUpPerPopUp\": 30"), load: false);
        var wins = Enumerable.Range(0, 5).Select(_ => Win(s)).ToList();
        Assert.Equal([30, 60, 90, 120, 150], wins.Select(w => w.Saved));
        Assert.All(wins, w => Assert.False(w.Prize));
        // Past 100 the fill stands above the mask's top.
        Assert.True(s.Meter.fillUpImageRect!.OffsetMax.Y > 0);
    }

    [Fact]
    public void With_every_prize_candidate_owned_a_win_shows_no_meter_and_keeps_the_value()
    {
        // Characters 5, 6 and 7 are the prize candidates in the test store, and all three are
        // owned here.
        using var s = new StoreWorld(unlocked: "0,5,6,7,", meter: 50, load: false);
        var win = Win(s);
        Assert.Equal(("", 50, false), win);
    }

    [Fact]
    public void The_label_counts_up_for_two_seconds_while_the_fill_rises_inside_its_mask()
    {
        using var s = new StoreWorld(meter: 50);
        s.Meta.ShowFillUp();
        var meter = s.Meter;
        float h = meter.fillUpRectYVal;
        Assert.Equal(meter.maskImageRect!.Height, h);
        Assert.True(h > 100);
        Assert.Equal("50%", meter.percentageText!.Text);
        // The top edge sits at -h * (1 - v / 100): -h when empty, half the height down at 50, and
        // 0 when full.
        Assert.Equal(-h * 0.5f, meter.fillUpImageRect!.OffsetMax.Y, 0.01);

        var seen = new List<int>();
        for (int f = 0; f < 119; f++)
        {
            s.W.Frames(1);
            int v = int.Parse(meter.percentageText.Text.TrimEnd('%'));
            seen.Add(v);
            Assert.Equal(-h * (1 - v / 100f), meter.fillUpImageRect.OffsetMax.Y, 0.01);
        }
        // The sorted list equals the original only if the label never goes backwards.
        Assert.Equal(seen.Order(), seen);
        Assert.InRange(seen[^1], 74, 75);
        // The distinct values must be exactly 50 to 74, so no number is skipped and 75 is not
        // reached within these 119 frames. The two frames that follow complete the count.
        Assert.Equal(Enumerable.Range(50, 25), seen.Distinct());
        s.W.Frames(2);
        Assert.Equal("75%", meter.percentageText.Text);
        s.W.Seconds(0.9f);   // 2.95 s after the meter opened
        Assert.True(s.Meta.fillUpPanel!.ActiveSelf);
        s.W.Seconds(0.07f);
        Assert.False(s.Meta.fillUpPanel.ActiveSelf);
        Assert.False(s.Meta.prizePopUpPanel!.ActiveSelf);
    }
}

public sealed class FillUpSettlementTests
{
    /// <summary>
    /// A new saver reads the stored preference itself, not a value held by the meter or the
    /// controller.
    /// </summary>
    static int SavedMeter(BallotRoad.Tests.Frame.GameSceneWorld g) => new BallotRoad.Frame.PrefsStateSaver(g.Runtime).GetPrefsUnlockPercentage();

    static void WinLevel(BallotRoad.Tests.Frame.GameSceneWorld g)
    {
        // The player must lead for the level to count as won when OnLevelSuccess runs.
        var lm = g.Controller.levelManager!;
        (lm.playerScore, lm.enemyScore) = (3, 1);
        g.Controller.OnLevelSuccess();
    }

    [Fact]
    public void The_step_is_saved_with_the_won_level_so_closing_before_the_meter_keeps_it()
    {
        using var g = new BallotRoad.Tests.Frame.GameSceneWorld().Wired();
        int step = MetaControllerScript.Instance!.myStoreData!.fillUpPrize!.fillUpPerPopUp;
        WinLevel(g);
        // No frame has run since the win, so the save must happen inside OnLevelSuccess.
        Assert.Equal(step, SavedMeter(g));

        // Closed at once: the next run starts from the saved step, and its own win moves on from there.
        g.Runtime.Scenes.LoadNow(BallotRoad.GameApp.GameScene);
        g.Wired();
        WinLevel(g);
        Assert.Equal(2 * step, SavedMeter(g));
        var meter = MetaControllerScript.Instance!.fillUpPanel!.GetBehaviour<MetaFillUpController>()!;
        // The meter then counts toward the saved value and saves nothing more.
        for (int f = 0; f < 600 && !meter.SceneObject.ActiveSelf; f++) g.Frames(1);
        // The meter opens on the previous value although the new one is already stored. With a
        // step of 25 it reads 25% and then climbs to 50%.
        Assert.Equal($"{step}%", meter.percentageText!.Text);
        g.Seconds(2.5f);
        Assert.Equal($"{2 * step}%", meter.percentageText.Text);
        Assert.Equal(2 * step, SavedMeter(g));
    }
}
