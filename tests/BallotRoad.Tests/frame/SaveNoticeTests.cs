/*
 * Checks the on-screen notice that tells the player saving does not work. Each test makes the
 * store refuse writes, triggers a save by adding coins and lets frames pass before asking whether
 * the notice is drawn. A stretch of trouble lasts from the first refused write to the next one
 * that succeeds, and the notice is told once within it, even across a scene load.
 */
using BallotRoad.Frame;

namespace BallotRoad.Tests.Frame;

public sealed class SaveNoticeTests
{
    /// <summary>
    /// The sizes cover tall and wide windows, because the card must lie wholly inside each.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(320, 640)]
    [InlineData(1600, 900)]
    public void Refused_saves_are_told_once_per_stretch_and_the_notice_goes_when_saving_works_again(int width, int height)
    {
        using var g = new GameSceneWorld(width: width, height: height);
        var saver = new PrefsStateSaver(g.Runtime);
        var notice = g.Runtime.FindObjectOfType<SaveNotice>()!;
        g.World.Frames(10);
        Assert.False(notice.IsDrawn);

        SaveStoreFolder.RefuseWrites(saver);
        g.Controller.AddCoins(5);
        g.World.Frames(10);
        Assert.True(notice.IsDrawn);
        Assert.Equal(SaveNotice.Title, notice.TitleLabel!.Text);
        Assert.EndsWith("can.", notice.TextLabel!.Text, StringComparison.Ordinal); // the body fits unclipped
        var card = notice.Panel!.ScreenRect;
        Assert.True(card.XMin >= 0 && card.YMin >= 0 && card.XMax <= width && card.YMax <= height, $"the notice {card} leaves the {width}x{height} window");

        // It fades after a while and further refused writes of the same stretch do not bring it back.
        g.World.Seconds(SaveNotice.ShowSeconds + 0.5f);
        Assert.False(notice.IsDrawn);
        g.Controller.AddCoins(5);
        g.World.Frames(10);
        Assert.False(notice.IsDrawn);

        // Saving works again, then fails again: a new stretch is told again, and a working save takes it down at once.
        SaveStoreFolder.AllowWrites(saver);
        // This successful write ends the stretch; without it the next refusal would belong to the
        // old one and stay untold.
        g.Controller.AddCoins(5);
        g.World.Frames(2);
        SaveStoreFolder.RefuseWrites(saver);
        g.Controller.AddCoins(5);
        g.World.Frames(10);
        Assert.True(notice.IsDrawn);
        SaveStoreFolder.AllowWrites(saver);
        g.Controller.AddCoins(5);
        g.World.Frames(2);
        Assert.False(notice.IsDrawn);
        Assert.Equal(0, g.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_level_change_keeps_one_notice_and_does_not_tell_the_same_stretch_twice()
    {
        using var g = new GameSceneWorld(w => SaveStoreFolder.RefuseWrites(new PrefsStateSaver(w.Runtime)));
        g.Controller.AddCoins(5);
        // Waits until the first telling has run out, so a notice drawn after the load could only
        // be a second telling.
        g.World.Seconds(SaveNotice.ShowSeconds + 0.5f);
        g.Runtime.Scenes.Load(BallotRoad.GameApp.GameScene);
        g.World.Frames(30);
        // The first load plus this one: it proves the scene really was loaded again before the
        // notice is looked for.
        Assert.Equal(2, g.Loads);
        Assert.Single(g.Runtime.FindObjectsOfType<SaveNotice>());
        Assert.False(g.Runtime.FindObjectOfType<SaveNotice>()!.IsDrawn);
    }
}
