using System.Text.Json.Serialization;
using BallotRoad.Content;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The hub's designer data, read from content/services/services.json: the ad-mediation application keys, the three
/// outside links, the default reminders (titles, texts paired with them by index, delays in minutes), whether game
/// analytics starts, and how the built-in ad network behaves. Unknown keys are errors, so a misspelt setting is caught.
/// </summary>
public sealed class ServicesSettings
{
    public const string ContentPath = "services/services.json";
    /// <summary>A year: a reminder further away than that is a typing error.</summary>
    public const int MaxDelayMinutes = 525_600;

    public string IRONSRC_ANDROID_ID = "b29ac0f3";
    public string IRONSRC_IOS_ID = "c58e27a4";
    public string PlayStoreUrl = "";
    public string TelegramUrl = "";
    public string FacebookPageUrl = "";
    public string[] LOCAL_NOTIFICATION_HEADERS = [];
    public string[] LOCAL_NOTIFICATIONS = [];
    public int[] LOCAL_NOTIFICATION_TIME = [];
    public bool isGameAnalyticsEnabled = true;
    public SimulatedAdSettings Ads = new();

    /// <summary>The file shipped beside the executable.</summary>
    public static string DefaultPath => Path.Combine(GameApp.ContentRoot, "services", "services.json");

    /// <summary>Reads the settings; a broken file is logged and the built-in defaults are used, so the game still starts.</summary>
    public static ServicesSettings LoadOrDefaults(string path, Log log)
    {
        try { return Load(path); }
        catch (ContentException e)
        {
            log.Write($"{e.Message}. The services run on built-in defaults: no outside links and no reminders.");
            return new ServicesSettings();
        }
    }

    const string DisplayName = "content/" + ContentPath;
    /// <summary>More reminders than this would flood the player; more seconds than this is an ad no one waits out.</summary>
    public const int MaxReminders = 24;
    public const float MaxAdSeconds = 60f;

    public static ServicesSettings Load(string path) => Read(ContentFile.Load(path, DisplayName));

    public static ServicesSettings Parse(string json) => Read(ContentFile.Parse(json, DisplayName));

    static ServicesSettings Read(ContentFile f)
    {
        var file = f.Bind<SettingsFile>();
        var s = new ServicesSettings();
        s.IRONSRC_ANDROID_ID = Key(f, "IRONSRC_ANDROID_ID", file.AndroidId) ?? s.IRONSRC_ANDROID_ID;
        s.IRONSRC_IOS_ID = Key(f, "IRONSRC_IOS_ID", file.IosId) ?? s.IRONSRC_IOS_ID;
        if (file.Links is { } links)
        {
            s.PlayStoreUrl = Link(f, "links.playStore", links.PlayStore);
            s.TelegramUrl = Link(f, "links.telegram", links.Telegram);
            s.FacebookPageUrl = Link(f, "links.facebookPage", links.FacebookPage);
        }
        s.LOCAL_NOTIFICATION_HEADERS = Texts(f, "LOCAL_NOTIFICATION_HEADERS", file.Headers);
        s.LOCAL_NOTIFICATIONS = Texts(f, "LOCAL_NOTIFICATIONS", file.Texts);
        s.LOCAL_NOTIFICATION_TIME = [.. f.Count("LOCAL_NOTIFICATION_TIME", file.Times, 0, MaxReminders)];
        for (int i = 0; i < s.LOCAL_NOTIFICATION_TIME.Length; i++)
            f.Range($"LOCAL_NOTIFICATION_TIME[{i}]", s.LOCAL_NOTIFICATION_TIME[i], 0, MaxDelayMinutes);
        s.isGameAnalyticsEnabled = file.IsGameAnalyticsEnabled ?? s.isGameAnalyticsEnabled;
        if (file.SimulatedAds is { } ads)
        {
            var a = s.Ads;
            a.RewardedVideoSeconds = f.Range("simulatedAds.rewardedVideoSeconds", ads.RewardedVideoSeconds ?? a.RewardedVideoSeconds, 0, MaxAdSeconds);
            a.InterstitialSkipSeconds = f.Range("simulatedAds.interstitialSkipSeconds", ads.InterstitialSkipSeconds ?? a.InterstitialSkipSeconds, 0, MaxAdSeconds);
            a.LoadSeconds = f.Range("simulatedAds.loadSeconds", ads.LoadSeconds ?? a.LoadSeconds, 0, MaxAdSeconds);
            a.FailRewardedShows = ads.FailRewardedShows ?? a.FailRewardedShows;
            a.FailInterstitialLoads = ads.FailInterstitialLoads ?? a.FailInterstitialLoads;
            a.FailBannerLoads = ads.FailBannerLoads ?? a.FailBannerLoads;
        }
        f.Check(s.LOCAL_NOTIFICATIONS.Length >= s.LOCAL_NOTIFICATION_HEADERS.Length, "LOCAL_NOTIFICATIONS",
            $"has {s.LOCAL_NOTIFICATIONS.Length} texts for {s.LOCAL_NOTIFICATION_HEADERS.Length} titles; every title needs its text");
        f.Check(s.LOCAL_NOTIFICATION_TIME.Length == 0 || s.LOCAL_NOTIFICATION_HEADERS.Length > 0, "LOCAL_NOTIFICATION_TIME",
            $"asks for {s.LOCAL_NOTIFICATION_TIME.Length} reminders but LOCAL_NOTIFICATION_HEADERS has no titles");
        return s;
    }

    /// <summary>A key the file names must be a text that is not blank; one it leaves out keeps the default.</summary>
    static string? Key(ContentFile f, string field, string? value)
    {
        f.Check(value != null || f.LineOf(field) == null, field, "must be a text");
        if (value == null) return null;
        var k = value.Trim();
        f.Check(k.Length > 0, field, "is empty; the ad network needs an application key");
        return k;
    }

    static string Link(ContentFile f, string field, string? url)
    {
        f.Check(url != null || f.LineOf(field) == null, field, "must be a text");
        // Empty is a link this build does not have: it is not offered.
        if (string.IsNullOrEmpty(url)) return "";
        f.Check(WebAddress.TryNormalise(url, out _), field, $"'{url}' is not an http or https address");
        return url;
    }

    static string[] Texts(ContentFile f, string field, string?[]? list)
    {
        var texts = f.Count(field, list, 0, MaxReminders);
        for (int i = 0; i < texts.Count; i++)
            f.Check(!string.IsNullOrWhiteSpace(texts[i]), $"{field}[{i}]", "must be a text that is not empty");
        return [.. texts.Select(t => t!)];
    }

    /// <summary>The file as written; a field left out is null and keeps the built-in default.</summary>
    [ContentRecord("the services settings")]
    sealed class SettingsFile
    {
        [JsonPropertyName("IRONSRC_ANDROID_ID")] public string? AndroidId { get; init; }
        [JsonPropertyName("IRONSRC_IOS_ID")] public string? IosId { get; init; }
        public LinksFile? Links { get; init; }
        [JsonPropertyName("LOCAL_NOTIFICATION_HEADERS")] public string?[]? Headers { get; init; }
        [JsonPropertyName("LOCAL_NOTIFICATIONS")] public string?[]? Texts { get; init; }
        [JsonPropertyName("LOCAL_NOTIFICATION_TIME")] public int[]? Times { get; init; }
        [JsonPropertyName("isGameAnalyticsEnabled")] public bool? IsGameAnalyticsEnabled { get; init; }
        public AdsFile? SimulatedAds { get; init; }
    }

    [ContentRecord("the links")]
    sealed class LinksFile
    {
        public string? PlayStore { get; init; }
        public string? Telegram { get; init; }
        public string? FacebookPage { get; init; }
    }

    [ContentRecord("the simulated ads")]
    sealed class AdsFile
    {
        public float? RewardedVideoSeconds { get; init; }
        public float? InterstitialSkipSeconds { get; init; }
        public float? LoadSeconds { get; init; }
        public bool? FailRewardedShows { get; init; }
        public bool? FailInterstitialLoads { get; init; }
        public bool? FailBannerLoads { get; init; }
    }
}
