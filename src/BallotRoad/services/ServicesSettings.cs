using System.Text.Json;
using BallotRoad.Platform;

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
        catch (ServicesSettingsException e)
        {
            log.Write($"{e.Message} The services run on built-in defaults: no outside links and no reminders.");
            return new ServicesSettings();
        }
    }

    public static ServicesSettings Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServicesSettingsException($"content/{ContentPath}: cannot be read ({e.Message}).", e);
        }
        return Parse(text);
    }

    public static ServicesSettings Parse(string json)
    {
        const string src = "content/" + ContentPath;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ServicesSettingsException($"{src}: not valid JSON ({e.Message}).", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ServicesSettingsException($"{src}: the top level must be an object.");
            var s = new ServicesSettings();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "IRONSRC_ANDROID_ID": s.IRONSRC_ANDROID_ID = Key(p, src); break;
                    case "IRONSRC_IOS_ID": s.IRONSRC_IOS_ID = Key(p, src); break;
                    case "links": ReadLinks(p.Value, s, src); break;
                    case "LOCAL_NOTIFICATION_HEADERS": s.LOCAL_NOTIFICATION_HEADERS = Texts(p, src); break;
                    case "LOCAL_NOTIFICATIONS": s.LOCAL_NOTIFICATIONS = Texts(p, src); break;
                    case "LOCAL_NOTIFICATION_TIME": s.LOCAL_NOTIFICATION_TIME = Delays(p, src); break;
                    case "isGameAnalyticsEnabled": s.isGameAnalyticsEnabled = Bool(p, src); break;
                    case "simulatedAds": ReadAds(p.Value, s.Ads, src); break;
                    default: throw new ServicesSettingsException($"{src}: unknown setting '{p.Name}'.");
                }
            }
            if (s.LOCAL_NOTIFICATIONS.Length < s.LOCAL_NOTIFICATION_HEADERS.Length)
                throw new ServicesSettingsException($"{src}: LOCAL_NOTIFICATIONS has {s.LOCAL_NOTIFICATIONS.Length} texts for {s.LOCAL_NOTIFICATION_HEADERS.Length} titles; every title needs its text.");
            if (s.LOCAL_NOTIFICATION_TIME.Length > 0 && s.LOCAL_NOTIFICATION_HEADERS.Length == 0)
                throw new ServicesSettingsException($"{src}: LOCAL_NOTIFICATION_TIME asks for {s.LOCAL_NOTIFICATION_TIME.Length} reminders but LOCAL_NOTIFICATION_HEADERS has no titles.");
            return s;
        }
    }

    static void ReadLinks(JsonElement e, ServicesSettings s, string src)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ServicesSettingsException($"{src}: 'links' must be an object.");
        foreach (var p in e.EnumerateObject())
        {
            string url = Text(p, src, "links.");
            if (!WebAddress.TryNormalise(url, out _))
                throw new ServicesSettingsException($"{src}: links.{p.Name} '{url}' is not an http or https address.");
            switch (p.Name)
            {
                case "playStore": s.PlayStoreUrl = url; break;
                case "telegram": s.TelegramUrl = url; break;
                case "facebookPage": s.FacebookPageUrl = url; break;
                default: throw new ServicesSettingsException($"{src}: unknown link 'links.{p.Name}' (playStore, telegram, facebookPage).");
            }
        }
    }

    static void ReadAds(JsonElement e, SimulatedAdSettings a, string src)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ServicesSettingsException($"{src}: 'simulatedAds' must be an object.");
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "rewardedVideoSeconds": a.RewardedVideoSeconds = Seconds(p, src); break;
                case "interstitialSkipSeconds": a.InterstitialSkipSeconds = Seconds(p, src); break;
                case "loadSeconds": a.LoadSeconds = Seconds(p, src); break;
                case "failRewardedShows": a.FailRewardedShows = Bool(p, src, "simulatedAds."); break;
                case "failInterstitialLoads": a.FailInterstitialLoads = Bool(p, src, "simulatedAds."); break;
                case "failBannerLoads": a.FailBannerLoads = Bool(p, src, "simulatedAds."); break;
                default: throw new ServicesSettingsException($"{src}: unknown setting 'simulatedAds.{p.Name}'.");
            }
        }
    }

    static string Text(JsonProperty p, string src, string prefix = "")
    {
        if (p.Value.ValueKind != JsonValueKind.String) throw new ServicesSettingsException($"{src}: '{prefix}{p.Name}' must be a text.");
        return p.Value.GetString()!;
    }

    static string Key(JsonProperty p, string src)
    {
        var k = Text(p, src).Trim();
        if (k.Length == 0) throw new ServicesSettingsException($"{src}: '{p.Name}' is empty; the ad network needs an application key.");
        return k;
    }

    static bool Bool(JsonProperty p, string src, string prefix = "") => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ServicesSettingsException($"{src}: '{prefix}{p.Name}' must be true or false."),
    };

    static float Seconds(JsonProperty p, string src)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || v < 0 || v > 60)
            throw new ServicesSettingsException($"{src}: 'simulatedAds.{p.Name}' must be a number of seconds from 0 to 60.");
        return (float)v;
    }

    static string[] Texts(JsonProperty p, string src)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw new ServicesSettingsException($"{src}: '{p.Name}' must be a list of texts.");
        var list = new List<string>();
        int i = 0;
        foreach (var e in p.Value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                throw new ServicesSettingsException($"{src}: '{p.Name}' entry {i} must be a text that is not empty.");
            list.Add(e.GetString()!);
            i++;
        }
        return list.ToArray();
    }

    static int[] Delays(JsonProperty p, string src)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw new ServicesSettingsException($"{src}: '{p.Name}' must be a list of minutes.");
        var list = new List<int>();
        int i = 0;
        foreach (var e in p.Value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var m) || m < 0 || m > MaxDelayMinutes)
                throw new ServicesSettingsException($"{src}: '{p.Name}' entry {i} must be a whole number of minutes from 0 to {MaxDelayMinutes}.");
            list.Add(m);
            i++;
        }
        return list.ToArray();
    }
}
