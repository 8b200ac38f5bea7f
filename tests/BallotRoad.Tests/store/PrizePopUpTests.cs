/*
 * Follows the prize pop-up from a full meter to its two ways out: cancelling, which forfeits the
 * prize, and claiming it through a rewarded video. AtFullMeter brings a store to the moment the
 * pop-up opens, and Payout raises the static event that the hub raises when a video has paid. Both
 * exits load the game scene again, so tests keep the old controller and prize index in locals to
 * compare with the new scene. They differ in the interstitial flag, which is 1 after cancelling
 * and 0 after a claim.
 */
using BallotRoad.Services;
using BallotRoad.Store;

namespace BallotRoad.Tests.Store;

public sealed class PrizePopUpTests
{
    /// <summary>
    /// Skips the video and calls the listeners directly; with no listener subscribed it does
    /// nothing.
    /// </summary>
    static void Payout(string placement) => MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke(placement);

    static StoreWorld AtFullMeter(string config = StoreWorld.Config)
    {
        // 75 plus the test store's step of 25 is exactly 100, so one win opens the pop-up.
        var s = new StoreWorld(config, meter: 75);
        s.Game.uiController!.ShowFillUp();
        // Just past the meter's three seconds, so the pop-up has only just opened and the delays
        // in the tests can be counted from here.
        s.W.Seconds(3.02f);
        Assert.True(s.Meta.prizePopUpPanel!.ActiveSelf);
        Assert.True(s.Meta.popUp3dCamObject!.ActiveSelf);
        return s;
    }

    [Fact]
    public void Cancel_is_offered_only_after_two_and_a_half_seconds_and_forfeits_the_prize()
    {
        using var s = AtFullMeter();
        var p = s.Prize;
        Assert.Equal(MetaControllerScript.PrizeTitle, p.titleText!.Text);
        Assert.Contains(p.unlockCharacterIndex, new[] { 5, 6, 7 });
        Assert.False(p.nextBtn!.ActiveSelf);
        // 2.45 s and then 0.07 s more fall on either side of the 2.5 s delay.
        s.W.Seconds(2.45f);
        Assert.False(p.cancelBtn!.ActiveSelf);
        s.W.Seconds(0.07f);
        Assert.True(p.cancelBtn.ActiveSelf);
        Assert.False(p.nextBtn.ActiveSelf);

        // Read before the click, since s.Prize belongs to a new scene afterwards.
        int prize = p.unlockCharacterIndex;
        s.Click(p.cancelBtn);   // the next level: the game scene reloads
        Assert.NotSame(p, s.Prize);
        Assert.False(s.Meta.prizePopUpPanel!.ActiveSelf);
        Assert.Equal(1, s.Interstitial);
        Assert.False(s.Meta.isCharacterIndexUnlocked(prize));
        Assert.Equal(0, s.Save.GetPrefsUnlockPercentage());
        s.AssertNoErrors();
    }

    [Fact]
    public void A_claim_unlocks_the_prize_puts_it_in_play_and_keeps_the_next_start_free_of_interstitials()
    {
        using var s = AtFullMeter();
        var p = s.Prize;
        int prize = p.unlockCharacterIndex;
        Assert.True(p.prizeObj!.ActiveSelf);
        // While the gift box is up, no character model may give the prize away.
        Assert.All(p.characterObjects, o => Assert.False(o!.ActiveSelf));

        // Other placements belong to other listeners.
        Payout("video_coins");
        Payout("video_unlock_random");
        Assert.True(p.prizeObj.ActiveSelf);
        Assert.True(p.watchVideoBtn!.ActiveSelf);
        Assert.Equal("0,", s.Unlocked);

        // Set to 1 so that the 0 checked below can only come from the claim.
        s.Runtime.Prefs.SetInt("INTERSTITIAL_NOW", 1);
        s.Click(p.watchVideoBtn);   // asks the hub; the payout arrives when the video ends
        Payout(MetaPrizePopUpController.ClaimPlacement);
        // A repeated payout must change nothing: the unlocked list still holds the prize once.
        Payout(MetaPrizePopUpController.ClaimPlacement);
        Assert.Equal("0," + prize + ",", s.Unlocked);
        Assert.Equal(prize, s.Game.currentCharacterIndex);
        Assert.Equal(prize, s.Save.GetPrefsCurCharacterIndex());
        Assert.Equal(0, s.Interstitial);
        Assert.False(p.prizeObj.ActiveSelf);
        Assert.True(p.characterObjects[prize]!.ActiveSelf);
        Assert.Single(p.characterObjects, o => o!.ActiveSelf);
        Assert.False(p.watchVideoBtn.ActiveSelf);
        Assert.True(p.nextBtn!.ActiveSelf);
        s.W.Seconds(3);
        Assert.False(p.cancelBtn!.ActiveSelf);   // claimed before the cancel was due: it never shows

        s.Click(p.nextBtn);
        Assert.NotSame(p, s.Prize);
        Assert.Equal(0, s.Interstitial);
        Assert.Equal(prize, s.Game.currentCharacterIndex);
        Assert.True(s.Meta.isCharacterIndexUnlocked(prize));
        s.AssertNoErrors();
    }

    [Fact]
    public void Without_the_gift_box_the_prize_shows_at_once()
    {
        // Only the flag differs from the usual store, so the missing box and the visible character
        // both follow from it.
        using var s = AtFullMeter(StoreWorld.Config.Replace("\"showPrizeAtStart\": true", "\"showPrizeAtStart\": false"));
        var p = s.Prize;
        Assert.False(p.prizeObj!.ActiveSelf);
        Assert.True(p.characterObjects[p.unlockCharacterIndex]!.ActiveSelf);
        Assert.Single(p.characterObjects, o => o!.ActiveSelf);
    }
}
