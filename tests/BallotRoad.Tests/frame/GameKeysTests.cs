/*
 * Drives the game scene with key taps and button clicks and checks what responds to them. Escape
 * closes whatever lies on top, be it a video, the store, the rating dialog or the settings, and
 * pauses only when none of them is open. Enter and Space press the button that a finished level
 * offers. Each test starts from a wired GameSceneWorld and sends its keys through Tap.
 */
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Tests.Frame;

public sealed class GameKeysTests
{
    static PauseMenu Pause(GameSceneWorld g) => g.Runtime.FindObjectOfType<PauseMenu>()!;

    /// <summary>
    /// Runs one frame after the key, so that the game has handled it by the time the caller looks
    /// at the result.
    /// </summary>
    static void Tap(GameSceneWorld g, Key k)
    {
        g.Input.TapKey(k);
        g.Frames(1);
    }

    [Fact]
    public void Escape_pauses_with_the_clock_stopped_and_resume_settings_and_quit_do_what_they_say()
    {
        using var g = new GameSceneWorld().Wired();
        // A scale other than 1 shows that closing the menu gives back what it found and not a
        // fixed 1.
        g.Runtime.Time.TimeScale = 0.5f;
        Tap(g, Key.Escape);
        var pause = Pause(g);
        Assert.True(pause.IsOpen);
        Assert.Equal(0, g.Runtime.Time.TimeScale);
        float stopped = g.Now;
        g.Frames(60);
        // Sixty frames have run, so the unchanged time comes from the zero scale and not from a
        // game that stood still.
        Assert.Equal(stopped, g.Now);

        // Escape, Enter and RESUME each close it and give back the scale it found.
        foreach (var close in new Action[] { () => Tap(g, Key.Escape), () => Tap(g, Key.Enter), () => g.Click(pause.resumeButton!) })
        {
            // The menu is still open in the first round; each round leaves it closed, so the later
            // ones open it again.
            if (!pause.IsOpen) Tap(g, Key.Escape);
            close();
            Assert.False(pause.IsOpen);
            Assert.Equal(0.5f, g.Runtime.Time.TimeScale);
        }

        // SETTINGS runs the game again and opens the settings menu, which Escape then closes before it pauses again.
        Tap(g, Key.Escape);
        g.Click(pause.settingsButton!);
        Assert.False(pause.IsOpen);
        Assert.True(g.Ui.toggleSettings!.IsOn);
        Tap(g, Key.Escape);
        Assert.False(g.Ui.toggleSettings.IsOn);
        Assert.False(pause.IsOpen);
        Tap(g, Key.Escape);
        Assert.True(pause.IsOpen);

        Assert.False(g.Runtime.QuitRequested);
        g.Click(pause.quitButton!);
        Assert.True(g.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_topmost_dialog_only_and_a_video_in_the_store_leaves_the_store_open()
    {
        using var g = new GameSceneWorld().Wired();
        var pause = Pause(g);
        Assert.True(GameRatingManager.Open(g.Runtime));
        g.Frames(1);
        Tap(g, Key.Escape);
        Assert.False(MyPluginManager.instance!.ratingDialog!.SceneObject.ActiveSelf);
        Assert.False(pause.IsOpen);

        var store = MetaControllerScript.Instance!;
        var ads = (SimulatedAdClient)MyPluginManager.instance.adClient!;
        store.ShowStore();
        g.Seconds(1.5f);
        MyPluginManager.instance.ShowIronsourceRewardedVideo("video_coins");
        g.Frames(2);
        Assert.Equal(SimulatedAdClient.AdKind.RewardedVideo, ads.Showing);
        // Three layers need three taps: this one ends the video and leaves the store open, the
        // next closes the store, and the third finds nothing open and pauses.
        Tap(g, Key.Escape);
        Assert.Equal(SimulatedAdClient.AdKind.None, ads.Showing);
        Assert.True(store.isStoreOpen());
        Assert.False(pause.IsOpen);
        Tap(g, Key.Escape);
        Assert.False(store.isStoreOpen());
        Assert.False(pause.IsOpen);
        Tap(g, Key.Escape);
        Assert.True(pause.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_or_space_presses_next_after_a_win_and_restart_after_a_loss(bool win)
    {
        foreach (var key in new[] { Key.Enter, Key.Space })
        {
            // Each key gets a world of its own, because pressing the button loads the scene again
            // and would upset the count of loads.
            using var g = new GameSceneWorld().Wired();
            // Nothing to press on the home screen.
            Tap(g, key);
            Assert.Equal(1, g.Loads);
            // OnLevelSuccess is called for wins and losses alike, so it is these scores, 3 to 1 or
            // 1 to 3, that decide which button appears.
            var lm = g.Controller.levelManager!;
            (lm.playerScore, lm.enemyScore) = win ? (3, 1) : (1, 3);
            g.Controller.OnLevelSuccess();
            var button = win ? g.Hud.Next : g.Hud.Restart;
            Assert.True(g.World.Until(() => button.IsActiveAndEnabled && button.IsInteractable(), 60 * 8));
            // The fill-up meter and any prize first.
            g.Seconds(4);
            if (MetaControllerScript.Instance!.prizePopUpPanel!.ActiveSelf) continue;
            Tap(g, key);
            g.Frames(2);
            Assert.Equal(2, g.Loads);
            // Next stores 0 and Restart stores 1. The fallback of -1 matches neither, so a value
            // that was never stored fails the test.
            Assert.Equal(win ? 0 : 1, g.Runtime.Prefs.GetInt(UIController.RestartKey, -1));
        }
    }
}
