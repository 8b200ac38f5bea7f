using System.Diagnostics;
using System.Globalization;
using BallotRoad.Frame;
using BallotRoad.Services;
using Platform;

namespace BallotRoad.Bench;

/// <summary>
/// <c>level-end-writes [--levels N]</c>: the main thread's cost of a won level's settlement writes (coins, the level
/// report and its send, the record preference, the prize meter, the level) and of the next level's start (its reads,
/// the coin save, the start report), written through at once and through the background queue, alternately in one run.
/// Between level ends the queue is left to finish, as the play between them does.
/// </summary>
public static class LevelEndWrites
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--levels");
        int levels = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 60;
        var through = new List<double>();
        var background = new List<double>();
        var settled = new List<double>();
        using var a = new World(background: false);
        using var b = new World(background: true);
        // Warm both up (JIT, SQLite, the cipher) before anything counts.
        for (int i = 0; i < 3; i++) { a.LevelEnd(); b.LevelEnd(); b.Runtime.Writes.Flush(); }
        for (int i = 0; i < levels; i++)
        {
            through.Add(a.LevelEnd());
            background.Add(b.LevelEnd());
            var wait = Stopwatch.StartNew();
            b.Runtime.Writes.Flush();
            settled.Add(wait.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(FormattableString.Invariant($"level end + next start, main thread, {levels} levels:"));
        Console.WriteLine(FormattableString.Invariant($"  written through   median {Median(through):F3} ms, 90th {Pct(through, 0.9):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  background queue  median {Median(background):F3} ms, 90th {Pct(background, 0.9):F3} ms  ({Median(background) / Median(through):F3}x)"));
        Console.WriteLine(FormattableString.Invariant($"  queue done after the calls: median {Median(settled):F3} ms more on the writer's thread"));
        return 0;
    }

    static double Median(List<double> v) => Pct(v, 0.5);

    static double Pct(List<double> v, double p)
    {
        var s = v.Order().ToArray();
        return s[Math.Min(s.Length - 1, (int)(p * s.Length))];
    }

    sealed class World : IDisposable
    {
        readonly string _dir;
        readonly HeadlessHost _host;
        readonly SaveGuard _saves;
        readonly EventAnalyticsClient _events;
        int _coins = 100, _level = 1;

        public World(bool background)
        {
            _dir = Path.Combine(Path.GetTempPath(), "ballotroad-bench", "level-end-" + Guid.NewGuid().ToString("N"));
            _host = new HeadlessHost(new RuntimeOptions
            {
                Data = new DataFolder(_dir), Seed = 1, Headless = true, BackgroundWrites = background,
                Device = new DeviceInfo(8192, "bench-device", PlatformKind.Headless),
            });
            _saves = SaveGuard.For(Runtime);
            var db = AnalyticsDatabase.For(Runtime, TimeProvider.System, 1);
            db.StartSession();
            _events = new EventAnalyticsClient(db, TimeProvider.System, Runtime.Log);
        }

        public GameRuntime Runtime => _host.Runtime;

        /// <summary>The calls a won level's end and the next level's start make, timed on this thread.</summary>
        public double LevelEnd()
        {
            var t = Stopwatch.StartNew();
            _coins += 7;
            _saves.Write(s => s.SavePrefsCoins(_coins));
            _events.ReportEvent("level_finish", [new("level", _level), new("result", "win"), new("time", 31), new("progress", 100)]);
            _events.SendEventsBuffer();
            _level++;
            Runtime.Prefs.SetString("levelRecord", "");
            _saves.Write(s => s.SaveUnlockPercentageValue((_level * 10 % 100).ToString(CultureInfo.InvariantCulture)));
            _saves.Write(s => s.SaveCurLevel(_level));
            // The next level's start.
            int level = int.Parse(_saves.Read(s => s.GetPrefsCurLevelValue(), "0"), CultureInfo.InvariantCulture);
            int coins = _saves.Read(s => s.GetPrefsCoins(), 0);
            _ = _saves.Read(s => s.GetPrefsCurCharacterIndex(), 0);
            if (level != _level || coins != _coins) throw new InvalidOperationException($"read level {level}, coins {coins}; wrote {_level}, {_coins}");
            _saves.Write(s => s.SavePrefsCoins(coins));
            _events.ReportEvent("level_start", [new("level", _level)]);
            _events.SendEventsBuffer();
            return t.Elapsed.TotalMilliseconds;
        }

        public void Dispose()
        {
            _host.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }
}
