/*
 * Starts the game headless through WindowRun and judges it by its exit code, its stderr and the
 * files it leaves. Both tests hand their own GUID-named folder to the game as the data folder, and
 * Dispose deletes it after the test. One test holds the folder's lock while a second start is
 * tried; the other plants a leftover temporary file beside a save and looks at what remains after
 * a normal start.
 */
using Platform;

namespace BallotRoad.Tests.Hardening;

/// <summary>One game per data folder, and what a killed run left behind is cleaned at the next start.</summary>
public sealed class DataFolderGuardTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_with_an_error()
    {
        var folder = new DataFolder(_dir);
        using (DataFolderLock.Acquire(folder))
        {
            // The lock is checked inside this process first, so if the game run below misbehaves,
            // the lock class itself is already known to refuse a second holder.
            Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(folder));
            var (code, _, stderr) = WindowRun.Run(["--headless", "--frames", "5", "--data-dir", _dir], TimeSpan.FromSeconds(60), window: false);
            Assert.NotEqual(0, code);
            Assert.Contains("already running", stderr);
        }
        // Released with its holder, as a crash releases it.
        using (DataFolderLock.Acquire(folder)) { }
    }

    [Fact]
    public void A_start_removes_temporary_files_that_a_killed_run_left_and_keeps_everything_else()
    {
        Directory.CreateDirectory(_dir);
        // The name must contain AtomicFile.TempMarker, since the last assertion searches for that
        // marker.
        string orphan = Path.Combine(_dir, "ancsz.xml" + AtomicFile.TempMarker + "999999-0123456789abcdef");
        string keep = Path.Combine(_dir, "ancsz.xml");
        File.WriteAllText(orphan, "half a save");
        File.WriteAllText(keep, "not touched");
        var (code, _, stderr) = WindowRun.Run(["--headless", "--frames", "5", "--data-dir", _dir], TimeSpan.FromSeconds(60), window: false);
        Assert.True(code == 0, stderr);
        Assert.False(File.Exists(orphan));
        // The game may replace or rename the unreadable save while starting, so any file whose
        // name begins with the save's name counts as kept. The orphan matches that pattern too,
        // which is why its absence is asserted first.
        Assert.True(File.Exists(keep) || Directory.GetFiles(_dir, "ancsz.xml*").Length > 0);
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.TempMarker + "*"));
    }
}
