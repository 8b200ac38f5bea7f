using System.Text;

namespace Platform;

/// <summary>Plain diagnostic lines, to a file in the data folder and to any listeners; never shown to the player.</summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;
    readonly List<string> _recent = new();
    public int MaxRecent { get; set; } = 2000;
    /// <summary>Echo lines to standard error (off in headless bot runs so standard output stays clean).</summary>
    public bool EchoToConsole { get; set; }
    public event Action<string>? LineWritten;
    public int ErrorCount { get; private set; }
    public string? FilePath { get; private set; }

    /// <summary>A log grown past this is moved to "&lt;name&gt;.old" when the next run opens it, so it never fills the disk.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            FilePath = path;
            try
            {
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
            }
            catch (IOException) { /* another run may hold it; appending is still fine */ }
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > MaxRecent) _recent.RemoveRange(0, _recent.Count - MaxRecent);
            try { _file?.WriteLine(line); }
            catch (IOException) { DropFile(); }
            if (EchoToConsole) Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>An exception that ended a callback.</summary>
    public void Exception(string where, Exception e)
    {
        ErrorCount++;
        Write($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public bool Contains(string text)
    {
        lock (_gate) return _recent.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>True once a write to the file failed (a full disk): lines are then kept in memory only.</summary>
    public bool FileFailed { get; private set; }

    // A full disk must not stop the game, nor its exit: the writer still holds the unwritten line and would
    // throw again on every flush, so it is let go.
    void DropFile()
    {
        FileFailed = true;
        var file = _file;
        _file = null;
        try { file?.Dispose(); } catch (IOException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { FileFailed = true; }
            _file = null;
        }
    }
}
