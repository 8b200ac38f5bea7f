/*
 * Checks the preference store, the log and the data-folder lookup against real files. The
 * constructor makes a randomly named folder under the system temp path and Dispose removes it;
 * xunit builds a new instance for each test case, so the cases share no files. The preference
 * tests change values through one store and read them back through a second one on the same path,
 * so a value that stayed in memory would be noticed.
 */
using Platform;

namespace BallotRoad.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
    public StorageTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException during clean-up is swallowed so that a file still in use does not turn a
    /// passed test into a failed one; other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Preferences_survive_a_restart_and_erase_all_clears_them()
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        var a = new PreferenceStore(path);
        a.SetInt("Game_Quality", 3);
        a.SetString("RZGS", "{\"levelSet\":2}");
        Assert.Equal(7, a.GetInt("missing", 7));
        // The first store is neither closed nor flushed before this one opens, so the setters must
        // have put their values on disk by the time they returned.
        var b = new PreferenceStore(path);
        Assert.Equal(3, b.GetInt("Game_Quality"));
        Assert.Equal("{\"levelSet\":2}", b.GetString("RZGS"));
        b.DeleteAll();
        Assert.Empty(new PreferenceStore(path).Keys);
        // No temporary file may be left beside the preference file once the writes are over.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp-*"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_preference_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = new Log();
        var p = new PreferenceStore(path, log);
        // The fallback 1 comes back because nothing was loaded. "[1,2,3]" is valid JSON but not an
        // object, so it counts as damaged too.
        Assert.Equal(1, p.GetInt("PREFS_AUDIO", 1));
        Assert.True(log.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        // The value written, 0, differs from the fallback 1, so reading 0 below proves that the
        // write reached the disk.
        p.SetInt("PREFS_AUDIO", 0);
        Assert.Equal(0, new PreferenceStore(path).GetInt("PREFS_AUDIO", 1));
    }

    [Theory]
    [InlineData("float 1e39")]
    [InlineData("float -1e39")]
    [InlineData("fifo")]
    [InlineData("2 MB")]
    [InlineData("folder")]
    public async Task A_hostile_preference_file_is_set_aside_at_once_and_every_later_write_succeeds(string hostile)
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        switch (hostile)
        {
            // 1e39 is beyond the largest float, about 3.4e38. The file also holds a sound
            // PREFS_AUDIO of 0, yet 1 is expected below: one bad value sets the whole file aside.
            case "float 1e39": File.WriteAllText(path, "{\"ints\":{\"PREFS_AUDIO\":0},\"floats\":{\"volume\":1e39}}"); break;
            case "float -1e39": File.WriteAllText(path, "{\"floats\":{\"volume\":-1e39}}"); break;
            case "fifo": await System.Diagnostics.Process.Start("mkfifo", path).WaitForExitAsync(); break;
            // 2 << 20 is 2,097,152 characters, so with the JSON around it the file is slightly
            // over 2 MB.
            case "2 MB": File.WriteAllText(path, "{\"strings\":{\"a\":\"" + new string('x', 2 << 20) + "\"}}"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var log = new Log();
        // A plain open of a FIFO would wait for a writer for ever.
        var p = await Task.Run(() => new PreferenceStore(path, log)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, p.GetInt("PREFS_AUDIO", 1));
        Assert.True(log.Contains("could not be read"));
        // Infinity has no JSON number form. Storing it must not spoil the two writes that follow,
        // the second of which replaces it with 0.5.
        p.SetFloat("volume", float.PositiveInfinity);
        p.SetInt("PREFS_AUDIO", 0);
        p.SetFloat("volume", 0.5f);
        var again = new PreferenceStore(path);
        Assert.Equal(0, again.GetInt("PREFS_AUDIO", 1));
        Assert.Equal(0.5f, again.GetFloat("volume"));
    }

    [Fact]
    public void A_log_on_a_full_disk_keeps_its_lines_in_memory_and_closes_without_an_error()
    {
        var log = new Log();
        // On Linux, /dev/full opens normally and then fails writes with "no space left", so the
        // failure comes on writing and not on opening.
        log.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) log.Write($"line {i}");
        Assert.True(log.FileFailed);
        Assert.True(log.Contains("line 2"));
        log.Dispose();
    }

    [Fact]
    public void The_data_folder_comes_from_the_command_line_then_the_environment_then_xdg()
    {
        var env = new Dictionary<string, string?>
        {
            ["BALLOTROAD_DATA_DIR"] = Path.Combine(_dir, "env"),
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg"),
            ["HOME"] = Path.Combine(_dir, "home"),
        };
        // The lookup reads the dictionary at call time, so setting an entry to null below acts as
        // an unset variable for the next ResolveData.
        string? Get(string k) => env.GetValueOrDefault(k);
        Assert.Equal(Path.Combine(_dir, "cli"), AppIdentity.ResolveData(Path.Combine(_dir, "cli"), Get).Path);
        Assert.Equal(Path.Combine(_dir, "env"), AppIdentity.ResolveData(null, Get).Path);
        env["BALLOTROAD_DATA_DIR"] = null;
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Path.Combine(_dir, "xdg", "BallotRoad"), AppIdentity.ResolveData(null, Get).Path);
            env["XDG_DATA_HOME"] = null;
            Assert.Equal(Path.Combine(_dir, "home", ".local", "share", "BallotRoad"), AppIdentity.ResolveData(null, Get).Path);
            env["HOME"] = null;
            var e = Assert.Throws<DataFolderException>(() => AppIdentity.ResolveData(null, Get));
            Assert.Contains("BALLOTROAD_DATA_DIR", e.Message);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_clear_error()
    {
        // An ordinary file stands where the parent folder should be, so creation fails whatever
        // rights the test runs with.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var e = Assert.Throws<DataFolderException>(() => new DataFolder(Path.Combine(file, "sub")));
        Assert.Contains("cannot be created", e.Message);
    }
}
