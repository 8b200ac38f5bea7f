namespace Platform;

/// <summary>
/// One running game per data folder: two would each overwrite the other's progress. The lock is an advisory lock on an
/// open file, so the system releases it when the process ends, crash or not; the file itself means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";
    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock, or throws <see cref="DataFolderException"/> when another process holds it.</summary>
    public static DataFolderLock Acquire(DataFolder folder)
    {
        var path = folder.PathOf(FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e)
        {
            throw new DataFolderException($"The game is already running with the data folder '{folder.Path}'.", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException($"The data folder '{folder.Path}' cannot be locked: {e.Message}", e);
        }
    }

    /// <summary>
    /// Removes the temporary files of atomic writes that a killed process left behind. Only the lock holder calls this,
    /// so no other process can be writing here; files of this process are kept.
    /// </summary>
    public int RemoveOrphanTemporaries(DataFolder folder, Log? log = null)
    {
        int removed = 0;
        string mine = $".tmp-{Environment.ProcessId}-";
        foreach (var file in Directory.EnumerateFiles(folder.Path, "*" + AtomicFile.TempMarker + "*"))
        {
            if (Path.GetFileName(file).Contains(mine, StringComparison.Ordinal)) continue;
            try { File.Delete(file); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Write($"A temporary file could not be removed: {file} ({e.Message})"); }
        }
        if (removed > 0) log?.Write($"Removed {removed} temporary file(s) left by an earlier run.");
        return removed;
    }

    public void Dispose() => _file.Dispose();
}
