using BallotRoad.Services;
using Platform;
using static BallotRoad.Services.MyPluginManager;

namespace BallotRoad.Tests.Services;

public sealed class InterstitialTests
{
    [Fact]
    public void Asking_with_none_loaded_still_reports_shown_with_no_parameters_and_a_failed_load_is_not_retried()
    {
        using var s = new ServicesWorld(x => x.Ads.FailInterstitialLoads = true);
        s.World.Seconds(3f);
        Assert.False(s.Ads.IsInterstitialReady());
        s.Hub.ShowIronsourceInterstitialAd();
        s.World.Seconds(5f);
        Assert.Equal(SimulatedAdClient.AdKind.None, s.Ads.Showing);
        Assert.True(s.Runtime.Log.Contains("No interstitial was ready"));
        Assert.False(s.Ads.IsInterstitialLoading);
        s.Flush();
        var e = Assert.Single(s.Stored(EventAnalyticsClient.Client));
        Assert.Equal(("Interstitial_Ads_Shown", ""), (e.Name, e.Keys));
    }

    [Fact]
    public void A_loaded_interstitial_blocks_the_game_closes_only_after_its_wait_and_the_next_one_loads()
    {
        using var s = new ServicesWorld();
        var seen = new List<string>();
        s.Ads.InterstitialAdOpened += () => seen.Add("opened");
        s.Ads.InterstitialAdShowSucceeded += () => seen.Add("succeeded");
        s.Ads.InterstitialAdClicked += () => seen.Add("clicked");
        s.Ads.InterstitialAdClosed += () => seen.Add("closed");
        s.World.Seconds(1.2f);
        Assert.True(s.Ads.IsInterstitialReady());

        s.Hub.ShowIronsourceInterstitialAd();
        s.World.Frames(2);
        Assert.True(s.Runtime.Input.IsPointerOverUI);
        Assert.False(s.Ads.IsInterstitialReady());
        Assert.False(s.Ads.Overlay.CloseButton.SceneObject.ActiveInHierarchy);
        s.World.Input.TapKey(Key.Escape);
        s.World.Seconds(1f);
        Assert.Equal(SimulatedAdClient.AdKind.Interstitial, s.Ads.Showing);
        s.Ads.ClickCreative();
        s.World.Seconds(2.2f);
        s.Click(s.Ads.Overlay.CloseButton);
        s.World.Frames(1);
        Assert.Equal(SimulatedAdClient.AdKind.None, s.Ads.Showing);
        Assert.Equal(["opened", "succeeded", "clicked", "closed"], seen);
        s.World.Seconds(1.2f);
        Assert.True(s.Ads.IsInterstitialReady(), "the hub loads the next interstitial after one closes");
        Assert.Equal(["Interstitial_Ads_Shown", "Interstitial_Ads_Closed"], s.ReportedNames());
    }

    [Fact]
    public void One_that_cannot_show_over_a_video_reports_failed_and_is_still_ready_afterwards()
    {
        using var s = new ServicesWorld();
        s.World.Seconds(1.2f);
        s.Hub.ShowIronsourceRewardedVideo("skip_level");
        s.World.Frames(1);
        s.Hub.ShowIronsourceInterstitialAd();
        s.World.Frames(2);
        Assert.Equal(SimulatedAdClient.AdKind.RewardedVideo, s.Ads.Showing);
        Assert.Equal(["Rewarded_video_Ads_Shown", "Interstitial_Ads_Shown", "Interstitial_Ads_Failed"], s.ReportedNames());
        Assert.True(s.Ads.IsInterstitialReady());
    }

    [Fact]
    public void Game_scene_starts_show_one_interstitial_per_counter_past_its_threshold_from_level_3_once_asked_for()
    {
        using var s = new ServicesWorld();
        ElectionStage.Register(s.Runtime);
        s.World.Seconds(1.2f);
        var hub = s.Hub;
        int shown = 0;
        s.Ads.InterstitialAdOpened += () => shown++;

        // (level, wins, losses, INTERSTITIAL_NOW) → interstitials asked for, counters after
        (int Level, int Wins, int Losses, int Now, int Asked, int WinsAfter, int LossesAfter)[] starts =
        [
            (3, 2, 0, 0, 0, 2, 0),   // the first start of a run: the hub's initialisation cleared the flag
            (3, 1, 2, 1, 0, 1, 2),   // neither counter past its threshold
            (3, 2, 2, 1, 1, 0, 2),   // the second win since the last one
            (2, 5, 5, 1, 0, 5, 5),   // below level 3 nothing shows
            (4, 0, 3, 1, 1, 0, 0),   // the third loss
            (7, 2, 3, 1, 2, 0, 0),   // both at once: two asked for, one can show
        ];
        int reported = 0;
        foreach (var st in starts)
        {
            if (s.Ads.Showing != SimulatedAdClient.AdKind.None) { s.World.Seconds(3.1f); s.Ads.Close(); }
            s.World.Seconds(1.2f); // the next interstitial loads
            hub.contWinCount = st.Wins;
            hub.contLoseCount = st.Losses;
            if (st.Now != 0) s.Runtime.Prefs.SetInt(InterstitialKey, st.Now);
            int before = shown;
            ElectionStage.Open(s, st.Level);
            s.World.Frames(2);
            var names = s.ReportedNames();
            int asked = names.Count(n => n == "Interstitial_Ads_Shown") - reported;
            reported += asked;
            Assert.True(st.Asked == asked, $"level {st.Level}, {st.Wins} wins, {st.Losses} losses: {asked} asked for, not {st.Asked}");
            Assert.Equal(Math.Min(1, st.Asked), shown - before);
            Assert.Equal((st.WinsAfter, st.LossesAfter), (hub.contWinCount, hub.contLoseCount));
        }
    }

    [Fact]
    public void A_press_on_the_banner_opens_its_page_over_the_game_and_leaving_from_there_is_reported()
    {
        using var s = new ServicesWorld();
        var seen = new List<string>();
        s.Ads.BannerAdClicked += () => seen.Add("clicked");
        s.Ads.BannerAdScreenPresented += () => seen.Add("presented");
        s.Ads.BannerAdScreenDismissed += () => seen.Add("dismissed");
        s.Ads.BannerAdLeftApplication += () => seen.Add("left");
        s.World.Seconds(1.2f);
        Assert.True(s.Ads.IsBannerVisible);
        s.Runtime.Ui.LayoutNow();
        s.World.Input.Tap(s.Ads.Banner!.Panel.ScreenCenter);
        s.World.Frames(2);
        Assert.Equal(SimulatedAdClient.AdKind.BannerLanding, s.Ads.Showing);
        s.Runtime.SetPaused(true);
        s.Runtime.SetPaused(false);
        s.Click(s.Ads.Overlay.CloseButton);
        s.World.Frames(1);
        Assert.Equal(["clicked", "presented", "left", "dismissed"], seen);
        Assert.Empty(s.ReportedNames());
    }
}
