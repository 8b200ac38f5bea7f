using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Tests.Election;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Hardening;

/// <summary>
/// Each file the game reads — the save file, the preferences, the analytics database, the notification list and the
/// content files — truncated, zeroed, filled with random bytes or made unreadable: the game starts, says what happened,
/// keeps what it could keep, and plays a level to its end.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    public enum Damage { Truncated, Zeroed, Random, Unreadable }

    readonly string _content = Path.Combine(Path.GetTempPath(), "ballotroad-content-" + Guid.NewGuid().ToString("N"));

    public DamagedFileTests()
    {
        CopyDir(GameApp.DefaultContentRoot, _content);
        GameApp.ContentRoot = _content;
    }

    public void Dispose()
    {
        GameApp.ContentRoot = GameApp.DefaultContentRoot;
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static void Spoil(string path, Damage damage, int seed)
    {
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : new byte[64];
        switch (damage)
        {
            case Damage.Truncated: File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]); break;
            case Damage.Zeroed: File.WriteAllBytes(path, new byte[bytes.Length]); break;
            case Damage.Random:
                var noise = new byte[Math.Max(16, bytes.Length)];
                new Random(seed).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case Damage.Unreadable:
                // Permissions do not stop root, so the file's place is taken by a folder: no read of it can succeed.
                if (File.Exists(path)) File.Delete(path);
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>A data folder with progress in it: level 3 reached, coins earned, a quality chosen, analytics written.</summary>
    static TestWorld Played(string? dataDir = null)
    {
        var w = new TestWorld(seed: 21, dataDir: dataDir);
        ElectionStage.Open(w);
        WaitWired(w);
        RunBot(w, 3);
        return w;
    }

    static IEnumerable<object[]> Cases(params string[] files) =>
        from f in files from Damage d in Enum.GetValues<Damage>() select new object[] { f, d };

    public static IEnumerable<object[]> DataFiles => Cases("ancsz.xml", "preferences.json", "analytics.db", "notifications.json");

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void A_damaged_data_file_is_reported_and_play_goes_on(string file, Damage damage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-damage-" + Guid.NewGuid().ToString("N"));
        try
        {
            int level, coins;
            using (var before = Played(dir))
            {
                var saver = new PrefsStateSaver(before.Runtime);
                level = int.Parse(saver.GetPrefsCurLevelValue());
                coins = saver.GetPrefsCoins();
            }
            Spoil(Path.Combine(dir, file), damage, file.Length);

            using var w = new TestWorld(seed: 22, dataDir: dir);
            GameApp.Install(w.Runtime, ElectionMode.Mode);
            GameApp.Boot(w.Runtime);
            var lines = RunBot(w, 1);
            Assert.Single(lines);
            Assert.True(w.Runtime.Log.Recent.Any(l => l.Contains(file, StringComparison.Ordinal)), $"nothing in the log names {file}:\n{string.Join('\n', w.Runtime.Log.Recent.TakeLast(15))}");
            Assert.Equal(0, w.Runtime.Log.ErrorCount);
            // Progress lives in the save file. Its backup is the save before the last one, so damage to the save itself
            // may cost the last write (the level just won) but never more; damage elsewhere costs nothing.
            if (file == "ancsz.xml") Assert.InRange(lines[0].Level, level - 1, level);
            else
            {
                Assert.Equal(level, lines[0].Level);
                Assert.True(lines[0].Coins >= coins);
            }
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    public static IEnumerable<object[]> ContentFiles => Cases("levels/Election_0.json", "store/MetaStoreData.json", "services/services.json");

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void A_damaged_content_file_is_reported_and_play_goes_on(string file, Damage damage)
    {
        Spoil(Path.Combine(_content, file), damage, file.Length);
        using var w = new TestWorld(seed: 23);
        GameApp.Install(w.Runtime, ElectionMode.Mode);
        GameApp.Boot(w.Runtime);
        var lines = RunBot(w, 1);
        Assert.Single(lines);
        Assert.True(w.Runtime.Log.Recent.Any(l => l.Contains(Path.GetFileName(file), StringComparison.Ordinal)), $"nothing in the log names {file}:\n{string.Join('\n', w.Runtime.Log.Recent.TakeLast(15))}");
    }
}
