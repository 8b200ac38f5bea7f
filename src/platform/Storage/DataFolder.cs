namespace Platform;

/// <summary>The persistent per-application data folder, where the save file, preferences, analytics and the log live.</summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"The data folder '{Path}' cannot be created: {e.Message}", e);
        }
        if (!IsWritable(Path)) throw new DataFolderException($"The data folder '{Path}' is not writable.");
    }

    /// <summary>Full path of the folder, without a trailing separator.</summary>
    public string Path { get; }

    /// <summary>The folder followed by a slash and the file name, as the platform reports paths.</summary>
    public string PathOf(string fileName) => Path + "/" + fileName;

    /// <summary>The command-line folder, else the one named by <paramref name="environmentVariable"/>, else
    /// <paramref name="appFolderName"/> in the desktop's per-user data folder.</summary>
    public static DataFolder Resolve(string? commandLine, string appFolderName, string environmentVariable,
        Func<string, string?>? env = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentVariable);
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine)) return new DataFolder(commandLine);
        var fromEnv = env(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return new DataFolder(fromEnv);
        var baseDir = DefaultBase(env) ?? throw new DataFolderException(
            $"No data folder can be found: set {environmentVariable}, pass --data-dir, or set HOME or XDG_DATA_HOME.");
        return new DataFolder(System.IO.Path.Combine(baseDir, appFolderName));
    }

    static string? DefaultBase(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
            return NonEmpty(env("LOCALAPPDATA")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
        var home = NonEmpty(env("HOME"));
        if (OperatingSystem.IsMacOS())
            return home == null ? null : System.IO.Path.Combine(home, "Library", "Application Support");
        var xdg = NonEmpty(env("XDG_DATA_HOME"));
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (xdg != null && System.IO.Path.IsPathRooted(xdg)) return xdg;
        return home == null ? null : System.IO.Path.Combine(home, ".local", "share");
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    static bool IsWritable(string dir)
    {
        var probe = System.IO.Path.Combine(dir, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public override string ToString() => Path;
}

public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);
