using BallotRoad.Platform;
using BallotRoad.Services;
using static BallotRoad.Services.MyPluginManager;

namespace BallotRoad.Tests.Services;

public sealed class HubTests
{
    [Fact]
    public void The_hub_initialises_once_a_moment_after_creation_and_outlives_scene_loads()
    {
        using var s = new ServicesWorld(initialise: false);
        s.Runtime.Prefs.SetInt(InterstitialKey, 1);
        s.World.Seconds(0.1f);
        Assert.False(s.Hub.IsInitialised);
        Assert.Equal(1, s.Runtime.Prefs.GetInt(InterstitialKey));
        Assert.True(s.Runtime.Screen.SleepAllowed);
        s.World.Seconds(0.1f);

        Assert.True(s.Hub.IsInitialised);
        Assert.Same(s.Hub, instance);
        Assert.Equal(0, s.Runtime.Prefs.GetInt(InterstitialKey));
        Assert.False(s.Runtime.Screen.SleepAllowed);
        Assert.Equal("b29ac0f3", s.Hub.IRONSRC_ID);
        Assert.Equal([AdFormat.RewardedVideo, AdFormat.Interstitial, AdFormat.Banner], s.Ads.InitializedFormats);
        Assert.False(s.Ads.AdaptersDebug);
        Assert.True(s.Runtime.Log.Contains("integration valid"));
        Assert.True(s.Runtime.Log.Contains("OnInitCompleteCalled  IsInitialized=True"));

        s.World.Seconds(1.2f);
        Assert.True(s.Ads.IsBannerVisible);
        var banner = s.Ads.Banner!.Panel.ScreenRect;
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
        s.Runtime.SetPaused(true);
        Assert.True(s.Ads.IsPaused);
        s.World.Seconds(5f);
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
        Assert.Equal("Unlocking…", popup.Transform.Children[0].SceneObject.GetBehaviour<BallotRoad.Platform.Label>()!.Text);
        s.World.Frames(1);
        Assert.True(s.Runtime.Input.IsPointerOverUI);
        s.Hub.TransactionLoader(false, "ignored");
        Assert.False(popup.ActiveSelf);
    }
}

public sealed class ServicesSettingsTests
{
    [Fact]
    public void The_shipped_settings_hold_the_keys_three_web_links_and_paired_reminders()
    {
        var s = ServicesSettings.Load(ServicesSettings.DefaultPath);
        Assert.Equal(("b29ac0f3", "c58e27a4"), (s.IRONSRC_ANDROID_ID, s.IRONSRC_IOS_ID));
        foreach (var url in new[] { s.PlayStoreUrl, s.TelegramUrl, s.FacebookPageUrl }) Assert.StartsWith("https://", url);
        Assert.NotEmpty(s.LOCAL_NOTIFICATION_HEADERS);
        Assert.Equal(s.LOCAL_NOTIFICATION_HEADERS.Length, s.LOCAL_NOTIFICATIONS.Length);
        Assert.NotEmpty(s.LOCAL_NOTIFICATION_TIME);
    }

    [Theory]
    [InlineData("{\"LOCAL_NOTIFICATION_TIMES\": [60]}", "unknown setting 'LOCAL_NOTIFICATION_TIMES'")]
    [InlineData("{\"links\": {\"telegram\": \"file:///etc/passwd\"}}", "links.telegram")]
    [InlineData("{\"LOCAL_NOTIFICATION_HEADERS\": [\"a\", \"b\"], \"LOCAL_NOTIFICATIONS\": [\"x\"]}", "every title needs its text")]
    [InlineData("{\"LOCAL_NOTIFICATION_TIME\": [60]}", "has no titles")]
    [InlineData("{\"LOCAL_NOTIFICATION_HEADERS\": [\"a\"], \"LOCAL_NOTIFICATIONS\": [\"x\"], \"LOCAL_NOTIFICATION_TIME\": [-5]}", "entry 0")]
    [InlineData("{\"IRONSRC_ANDROID_ID\": \" \"}", "needs an application key")]
    [InlineData("{\"simulatedAds\": {\"rewardedVideoSeconds\": 600}}", "0 to 60")]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{ \"IRONSRC_IOS_ID\": ", "not valid JSON")]
    public void A_broken_settings_file_is_refused_with_a_message_that_names_the_fault(string json, string says)
    {
        var e = Assert.Throws<ServicesSettingsException>(() => ServicesSettings.Parse(json));
        Assert.Contains("content/services/services.json", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_missing_settings_file_is_logged_and_the_hub_runs_on_defaults()
    {
        var log = new Log();
        var s = ServicesSettings.LoadOrDefaults(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".json"), log);
        Assert.Equal("b29ac0f3", s.IRONSRC_ANDROID_ID);
        Assert.Empty(s.LOCAL_NOTIFICATION_TIME);
        Assert.True(log.Contains("cannot be read"));
    }
}
