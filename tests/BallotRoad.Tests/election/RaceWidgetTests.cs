/*
 * Runs races in a test world and checks the widgets around them: the gain over a taken vote, the
 * rival's emoji, the menu hand and the HUD around the board. The first three tests get their world
 * from Wired(level) and read the scene through Manager, so a world has to be up before Votes() is
 * called. The last test builds its own TestWorld because it needs a chosen window size, and then
 * takes the stage through opening and wiring itself.
 */
using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>The widgets that ride on the race in the game scene: vote gains, the rival's emoji, the home hand, and the
/// HUD kept off the board.</summary>
public class RaceWidgetTests
{
    /// <summary>
    /// Single throws unless exactly one play set is active, so a wrong scene fails here instead of
    /// handing out the wrong votes.
    /// </summary>
    static VoteCollectable[] Votes() => Manager.playSets.Single(s => s.ActiveSelf).GetBehavioursInChildren<VoteCollectable>().ToArray();

    /// <summary>
    /// Alpha is left out, so a gain that is fading still counts as its car's colour; each other
    /// channel may be off by less than 0.001.
    /// </summary>
    static bool SameRgb(Color a, Color b) => MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f;

    [Fact]
    public void A_vote_taken_rises_as_its_worth_once_in_the_colour_of_the_car_that_took_it()
    {
        using var w = Wired(1);
        var v = Votes()[0];
        // The same vote is collected twice, red first. One VoteGain, still red, shows that the
        // second call neither adds a gain nor repaints the first.
        v.OnCollected(Palette.RivalRed);
        v.OnCollected(Palette.PlayerBlue);
        var gain = Assert.Single(v.SceneObject.GetBehavioursInChildren<VoteGain>());
        Assert.Equal("+" + v.noOfVotes, gain.text!.Text);
        Assert.True(SameRgb(Palette.RivalRed, gain.text.Color), "the second car repainted the gain");
        float y0 = gain.Transform.Position.Y;
        w.Seconds(VoteGain.Seconds * 0.5f);
        Assert.True(gain.Transform.Position.Y > y0 + 0.5f, "the gain does not rise");
        Assert.True(gain.text.Color.A < 1 || gain.SceneObject.ActiveSelf, "the gain vanished at once");
        // With the half already run this makes 1.1 times VoteGain.Seconds, so the check falls just
        // past the end of the gain's time.
        w.Seconds(VoteGain.Seconds * 0.6f);
        Assert.False(gain.SceneObject.ActiveInHierarchy, "the gain outstays its time");
    }

    [Fact]
    public void In_a_played_race_each_taken_vote_shows_the_takers_colour_and_the_rival_reacts_with_its_emoji()
    {
        using var w = Wired(1);
        var votes = Votes();
        var cue = Manager.enemyUI!.GetBehaviour<RivalEmojiCue>()!;
        var emoji = cue.emoji!;
        Assert.False(emoji.ActiveSelf);
        var blue = 0;
        // Also the upper limit for cue.Shown below: the emoji may come up at most once for each
        // vote in the rival's colour, and has to come up at least once.
        var red = 0;
        RunBot(w, 1);
        foreach (var v in votes.Where(v => v.isCollected))
        {
            var c = v.gain!.text!.Color;
            if (SameRgb(c, Palette.PlayerBlue)) blue++;
            else if (SameRgb(c, Palette.RivalRed)) red++;
            else Assert.Fail($"a vote's gain is neither car's colour: {c}");
        }
        Assert.True(blue > 0 && red > 0, $"blue {blue}, red {red}");
        // Shown over the rival as it took votes, each showing gone after its time.
        Assert.InRange(cue.Shown, 1, red);
        Assert.False(emoji.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_home_hand_points_at_the_players_car_after_the_first_level(int level, bool shown)
    {
        using var w = Wired(level);
        w.Frames(2);
        var hand = Manager.menuHand!;
        var show = hand.Transform.Parent!.SceneObject.GetBehaviour<MenuHandShow>()!;
        Assert.Equal(shown, show.Showing);
        // At level 0 the hand is not showing, so its position is not checked.
        if (!shown) return;
        var car = w.Runtime.MainCamera!.WorldToScreenPoint(Manager.playerOne!.Transform.Position);
        Assert.Equal(car.X, hand.Transform.Position.X, 1);
        Assert.Equal(car.Y - 30, hand.Transform.Position.Y, 1);
        // Gone once the player presses on the car.
        w.Input.Press(new Vector2(car.X, car.Y));
        w.Frames(3);
        Assert.False(show.Showing, "the hand stays up while the player draws");
        w.Input.Release();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]
    public void No_HUD_widget_covers_the_board_and_a_wide_window_shows_it_taller(int width, int height)
    {
        using var w = new TestWorld(7, width: width, height: height);
        // Saved before the stage opens, so that the level is already there for it to read.
        new PrefsStateSaver(w.Runtime).SaveCurLevel(2);
        ElectionStage.Open(w);
        WaitWired(w);
        var ads = (SimulatedAdClient)MyPluginManager.instance!.adClient!;
        // The banner is measured with the other widgets, so the test waits up to 600 frames for it
        // before reading its panel.
        Assert.True(w.Until(() => ads.IsBannerVisible, 60 * 10), "the banner never showed");
        w.Frames(2);

        var cam = w.Runtime.MainCamera!;
        var corners = BoardFraming.Corners(BoardCamera.BoardOf(Manager)!.Value).Select(c => cam.WorldToScreenPoint(c)).ToArray();
        // The smallest upright rectangle around the projected corners. In perspective it can be
        // larger than the board's own outline, which makes the overlap test the stricter one.
        var board = Rect.FromMinMax(new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
        var names = new[] { "Coins", "toggleSettings", "levelProgress", "MetaStoreButton", "CallToAction" };
        var widgets = names.Select(n => (n, UiRect.Of(w.Runtime.FindByName(n)!).ScreenRect)).Append(("banner", ads.Banner!.Panel.ScreenRect));
        foreach (var (name, r) in widgets)
        {
            // An overlap of up to one pixel is let through: with the board's left edge at 100, a
            // widget ending at 101 passes, while one ending at 102 overlaps if their heights meet
            // too.
            bool overlaps = r.XMin < board.XMax - 1 && r.XMax > board.XMin + 1 && r.YMin < board.YMax - 1 && r.YMax > board.YMin + 1;
            Assert.False(overlaps, $"{name} {r} covers the board {board} at {width}x{height}");
        }
        // A landscape window gives the board most of its height.
        if (width > height) Assert.True(board.Height > 0.75f * height, $"the board takes only {board.Height} of {height} pixels");
    }
}
