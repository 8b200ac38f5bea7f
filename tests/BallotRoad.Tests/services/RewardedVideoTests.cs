/*
 * Plays rewarded videos on the simulated ad client and checks what the player, the payout
 * listeners and the two analytics stores get from them. A typical test waits 1.2 s for a video to
 * load, subscribes, asks the hub for a placement, and then steps time through the video. Payouts
 * arrive on a static event of MyPluginManager, so listeners go through Listen and Dispose takes
 * them off again. Analytics are buffered, so a test flushes before it reads the database.
 */
using System.Numerics;
using BallotRoad.Frame;
using BallotRoad.Services;
using Platform;
using static BallotRoad.Services.MyPluginManager;

namespace BallotRoad.Tests.Services;

public sealed class RewardedVideoTests : IDisposable
{
    readonly List<string> _heard = new();
    /// <summary>
    /// Kept so that Dispose can remove the very same delegates; a lambda written again would not
    /// match the one that was added.
    /// </summary>
    readonly List<OnRewardedAdsCompleteDelegate> _added = new();

    void Listen(OnRewardedAdsCompleteDelegate d)
    {
        OnRewardedAdsCompleteEvent += d;
        _added.Add(d);
    }

    /// <summary>
    /// xunit makes a new instance for each test and disposes it afterwards. The event is static and
    /// outlives both, so a handler left on it would also hear the payouts of later tests.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _added) OnRewardedAdsCompleteEvent -= d;
    }

    /// <summary>
    /// Returns a live list that keeps growing as the client raises events. Call it before the show,
    /// or the opening events are missed.
    /// </summary>
    static List<string> ClientEvents(SimulatedAdClient ads)
    {
        var seen = new List<string>();
        ads.RewardedVideoAdOpened += () => seen.Add("opened");
        ads.RewardedVideoAdStarted += () => seen.Add("started");
        ads.RewardedVideoAdEnded += () => seen.Add("ended");
        ads.RewardedVideoAdRewarded += p => seen.Add("rewarded " + p.PlacementName);
        ads.RewardedVideoAdClosed += () => seen.Add("closed");
        ads.RewardedVideoAdShowFailed += e => seen.Add("failed " + e.Description);
        return seen;
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_placement_asked_for_while_the_game_below_gets_no_pointer()
    {
        using var s = new ServicesWorld();
        s.World.Seconds(1.2f); // the first video loads
        Assert.True(s.Ads.IsRewardedVideoAvailable);
        var seen = ClientEvents(s.Ads);
        Listen(p => _heard.Add(p));

        s.Hub.ShowIronsourceRewardedVideo("claim_prize");
        s.World.Frames(1);
        Assert.Equal(SimulatedAdClient.AdKind.RewardedVideo, s.Ads.Showing);
        s.World.Input.MoveTo(new Vector2(100, 300));
        s.World.Frames(1);
        Assert.True(s.Runtime.Input.IsPointerOverUI, "the game below the video still gets the pointer");

        // The two steps bracket the payout: nothing after about 4.5 s of video, paid by about 5.1
        // s. The video is still showing then, so the payout does not wait for the close button.
        s.World.Seconds(4.5f);
        Assert.Empty(_heard);
        s.World.Seconds(0.6f);
        Assert.Equal(["claim_prize"], _heard);
        Assert.Equal(SimulatedAdClient.AdKind.RewardedVideo, s.Ads.Showing);

        s.Click(s.Ads.Overlay.CloseButton);
        s.World.Frames(1);
        Assert.Equal(SimulatedAdClient.AdKind.None, s.Ads.Showing);
        Assert.Equal(["opened", "started", "ended", "rewarded claim_prize", "closed"], seen);
        // Closing must not pay a second time.
        Assert.Equal(["claim_prize"], _heard);

        // Stored reads the database file, so reports still in the clients' buffers would be
        // missing without this.
        s.Flush();
        var events = s.Stored(EventAnalyticsClient.Client);
        Assert.Equal(["Rewarded_video_Ads_Shown", "Rewarded_Video_Ads_RewardsAdded", "Rewarded_Video_Ads_Closed"], events.Select(e => e.Name));
        Assert.Equal("Rewards Video Ads", events[0]["attribute_1"]);
        Assert.Equal("claim_prize", events[0]["attribute_2"]);
        Assert.Equal("claim_prize", events[1]["attribute_2"]);
        // Keys joins the parameter names with commas, so this also proves that the closing report
        // carries no placement.
        Assert.Equal("attribute_1", events[2].Keys);
        var ga = Assert.Single(s.Stored(GameAnalyticsClient.Client));
        Assert.Equal("ad", ga.Name);
        Assert.Equal(("RewardReceived", "RewardedVideo", "simulated", "claim_prize"), (ga["action"], ga["type"], ga["network"], ga["placement"]));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_next_one_loads()
    {
        using var s = new ServicesWorld();
        s.World.Seconds(1.2f);
        var seen = ClientEvents(s.Ads);
        Listen(p => _heard.Add(p));
        s.Hub.ShowIronsourceRewardedVideo("video_coins");
        s.World.Seconds(3f);
        // Escape comes about 3 s in, before the payout is due. The next 3 s pass the moment it
        // would have been paid and give the following video time to load.
        s.World.Input.TapKey(Key.Escape);
        s.World.Seconds(3f);
        Assert.Empty(_heard);
        // Neither "ended" nor "rewarded" may appear between the start and the close.
        Assert.Equal(["opened", "started", "closed"], seen);
        Assert.Equal(["Rewarded_video_Ads_Shown", "Rewarded_Video_Ads_Closed"], s.ReportedNames());
        Assert.True(s.Ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void A_video_that_fails_to_show_reports_shown_then_failed_and_calls_no_listener()
    {
        // The failure switch is set through the settings callback, which runs before the hub and
        // its ad client are built.
        using var s = new ServicesWorld(x => x.Ads.FailRewardedShows = true);
        s.World.Seconds(1.2f);
        Listen(p => _heard.Add(p));
        s.Hub.ShowIronsourceRewardedVideo("skip_level");
        // Longer than a whole video, so a payout that came late in spite of the failure would be
        // caught.
        s.World.Seconds(7f);
        Assert.Empty(_heard);
        Assert.Equal(SimulatedAdClient.AdKind.None, s.Ads.Showing);
        s.Flush();
        var events = s.Stored(EventAnalyticsClient.Client);
        // The shown report is sent even though the show fails, so a count of shown reports
        // includes failed attempts.
        Assert.Equal(["Rewarded_video_Ads_Shown", "Rewarded_Video_Ads_Failed"], events.Select(e => e.Name));
        Assert.Equal("skip_level", events[0]["attribute_2"]);
        Assert.Contains("failure simulated", (string)events[1]["attribute_2"]!);
        Assert.Empty(s.Stored(GameAnalyticsClient.Client));
    }

    [Fact]
    public void A_payout_with_nobody_listening_reports_only_the_rewards_added()
    {
        using var s = new ServicesWorld();
        // Calls the payout directly, with no video and no listener added by the test; both
        // analytics clients must still get their report.
        s.Hub.AddRewards("video_unlock_random");
        s.Flush();
        var e = Assert.Single(s.Stored(EventAnalyticsClient.Client));
        Assert.Equal(("Rewarded_Video_Ads_RewardsAdded", "Rewards Video Ads", "video_unlock_random"), (e.Name, e["attribute_1"], e["attribute_2"]));
        Assert.Single(s.Stored(GameAnalyticsClient.Client));
    }

    [Fact]
    public void Every_listener_hears_a_payout_in_order_and_only_the_prize_pop_up_acts_on_claim_prize()
    {
        using var s = new ServicesWorld();
        UIController ui = null!;
        s.World.Load(scene => ui = scene.CreateObject("HUD").AddBehaviour<UIController>(), "GameScene");
        // Gives a reload of GameScene a target, so that the IsDestroyed check below can tell
        // whether the HUD asked for one.
        s.Runtime.Scenes.Register("GameScene", _ => { });
        s.World.Frames(1); // the HUD subscribes when it starts
        // A starting value of 1 makes a change visible: if the HUD took this payout for its own,
        // the key would not be expected to stay at 1.
        s.Runtime.Prefs.SetInt(InterstitialKey, 1);
        var acted = new List<string>();
        // A store page and the prize pop-up, listening as those screens do.
        Listen(p => { _heard.Add("store " + p); if (p is "video_coins" or "video_unlock_random") acted.Add("store"); });
        // Sits between the two recording listeners on purpose. The prize listener after it must
        // still be called, so one exception may not end the round, and its message must reach the
        // log.
        Listen(_ => throw new InvalidOperationException("a broken listener"));
        Listen(p => { _heard.Add("prize " + p); if (p == "claim_prize") acted.Add("prize"); });

        s.Hub.AddRewards("claim_prize");
        s.World.Frames(2);

        Assert.Equal(["store claim_prize", "prize claim_prize"], _heard);
        Assert.Equal(["prize"], acted);
        // The HUD heard it too and left it alone: no skip, no reload.
        Assert.Equal(1, s.Runtime.Prefs.GetInt(InterstitialKey));
        Assert.False(ui.IsDestroyed);
        Assert.True(s.Runtime.Log.Contains("a broken listener"));
    }

    /// <summary>
    /// The last row is a placement without a caption of its own; it gets the general sentence, so
    /// the raw name does not reach the player.
    /// </summary>
    [Theory]
    [InlineData("skip_level", "Skip this level")]
    [InlineData("video_unlock_random", "Unlock a random character")]
    [InlineData("claim_prize", "Claim your prize")]
    [InlineData("video_coins", "Get free coins")]
    [InlineData("some_new_place", "Watch to earn a reward")]
    public void The_video_says_what_it_pays_for_never_the_placement_name(string placement, string caption)
    {
        using var s = new ServicesWorld();
        s.World.Seconds(1.2f);
        s.Hub.ShowIronsourceRewardedVideo(placement);
        s.World.Frames(1);
        Assert.Equal(caption, s.Ads.Overlay.Title);
        Assert.DoesNotContain(placement, s.Ads.Overlay.Title, StringComparison.Ordinal);
        // Closing early is enough here, since only the caption matters. The next video then needs
        // its 1.2 s to load before it can be shown.
        s.Click(s.Ads.Overlay.CloseButton);
        s.World.Frames(1);

        // A screen that knows the amount names it, for the next video of that placement.
        s.Ads.Overlay.SetCaption(placement, "Get 25 coins");
        s.World.Seconds(1.2f);
        s.Hub.ShowIronsourceRewardedVideo(placement);
        s.World.Frames(1);
        Assert.Equal("Get 25 coins", s.Ads.Overlay.Title);
    }
}
