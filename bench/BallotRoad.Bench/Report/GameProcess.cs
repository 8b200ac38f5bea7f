using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BallotRoad.Bench.Report;

/// <summary>Runs the built game (or this benchmark's bare window) as a child process and reads the figures it logs.</summary>
public static class GameProcess
{
    /// <summary>The game measured: this benchmark's own build of it, or a folder given with <c>report --game DIR</c>
    /// (a publish, as players run it).</summary>
    public static string GameDll => Path.Combine(GameDir ?? AppContext.BaseDirectory, "BallotRoad.dll");
    public static string? GameDir { get; set; }
    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "BallotRoad.Bench.dll");

    public static bool HasDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };

    public sealed record Run(int ExitCode, string Stdout, string Stderr, string Log, TimeSpan Wall);

    /// <summary>Runs a program under the dotnet host; windowed runs go through xvfb-run when there is no display.</summary>
    public static Run Start(string dll, IEnumerable<string> args, string dataDir, bool window, TimeSpan timeout)
    {
        Directory.CreateDirectory(dataDir);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && !HasDisplay)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish within {timeout}");
        }
        p.WaitForExit();
        var logPath = Path.Combine(dataDir, "ballotroad.log");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        return new Run(p.ExitCode, stdout.Result, stderr.Result, log, sw.Elapsed);
    }

    /// <summary>The last number the log gives for <paramref name="pattern"/> (a regex with one captured number).</summary>
    public static double Number(string log, string pattern)
    {
        var m = Regex.Matches(log, pattern);
        if (m.Count == 0) throw new InvalidDataException($"the log has no line matching /{pattern}/");
        return double.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public static string TempDir(string what) => Path.Combine(Path.GetTempPath(), "ballotroad-bench", what + "-" + Guid.NewGuid().ToString("N")[..8]);
}
