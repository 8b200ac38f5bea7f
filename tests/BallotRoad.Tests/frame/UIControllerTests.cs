/*
 * Plays the game scene without a window, through GameSceneWorld, and checks what UIController and
 * the HUD show, store and let through. Stored values are planted before the scene loads, and tests
 * that need a running level call Wired to get past the loading cover. They then act by clicks, by
 * direct calls or by raising the ad event, and step frames or seconds before looking, because
 * panels, counters and animations move with game time. After a reload, the world's properties give
 * the new scene's parts, while a local kept from before still points at the old ones.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using BallotRoad.Services;
using Platform;

namespace BallotRoad.Tests.Frame;

public class UIControllerTests
{
    /// <summary>
    /// The level and character are saved from the callback that runs before the scene is loaded, so
    /// the scene finds them in place when it is built. The level counts from 0, and the number
    /// shown is one higher.
    /// </summary>
    static GameSceneWorld AtLevel(int level, int character = 0) => new(w =>
    {
        var saver = new PrefsStateSaver(w.Runtime);
        saver.SaveCurLevel(level);
        saver.SaveCurrentCharsValue(character.ToString(CultureInfo.InvariantCulture));
    });

    /// <summary>
    /// The strip shows the block of five that holds the level. Level 13 lies in the block starting
    /// at 10, so the first label is 11; 13 is 3 past that start, so three slots are passed, the
    /// fourth is current and one is to come.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "cuuuu")]
    [InlineData(4, 1, "ppppc")]
    [InlineData(5, 6, "cuuuu")]
    [InlineData(13, 11, "pppcu")]
    public void The_level_strip_numbers_five_slots_and_marks_passed_and_current(int level, int first, string marks)
    {
        using var g = AtLevel(level);
        g.Frames(1);
        var ui = g.Ui;
        Assert.Equal(level + 1, ui.LevelNumber);
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal((first + k).ToString(CultureInfo.InvariantCulture), ui.txtLevelNumbers[k].Text);
            var expected = marks[k] switch { 'c' => ui.currentLevelSprite, 'p' => ui.otherLevelSprite, _ => HudPictures.LevelUpcoming };
            // Compares the sprite object itself, so a look-alike picture would not pass.
            Assert.Same(expected, ui.imgLevels[k].Sprite);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void The_loading_cover_hides_the_whole_window_until_the_level_is_wired(int width, int height)
    {
        using var g = new GameSceneWorld(width: width, height: height);
        // One frame is enough for the cover to be up but far too short for the level to be wired,
        // which takes Wired's 1.6 seconds.
        g.Frames(1);
        Assert.True(g.Runtime.Ui.ScreenCovered);
        g.Wired();
        Assert.False(g.Runtime.Ui.ScreenCovered);
    }

    [Fact]
    public void A_12_to_7_count_fills_both_bars_counts_up_and_crowns_the_player_on_time()
    {
        using var g = AtLevel(0, character: 3).Wired();
        var ui = g.Ui;
        float shownAt = -1;
        // Subscribed before the count begins, and notes the game time so that the delay can be
        // measured below.
        ui.ResultScreenShown += won => { Assert.True(won); shownAt = g.Now; };
        float began = g.Now;
        ui.ShowVotesCounting(12, 7, 40);

        int lastMine = 0, lastTheirs = 0;
        // Steps one frame at a time to see every value on the way, not just the last.
        while (g.Now < began + ui.voteCountDuration)
        {
            g.Frames(1);
            int mine = int.Parse(ui.myVotesText!.Text, CultureInfo.InvariantCulture), theirs = int.Parse(ui.oppnVotesText!.Text, CultureInfo.InvariantCulture);
            // The lower bound is the previous frame's number, so the counter may pause but never
            // drop, and it may not pass the final count.
            Assert.InRange(mine, lastMine, 12);
            Assert.InRange(theirs, lastTheirs, 7);
            (lastMine, lastTheirs) = (mine, theirs);
            Assert.False(ui.myWinnerText!.ActiveSelf);
        }
        // The loop ends on the frame that reaches the duration; two more let the final numbers and
        // bar positions settle.
        g.Frames(2);
        Assert.Equal(("12", "7"), (ui.myVotesText!.Text, ui.oppnVotesText!.Text));
        Assert.Equal(UIController.BarTop, ui.myVoteBar!.AnchoredPosition.Y, 3);
        // The larger count fills its bar to BarTop, and the other gets its share of the travel,
        // measured up from the empty position at -BarTop. Here that is 7/12 of the way.
        Assert.Equal(7f / 12f * UIController.BarTravel - UIController.BarTop, ui.oppnVoteBar!.AnchoredPosition.Y, 3);

        g.World.Until(() => shownAt >= 0, 120);
        // The result is due half a second after the count ends. It can only appear on a frame, so
        // up to one frame of 1/60 s is allowed on top, plus a little for rounding.
        Assert.InRange(shownAt - began, ui.voteCountDuration + 0.5f - 1e-4f, ui.voteCountDuration + 0.5f + 1f / 60 + 1e-4f);
        // Character 3 was stored, so the crown at index 3 is the only one of the eight to light
        // up.
        Assert.Equal([false, false, false, true, false, false, false, false], ui.heroCrown.Select(c => c!.ActiveSelf));
        Assert.All(ui.enemyCrown, c => Assert.False(c!.ActiveSelf));
        Assert.StartsWith("dance_", ui.heroResultAnimator[3]!.CurrentState);
        Assert.Equal("frustrated_1", ui.enemyResultAnimator[3]!.CurrentState);
        Assert.Equal([3], Enumerable.Range(0, 8).Where(i => ui.heroResultAnimator[i]!.SceneObject.ActiveSelf));
        Assert.True(ui.resultConfetti!.ActiveSelf);
        Assert.False(ui.votingAnimHolder!.ActiveSelf);
        Assert.Equal("40", ui.txtOverallDiamonds!.Text);
        Assert.Same(GameSounds.SuccessA, g.Sfx.Source!.Clip);

        // The success panel must not come with the result; it follows about a second later,
        // leaving time for the dance and confetti.
        Assert.False(ui.PanelLevelSuccess!.ActiveSelf);
        g.Seconds(1.05f);
        Assert.True(ui.PanelLevelSuccess.ActiveSelf);
        Assert.False(ui.PanelLevelFailed!.ActiveSelf);
    }

    /// <summary>
    /// A tie counts as a loss: it takes the same path, with the rival crowned, and only the text
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(0, 9, false)]
    public void A_tie_or_a_loss_shows_the_failure_with_the_rivals_crown_and_the_ribbon(int mine, int theirs, bool tie)
    {
        using var g = AtLevel(0).Wired();
        var ui = g.Ui;
        ui.ShowVotesCounting(mine, theirs, 0);
        // Just past the half second between the end of the count and the result. Unlike the
        // success panel, the failure panel is already up by then.
        g.Seconds(ui.voteCountDuration + 0.55f);
        Assert.Equal(tie, ui.IsTied);
        Assert.True(ui.PanelLevelFailed!.ActiveSelf);
        Assert.True(ui.lostRibbonObj!.ActiveSelf);
        Assert.Equal(tie, ui.tieText!.ActiveSelf);
        Assert.Equal(!tie, ui.oppnWinnerText!.ActiveSelf);
        Assert.False(ui.myWinnerText!.ActiveSelf);
        Assert.False(ui.panelFailedBGImage!.ActiveSelf);
        Assert.True(ui.enemyCrown[0]!.ActiveSelf);
        Assert.False(ui.heroCrown[0]!.ActiveSelf);
        Assert.Equal("frustrated_1", ui.heroResultAnimator[0]!.CurrentState);
        // With 5 to 5 both bars are full. With 0 to 9 the player's share is nothing, so the bar
        // stays at its empty position.
        Assert.Equal(tie ? UIController.BarTop : -UIController.BarTop, ui.myVoteBar!.AnchoredPosition.Y, 3);
        Assert.Equal(UIController.BarTop, ui.oppnVoteBar!.AnchoredPosition.Y, 3);
        Assert.Equal((mine.ToString(CultureInfo.InvariantCulture), theirs.ToString(CultureInfo.InvariantCulture)), (ui.myVotesText!.Text, ui.oppnVotesText!.Text));
        Assert.Same(GameSounds.LevelFailed, g.Sfx.Source!.Clip);
    }

    /// <summary>
    /// The counterpart of the case above: with no count there is no result stage, so the panel
    /// needs its own background, and the ribbon and sound stay away.
    /// </summary>
    [Fact]
    public void A_failure_without_a_vote_count_keeps_its_background_shows_no_ribbon_and_plays_nothing()
    {
        using var g = AtLevel(2).Wired();
        var ui = g.Ui;
        ui.ShowLevelFailed();
        g.Frames(2);
        Assert.True(ui.PanelLevelFailed!.ActiveSelf);
        Assert.True(ui.PanelGame!.ActiveSelf);
        Assert.False(ui.PanelHome!.ActiveSelf);
        Assert.False(ui.lostRibbonObj!.ActiveSelf);
        Assert.True(ui.panelFailedBGImage!.ActiveSelf);
        Assert.False(ui.levelProgress!.ActiveSelf);
        Assert.False(ui.resultItems!.ActiveSelf);
        Assert.Null(g.Sfx.Source!.Clip);
    }

    [Fact]
    public void Only_a_skip_level_payout_skips_the_level_and_reloads()
    {
        using var g = AtLevel(6).Wired();
        var prefs = g.Runtime.Prefs;
        var saver = new PrefsStateSaver(g.Runtime);
        // The hub sets the pacing flag when it starts; a payout that is not ours must leave it as it is.
        prefs.SetInt(UIController.InterstitialKey, 5);
        // The last entry differs from the real placement only in its capitals, so the match must
        // be case-sensitive.
        foreach (var placement in new[] { "video_coins", "video_unlock_random", "claim_prize", "", "SKIP_LEVEL" })
        {
            MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke(placement);
            g.Frames(2);
            Assert.False(prefs.HasKey(UIController.RestartKey));
            Assert.Equal(5, prefs.GetInt(UIController.InterstitialKey));
            Assert.Equal("6", saver.GetPrefsCurLevelValue());
            // Still the first load: a payout for another placement must not restart the level
            // under the player.
            Assert.Equal(1, g.Loads);
        }
        MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke("skip_level");
        g.Frames(2);
        Assert.Equal("7", saver.GetPrefsCurLevelValue());
        // The fallback of -1 tells a stored 0 from a key that was never written; both flags must
        // really be set.
        Assert.Equal((0, 0), (prefs.GetInt(UIController.RestartKey, -1), prefs.GetInt(UIController.InterstitialKey, -1)));
        Assert.Equal(2, g.Loads);
        // Read through the world and not from a saved local, because the reload built a new UI.
        // Stored level 7 is shown as 8.
        Assert.Equal(8, g.Ui.LevelNumber);
    }

    [Fact]
    public void Stored_sound_and_haptics_off_start_with_both_switches_off_and_silence()
    {
        // Set before the scene is built, as the switches take their state from the preferences
        // when it starts.
        using var g = new GameSceneWorld(w => { w.Runtime.Prefs.SetInt(UIController.AudioKey, 0); w.Runtime.Prefs.SetInt(UIController.VibrateKey, 0); });
        g.Frames(1);
        Assert.False(g.Ui.toggleAudio!.IsOn);
        Assert.False(g.Ui.IsVibrateOn());
        Assert.Equal(0f, g.Sfx.Source!.Volume);
        // With the sound off, the call must not even give the source a clip; a volume of 0 alone
        // would not be enough.
        g.Sfx.PlayDiamondCollected();
        Assert.Null(g.Sfx.Source.Clip);
        // The switches show their off faces although no change was announced.
        Assert.False(g.Ui.toggleAudio.Transform.Find("on")!.SceneObject.ActiveSelf);
        Assert.True(g.Ui.toggleAudio.Transform.Find("off")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_menu_opens_from_the_gear_and_its_switches_store_their_choice()
    {
        using var g = AtLevel(0).Wired();
        var ui = g.Ui;
        var prefs = g.Runtime.Prefs;
        // While the menu is shut its switches must be out of reach of the keyboard as well as the
        // pointer.
        Assert.DoesNotContain(ui.toggleAudio!, g.Runtime.Ui.NavigationOrder());
        g.Click(ui.toggleSettings!);
        Assert.True(ui.toggleSettings!.IsOn);
        Assert.Equal("settings_open", ui.animSettings!.CurrentState);
        // On the home screen a press starts the level, so the click on the gear must not count as
        // one.
        Assert.False(ui.PanelGame!.ActiveSelf);
        // Lets the opening animation finish before the switches are expected in the keyboard order
        // and clicked.
        g.Seconds(0.4f);
        Assert.Contains(ui.toggleAudio!, g.Runtime.Ui.NavigationOrder());

        g.Click(ui.toggleAudio!);
        // Each click must change three things together: the stored number, the volume of the
        // source and the switch's own answer. A fallback of -1 shows a key that was never stored.
        Assert.Equal((0, 0f, false), (prefs.GetInt(UIController.AudioKey, -1), g.Sfx.Source!.Volume, ui.IsAudioOn()));
        g.Click(ui.toggleAudio!);
        Assert.Equal((1, 1f, true), (prefs.GetInt(UIController.AudioKey, -1), g.Sfx.Source.Volume, ui.IsAudioOn()));
        g.Click(ui.toggleVibrate!);
        Assert.Equal((0, false), (prefs.GetInt(UIController.VibrateKey, -1), ui.IsVibrateOn()));
        g.Click(ui.toggleVibrate!);
        Assert.Equal((1, true), (prefs.GetInt(UIController.VibrateKey, -1), ui.IsVibrateOn()));
        g.Click(ui.toggleReminders!);
        Assert.Equal((0, false), (prefs.GetInt(BallotRoad.Services.RemindersSetting.Key, -1), ui.toggleReminders!.IsOn));
        g.Click(ui.toggleReminders!);
        Assert.Equal(1, prefs.GetInt(BallotRoad.Services.RemindersSetting.Key, -1));

        // Taken while the menu is open, because the point to test after closing is where the
        // switch used to be.
        var switchAt = ui.toggleAudio!.ScreenCenter;
        g.Click(ui.toggleSettings);
        Assert.Equal("settings_close", ui.animSettings.CurrentState);
        g.Seconds(0.4f);
        // Shut, the menu no longer takes the pointer where its switches were, nor the keyboard.
        Assert.Null(g.Runtime.Ui.Raycast(switchAt));
        Assert.DoesNotContain(ui.toggleAudio!, g.Runtime.Ui.NavigationOrder());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_and_restart_are_clicked_on_the_result_cards_and_reload_the_game_scene(bool restart)
    {
        using var g = AtLevel(1).Wired();
        var ui = g.Ui;
        Button button;
        if (restart)
        {
            ui.ShowLevelFailed();
            // Waits for the failure card to come to rest, as the click is aimed at the button's
            // place on the screen.
            g.Seconds(0.6f);
            button = g.Hud.Restart;
        }
        else
        {
            ui.ShowVotesCounting(8, 3, 5);
            // The fill-up meter comes 1 s after the win and keeps the screen for its 3 s.
            g.Seconds(ui.voteCountDuration + 0.5f + 1f + 3.6f);
            button = g.Hud.Next;
        }
        int clicks = 0;
        // Counts beside the scene's own handler, so a press that reloads the scene some other way
        // would not pass as a click on the button.
        button.OnClick.AddListener(() => clicks++);
        g.Click(button);
        g.Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(2, g.Loads);
        // Restart stores 1 in the restart flag and next stores 0, but both store 1 in the pacing
        // flag, unlike the skip, which stores 0 there.
        Assert.Equal((restart ? 1 : 0, 1), (g.Runtime.Prefs.GetInt(UIController.RestartKey, -1), g.Runtime.Prefs.GetInt(UIController.InterstitialKey, -1)));
    }

    [Fact]
    public void Both_skip_buttons_take_a_click_and_the_in_level_one_goes_with_the_result()
    {
        using var g = AtLevel(3).Wired();
        var ui = g.Ui;
        int inLevel = 0, afterFailure = 0;
        g.Hud.SkipInLevel.OnClick.AddListener(() => inLevel++);
        g.Hud.SkipAfterFailure.OnClick.AddListener(() => afterFailure++);
        // The in-level skip button belongs to the playing screen, so the level has to be started
        // before it can be clicked.
        g.Controller.Ready();
        g.Frames(2);
        g.Click(g.Hud.SkipInLevel);
        // The skip asks for a video, whose overlay takes every press until it is closed.
        (MyPluginManager.instance!.adClient as SimulatedAdClient)?.Close();
        ui.ShowLevelFailed();
        g.Seconds(0.6f);
        // Hidden through a parent or directly, the button must be gone once the failure shows,
        // leaving just the one on the card.
        Assert.False(g.Hud.SkipInLevel.SceneObject.ActiveInHierarchy);
        g.Click(g.Hud.SkipAfterFailure);
        Assert.Equal((1, 1), (inLevel, afterFailure));
        Assert.Equal(0, g.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Taking_the_path_warning_down_brings_back_the_level_label_and_skip_and_only_then()
    {
        using var g = AtLevel(0).Wired();
        // On the home screen no warning is up: hiding it leaves the home screen as it is.
        g.Ui.HidePathNotFull();
        Assert.True(g.Ui.PanelHome!.ActiveSelf);
        Assert.False(g.Ui.PanelGame!.ActiveSelf);

        // The warning belongs to a started level, and it hides the skip button, which has to
        // return when the warning goes.
        g.Controller.Ready();
        g.Ui.ShowPathNotFull("INCOMPLETE PATH! DRAW AGAIN");
        g.Frames(1);
        Assert.False(g.Hud.SkipInLevel.SceneObject.ActiveInHierarchy);
        g.Ui.HidePathNotFull();
        g.Frames(1);
        Assert.False(g.Ui.PanelPathNotFull!.ActiveSelf);
        Assert.True(g.Hud.SkipInLevel.SceneObject.ActiveInHierarchy, "the skip button stayed hidden after the warning");
        Assert.True(g.Ui.PanelGame.ActiveSelf);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("playing")]
    [InlineData("path not full")]
    public void No_widget_takes_the_pointer_over_the_play_area_while_the_player_draws(string screen)
    {
        using var g = AtLevel(0).Wired();
        // The home case stays unstarted because the first stroke begins there, so that screen must
        // leave the play area free too.
        if (screen != "home") g.Controller.Ready();
        if (screen == "path not full") g.Ui.ShowPathNotFull("INCOMPLETE PATH! DRAW AGAIN");
        g.Seconds(0.5f);
        Assert.Equal(screen == "home", g.Ui.tutorialHandObj!.ActiveInHierarchy);
        // A grid of 7 by 9 gives 63 points, each projected from the ground to the screen. Whatever
        // widget the raycast hits at one of them would swallow the start of a stroke, so it has to
        // find nothing.
        foreach (var p in g.PlayPoints())
            Assert.True(g.Runtime.Ui.Raycast(p) == null, $"{g.Runtime.Ui.Raycast(p)?.SceneObject.Name} takes the pointer at {p} on the {screen} screen");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    public void The_result_figures_stand_between_the_bars_at_any_window_shape(int width, int height)
    {
        using var g = new GameSceneWorld(width: width, height: height).Wired();
        var ui = g.Ui;
        ui.ShowVotesCounting(4, 2, 0);
        g.Frames(2);
        var cam = g.Runtime.MainCamera!;
        // Gives the place on the screen of one named part of a figure. A depth above zero means it
        // is in front of the camera; behind it, the projected point would mean nothing.
        Vector2 Screen(Animator a, string part)
        {
            var p = cam.WorldToScreenPoint(a.Transform.Find(part)!.Position);
            Assert.True(p.Z > 0);
            return new Vector2(p.X, p.Y);
        }
        // Takes the rectangle two parents above the moving fill, so the bounds do not shift with
        // the number of votes.
        var myBar = ui.myVoteBar!.Transform.Parent!.Parent!.SceneObject.GetBehaviour<UiRect>()!.ScreenRect;
        var theirBar = ui.oppnVoteBar!.Transform.Parent!.Parent!.SceneObject.GetBehaviour<UiRect>()!.ScreenRect;
        float cardTop = g.Hud.Restart.Transform.Parent!.SceneObject.GetBehaviour<UiRect>()!.ScreenRect.YMax;
        foreach (var (figure, left) in new[] { (ui.heroResultAnimator[0]!, true), (ui.enemyResultAnimator[0]!, false) })
        {
            var head = Screen(figure, "head");
            var foot = Screen(figure, "legL_foot");
            Assert.InRange(head.X, myBar.XMax, theirBar.XMin);
            // Guards against the two figures being swapped: the hero belongs in the left half and
            // the rival in the right.
            Assert.Equal(left, head.X < width / 2f);
            Assert.InRange(head.Y, myBar.YMin, myBar.YMax);
            // Screen height grows upwards here, so the foot must lie between the bar's lower end
            // and the head.
            Assert.InRange(foot.Y, myBar.YMin, head.Y);
            // Clear of the result cards at the bottom.
            Assert.True(foot.Y > cardTop, $"feet at {foot.Y}, the card's top at {cardTop}");
        }
    }

    /// <summary>
    /// With markers the hand travels over the level; without them it stays hidden and nothing may
    /// be logged as an error, since a level can lack a start or a goal.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hint_hand_draws_from_the_start_to_the_goal_and_waits_for_a_level_that_has_them(bool markers)
    {
        using var g = new GameSceneWorld(w =>
        {
            if (!markers)
                for (int i = 0; i < 3; i++)
                    w.Runtime.Scenes.Register("Election_" + i, s => s.CreateObject("level manager").AddBehaviour<BallotRoad.Election.DrawManagerScript>());
        }).Wired();
        var hint = g.Hud.Hand;
        // The hint's own object is active in both cases, so a missing marker shows in Showing and
        // in the hand, not here.
        Assert.True(hint.SceneObject.ActiveSelf);
        g.Frames(1);
        Assert.Equal(markers, hint.Showing);
        Assert.Equal(markers, hint.hand!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, g.Runtime.Log.ErrorCount);
        if (!markers) return;

        var start = g.World.ScreenOf(g.Runtime.FindWithTag(TutorialHand.StartTag)!.Transform.Position);
        var goal = g.World.ScreenOf(g.Runtime.FindObjectOfType<BallotRoad.Election.PlayerEndDetector>()!.Transform.Position);
        float nearStart = float.MaxValue, nearGoal = float.MaxValue;
        // Covers one full cycle at 60 frames a second, with two frames to spare for rounding, so
        // the hand is sure to pass both ends.
        for (int f = 0; f < (int)(hint.CycleSeconds * 60) + 2; f++)
        {
            g.Frames(1);
            var at = hint.hand.Rect.ScreenPosition;
            // Keeps the nearest approach to each end, because no single frame need land exactly on
            // it; coming within 2 pixels counts as reaching it.
            nearStart = MathF.Min(nearStart, Vector2.Distance(at, start));
            nearGoal = MathF.Min(nearGoal, Vector2.Distance(at, goal));
        }
        Assert.True(nearStart < 2 && nearGoal < 2, $"the hand came within {nearStart} px of the start and {nearGoal} px of the goal");
        // The first press starts the level and takes the hint away with the home panel.
        g.Input.Tap(start);
        g.Frames(2);
        Assert.False(hint.SceneObject.ActiveInHierarchy);
        Assert.True(g.Ui.PanelGame!.ActiveSelf);
    }
    [Fact]
    public void The_settings_menu_opens_the_rating_dialog_and_folds_away()
    {
        using var g = AtLevel(0).Wired();
        var ui = g.Ui;
        g.Click(ui.toggleSettings!);
        g.Seconds(0.4f);
        // Single makes the test fail if the button is missing or there are two of that name inside
        // the menu.
        var rate = ui.animSettings!.SceneObject.GetBehavioursInChildren<Button>().Single(b => b.SceneObject.Name == "btnRate");
        g.Click(rate);
        g.Frames(2);
        // Opening the dialog must also switch the gear off, or the menu would stay unfolded behind
        // it.
        Assert.False(ui.toggleSettings!.IsOn);
        var dialog = MyPluginManager.instance!.ratingDialog!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, g.Runtime.Log.ErrorCount);
    }
}

/// <summary>
/// Checks that a stored character outside the eight figures, 0 to 7, neither stops the level from
/// loading nor leaves the result stage empty. Negative values show figure 0 and 8 shows figure 1,
/// with hero and rival on the same index.
/// </summary>
public class ResultFigureIndexTests
{
    [Theory]
    [InlineData("-1", 0)]
    [InlineData("-9", 0)]
    [InlineData("8", 1)]
    public void A_stored_character_out_of_range_still_loads_the_level_and_shows_one_pair_of_figures(string stored, int shown)
    {
        using var g = new GameSceneWorld(w => new PrefsStateSaver(w.Runtime).SaveCurrentCharsValue(stored));
        // Steps the time without Wired, so that the loading cover is checked openly below: a bad
        // index that broke the wiring would leave it up.
        g.Seconds(1.6f);
        Assert.False(g.Ui.PanelLoading!.ActiveSelf);
        Assert.Equal(0, g.Runtime.Log.ErrorCount);
        // Collects the indexes of all active figures, so none, a wrong one or two at once would
        // each fail.
        Assert.Equal([shown], Enumerable.Range(0, 8).Where(i => g.Ui.heroResultAnimator[i]!.SceneObject.ActiveSelf));
        Assert.Equal([shown], Enumerable.Range(0, 8).Where(i => g.Ui.enemyResultAnimator[i]!.SceneObject.ActiveSelf));
    }
}
