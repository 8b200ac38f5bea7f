using BallotRoad.Frame;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform;

namespace BallotRoad.Bench;

/// <summary>
/// One save-store getter and one setter, each beside a plain file operation on a file of the save's size measured in the
/// same run: a getter against a plain read, a setter (read, backup, atomic write) against a plain atomic write.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveStoreBench
{
    string _dir = "", _plainPath = "";
    byte[] _plainBytes = [];
    PrefsStateSaver _saver = null!;
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ballotroad-bench", Guid.NewGuid().ToString("N"));
        var data = new DataFolder(_dir);
        _saver = new PrefsStateSaver(data, new PreferenceStore(), "bench-device");
        _saver.SaveMyPrefs(new PrefsStateSaver.PrefsState
        {
            deviceId = "bench-device", prefs_cur_level = "12", prefs_cur_character = "3",
            prefs_chars_unlocked = "0,3,5,", prefs_coins = "1200", prefs_unlock_percentage = "40",
        });
        // A second save, so a backup exists as it does in play.
        _saver.SavePrefsCoins(1201);
        _plainBytes = File.ReadAllBytes(_saver.FilePath);
        _plainPath = data.PathOf("plain.bin");
        File.WriteAllBytes(_plainPath, _plainBytes);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public byte[] PlainRead() => File.ReadAllBytes(_plainPath);

    [Benchmark, BenchmarkCategory("read")]
    public int Getter() => _saver.GetPrefsCoins();

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public void PlainAtomicWrite() => AtomicFile.WriteAllBytes(_plainPath, _plainBytes);

    // Four-digit balances keep the file the same size as the baseline's.
    [Benchmark, BenchmarkCategory("write")]
    public void Setter() => _saver.SavePrefsCoins(1000 + (_n++ % 9000));
}
