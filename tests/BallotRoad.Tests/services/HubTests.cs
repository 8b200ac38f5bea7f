/*
 * Checks the services hub in a simulated world and the settings it is configured from. The hub
 * tests advance the world's clock by seconds or frames and then read the hub, the simulated ads,
 * the preferences and the log, so the waits between assertions are part of what is tested. The hub
 * is also reached through a static instance, which has to stay the same object across scene loads.
 * The settings tests need no world: they load the shipped file, parse faulty JSON, and fall back
 * to defaults when the file is missing.
 */
using BallotRoad.Content;
using BallotRoad.Services;
using Platform;
using static BallotRoad.Services.MyPluginManager;

namespace BallotRoad.Tests.Services;

public sealed class HubTests
{
    [Fact]
    public void The_hub_initialises_once_a_moment_after_creation_and_outlives_scene_loads()
    {
        // Creation and initialisation are kept apart here so that the state before the hub starts
        // can be observed.
        using var s = new ServicesWorld(initialise: false);
        // Seeded with 1 so that the 0 read later shows that initialisation reset it.
        s.Runtime.Prefs.SetInt(InterstitialKey, 1);
        s.World.Seconds(0.1f);
        Assert.False(s.Hub.IsInitialised);
        Assert.Equal(1, s.Runtime.Prefs.GetInt(InterstitialKey));
        Assert.True(s.Runtime.Screen.SleepAllowed);
        // The two waits bracket the delay: nothing has happened after 0.1 s, and the hub is up
        // after about 0.2 s.
        s.World.Seconds(0.1f);

        Assert.True(s.Hub.IsInitialised);
        Assert.Same(s.Hub, instance);
        Assert.Equal(0, s.Runtime.Prefs.GetInt(InterstitialKey));
        Assert.False(s.Runtime.Screen.SleepAllowed);
        Assert.Equal("b29ac0f3", s.Hub.IRONSRC_ID);
        // The comparison includes order, so initialising the same formats in another sequence
        // fails.
        Assert.Equal([AdFormat.RewardedVideo, AdFormat.Interstitial, AdFormat.Banner], s.Ads.InitializedFormats);
        Assert.False(s.Ads.AdaptersDebug);
        Assert.True(s.Runtime.Log.Contains("integration valid"));
        Assert.True(s.Runtime.Log.Contains("OnInitCompleteCalled  IsInitialized=True"));

        s.World.Seconds(1.2f);
        Assert.True(s.Ads.IsBannerVisible);
        var banner = s.Ads.Banner!.Panel.ScreenRect;
        // Half a unit of slack is allowed at the bottom edge, and the height must stay under 7% of
        // the screen: on a screen 1000 high, below 70.
        Assert.True(banner.YMin <= 0.5f && banner.Height < s.Runtime.Screen.Height * 0.07f, $"the banner sits small at the bottom: {banner}");

        s.World.Load(scene => scene.CreateObject("Other"), "GameScene");
        s.World.Frames(1);
        Assert.Same(s.Hub, instance);
        Assert.False(s.Hub.IsDestroyed);
        Assert.True(s.Ads.IsBannerVisible);

        // A second hub leaves the first in place.
        s.World.Load(scene => ServicesBuilder.CreateHub(scene, s.Settings, s.Clock), "Boot again");
        Assert.Same(s.Hub, instance);
    }

    [Fact]
    public void An_iPhone_uses_its_own_key_and_a_pause_holds_a_playing_video()
    {
        using var s = new ServicesWorld(device: new DeviceInfo(4096, "phone", PlatformKind.IPhone));
        Assert.Equal("c58e27a4", s.Hub.IRONSRC_ID);
        s.World.Seconds(1.2f);
        s.Hub.ShowIronsourceRewardedVideo("video_coins");
        s.World.Seconds(2f);
        // Pausing goes through the runtime, not the ads object, so this also covers the hub
        // passing the pause on.
        s.Runtime.SetPaused(true);
        Assert.True(s.Ads.IsPaused);
        s.World.Seconds(5f);
        // By now 7 s have passed since the video was requested but only 2 s of them unpaused. The
        // reward arrives below after 2 + 3.1 = 5.1 unpaused seconds, so a video that ran on
        // through the pause would already have earned it here.
        Assert.False(s.Ads.RewardEarned);
        s.Runtime.SetPaused(false);
        Assert.False(s.Ads.IsPaused);
        s.World.Seconds(3.1f);
        Assert.True(s.Ads.RewardEarned);
    }

    [Fact]
    public void The_loading_pop_up_shows_its_text_on_its_first_child_and_hides()
    {
        using var s = new ServicesWorld();
        var popup = s.Hub.obj_CommonLoadingPopUp!;
        s.Hub.TransactionLoader(true, "Unlocking…");
        Assert.True(popup.ActiveSelf);
        // The label is looked up on child 0, so putting another child first in the pop-up breaks
        // this.
        Assert.Equal("Unlocking…", popup.Transform.Children[0].SceneObject.GetBehaviour<global::Platform.Label>()!.Text);
        s.World.Frames(1);
        Assert.True(s.Runtime.Input.IsPointerOverUI);
        s.Hub.TransactionLoader(false, "ignored");
        Assert.False(popup.ActiveSelf);
    }
}

public sealed class ServicesSettingsTests
{
    [Fact]
    public void The_shipped_settings_hold_the_keys_and_paired_reminders()
    {
        var s = ServicesSettings.Load(ServicesSettings.DefaultPath);
        Assert.Equal(("b29ac0f3", "c58e27a4"), (s.IRONSRC_ANDROID_ID, s.IRONSRC_IOS_ID));
        Assert.NotEmpty(s.LOCAL_NOTIFICATION_HEADERS);
        // Titles and texts are matched by position, so the two arrays must be equally long.
        Assert.Equal(s.LOCAL_NOTIFICATION_HEADERS.Length, s.LOCAL_NOTIFICATIONS.Length);
        Assert.NotEmpty(s.LOCAL_NOTIFICATION_TIME);
    }

    /// <summary>
    /// Each case is meant to reach one particular check, so its other fields are valid: the -5 and
    /// 25-entry cases carry a matching title and text, which keeps the pairing check from answering
    /// first.
    /// </summary>
    [Theory]
    [InlineData("{\"LOCAL_NOTIFICATION_TIMES\": [60]}", "line 1, LOCAL_NOTIFICATION_TIMES: is not a field of the services settings")]
    [InlineData("{\"links\": {\"telegram\": \"file:///etc/passwd\"}}", "line 1, links.telegram: 'file:///etc/passwd' is not an http or https address")]
    [InlineData("{\"LOCAL_NOTIFICATION_HEADERS\": [\"a\", \"b\"], \"LOCAL_NOTIFICATIONS\": [\"x\"]}", "LOCAL_NOTIFICATIONS: has 1 texts for 2 titles; every title needs its text")]
    [InlineData("{\"LOCAL_NOTIFICATION_TIME\": [60]}", "LOCAL_NOTIFICATION_TIME: asks for 1 reminders but LOCAL_NOTIFICATION_HEADERS has no titles")]
    [InlineData("{\"LOCAL_NOTIFICATION_HEADERS\": [\"a\"], \"LOCAL_NOTIFICATIONS\": [\"x\"], \"LOCAL_NOTIFICATION_TIME\": [-5]}", "LOCAL_NOTIFICATION_TIME[0]: must be from 0 to 525600, not -5")]
    [InlineData("{\"IRONSRC_ANDROID_ID\": \" \"}", "IRONSRC_ANDROID_ID: is empty; the ad network needs an application key")]
    [InlineData("{\"simulatedAds\": {\"rewardedVideoSeconds\": 600}}", "simulatedAds.rewardedVideoSeconds: must be from 0 to 60, not 600")]
    [InlineData("[1, 2]", "the top level has the wrong kind of value; it holds a record in { }")]
    [InlineData("{ \"IRONSRC_IOS_ID\": ", "line 1: is not valid JSON")]
    // Values far past anything a designer means.
    [InlineData("{\"LOCAL_NOTIFICATION_HEADERS\": [\"a\"], \"LOCAL_NOTIFICATIONS\": [\"x\"], \"LOCAL_NOTIFICATION_TIME\": [1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25]}", "LOCAL_NOTIFICATION_TIME: must hold from 0 to 24 entries, not 25")]
    [InlineData("{\"simulatedAds\": {\"loadSeconds\": -1}}", "simulatedAds.loadSeconds: must be from 0 to 60, not -1")]
    [InlineData("{\"isGameAnalyticsEnabled\": \"yes\"}", "isGameAnalyticsEnabled: has the wrong kind of value; it holds true or false")]
    public void A_broken_settings_file_is_refused_with_a_message_that_names_the_fault(string json, string says)
    {
        // Requires exactly ContentException; a raw JSON parser exception, or even a derived type,
        // fails the test.
        var e = Assert.Throws<ContentException>(() => ServicesSettings.Parse(json));
        // Parse gets no path, yet the message must name the settings file. The inputs are
        // single-line, so the reported line is 1 even for faults whose expected text omits it.
        Assert.StartsWith("content/services/services.json, line 1", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_missing_settings_file_is_logged_and_the_hub_runs_on_defaults()
    {
        var log = new Log();
        // A fresh GUID as the file name makes the path one that does not exist.
        var s = ServicesSettings.LoadOrDefaults(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".json"), log);
        Assert.Equal("b29ac0f3", s.IRONSRC_ANDROID_ID);
        // The shipped file has reminder times, so an empty list shows that these values are the
        // built-in defaults.
        Assert.Empty(s.LOCAL_NOTIFICATION_TIME);
        Assert.True(log.Contains("is missing"));
    }
}
