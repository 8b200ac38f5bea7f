using BallotRoad.Services;
using Microsoft.Data.Sqlite;
using Platform;

namespace BallotRoad.Tests.Services;

/// <summary>A device clock that only moves when a test moves it.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>One analytics report as the database holds it.</summary>
public sealed record StoredEvent(long Id, string Client, string Name, IReadOnlyList<(string Key, object Value, string Type)> Params)
{
    public object? this[string key] => Params.FirstOrDefault(p => p.Key == key).Value;
    public string Keys => string.Join(",", Params.Select(p => p.Key));
}

/// <summary>A headless world with the services hub built as the boot scene builds it, from the shipped settings,
/// initialised (0.15 s have passed). Tests adjust the settings before the hub is built.</summary>
public sealed class ServicesWorld : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 5, 4, 9, 30, 0, TimeSpan.Zero);

    public ServicesWorld(Action<ServicesSettings>? adjust = null, string? dataDir = null, DeviceInfo? device = null, bool initialise = true, int width = 540, int height = 960)
    {
        World = new TestWorld(dataDir: dataDir, device: device, width: width, height: height);
        Settings = ServicesSettings.Load(ServicesSettings.DefaultPath);
        adjust?.Invoke(Settings);
        World.Load(s => Hub = ServicesBuilder.CreateHub(s, Settings, Clock), "Boot");
        if (initialise) World.Seconds(0.2f);
    }

    public TestWorld World { get; }
    public ServicesSettings Settings { get; }
    public ManualClock Clock { get; } = new(Start);
    public MyPluginManager Hub { get; private set; } = null!;
    public GameRuntime Runtime => World.Runtime;
    public SimulatedAdClient Ads => (SimulatedAdClient)Hub.adClient!;
    public NullPlatformServices Platform => (NullPlatformServices)Runtime.Platform;
    public string DatabasePath => Runtime.Data.PathOf(AnalyticsDatabase.FileName);

    /// <summary>Sends both clients' buffers to the database.</summary>
    public void Flush()
    {
        Hub.appMetricaScript!.client!.SendEventsBuffer();
        Hub.analyticsManager!.client!.Flush();
    }

    /// <summary>Every report in the database, oldest first; empty when there is no database yet.</summary>
    public List<StoredEvent> Stored(string? client = null)
    {
        var list = new List<StoredEvent>();
        if (!File.Exists(DatabasePath)) return list;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT e.id, e.client, e.name, p.key, p.value, p.type FROM events e LEFT JOIN params p ON p.event_id = e.id ORDER BY e.seq, p.position";
        using var r = cmd.ExecuteReader();
        StoredEvent? current = null;
        List<(string, object, string)>? ps = null;
        while (r.Read())
        {
            long id = r.GetInt64(0);
            if (current?.Id != id)
            {
                ps = new();
                current = new StoredEvent(id, r.GetString(1), r.GetString(2), ps);
                list.Add(current);
            }
            if (!r.IsDBNull(3)) ps!.Add((r.GetString(3), r.GetValue(4), r.GetString(5)));
        }
        return client == null ? list : list.Where(e => e.Client == client).ToList();
    }

    /// <summary>Event-analytics names after flushing, oldest first.</summary>
    public List<string> ReportedNames()
    {
        Flush();
        return Stored(EventAnalyticsClient.Client).Select(e => e.Name).ToList();
    }

    public void Click(Button b)
    {
        Runtime.Ui.LayoutNow();
        World.Input.Tap(b.ScreenCenter);
        World.Frames(1);
    }

    public void Dispose() => World.Dispose();
}
