using System.Diagnostics;
using Raylib_cs;

namespace BallotRoad.Tests;

/// <summary>
/// Runs the real game in a window (under its own Xvfb when there is no display) and hands back the screenshot it saved.
/// Screenshots go to out/screens/ at the repository root, for a person to look at; they are never committed.
/// </summary>
public static class WindowRun
{
    public static string ScreensDir
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "BallotRoad.slnx"))) dir = Path.GetDirectoryName(dir);
            var screens = Path.Combine(dir ?? Path.GetTempPath(), "out", "screens");
            Directory.CreateDirectory(screens);
            return screens;
        }
    }

    /// <summary>Game seconds per frame of a window run that counts frames.</summary>
    public const string FrameStep = "0.0166667";

    /// <summary>True when a window can be opened here; in CI a missing display is a failure, not a skip.</summary>
    public static bool Available()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return true;
        bool have = File.Exists("/usr/bin/xvfb-run") || File.Exists("/usr/local/bin/xvfb-run");
        if (!have && Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("Window tests need Xvfb (xvfb-run) in CI; .ci/run installs it.");
        return have;
    }

    /// <summary>Runs the game with <paramref name="args"/> plus a screenshot after <paramref name="frames"/> frames; returns the PNG path.</summary>
    public static (string Png, string Stdout, string Log) Screenshot(string name, int frames, string dataDir, params string[] args)
    {
        var png = Path.Combine(ScreensDir, name + ".png");
        if (File.Exists(png)) File.Delete(png);
        var all = new List<string> { "--screenshot", png, "--frames", frames.ToString(), "--data-dir", dataDir };
        // The shot is taken at a frame count: frames of fixed game time make it show the same moment on a loaded machine.
        if (!args.Contains("--fixed-delta")) all.AddRange(["--fixed-delta", FrameStep]);
        all.AddRange(args);
        var (code, stdout, stderr) = Run(all, TimeSpan.FromMinutes(3));
        var logPath = Path.Combine(dataDir, "ballotroad.log");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        Assert.True(code == 0, $"the game exited with {code}\n{stderr}\n{log}");
        Assert.True(File.Exists(png), $"no screenshot was written\n{stderr}");
        return (png, stdout, log);
    }

    /// <summary>Runs the built game as a process; windowed runs go through xvfb-run when there is no display.</summary>
    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> gameArgs, TimeSpan timeout, bool window = true)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "BallotRoad.dll");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!window || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(game);
        }
        else
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1200x24", "dotnet", game }) psi.ArgumentList.Add(a);
        }
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A loose look at a picture: the share of pixels near a colour inside a region (fractions of the image, from the top left).</summary>
    public static Picture Load(string png) => new(png);

    public sealed class Picture
    {
        readonly byte[] _rgba;
        public int Width { get; }
        public int Height { get; }

        public unsafe Picture(string png)
        {
            var image = Raylib.LoadImage(png);
            try
            {
                Width = image.Width; Height = image.Height;
                var colors = Raylib.LoadImageColors(image);
                _rgba = new byte[Width * Height * 4];
                new ReadOnlySpan<byte>(colors, _rgba.Length).CopyTo(_rgba);
                Raylib.UnloadImageColors(colors);
            }
            finally { Raylib.UnloadImage(image); }
        }

        public (byte R, byte G, byte B) At(int x, int y) { int i = (y * Width + x) * 4; return (_rgba[i], _rgba[i + 1], _rgba[i + 2]); }

        /// <summary>How many distinct colours (in coarse 32-level bins) the region holds: a blank window has one or two.</summary>
        public int DistinctColours(float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
        {
            var set = new HashSet<int>();
            foreach (var (r, g, b) in Pixels(x0, y0, x1, y1)) set.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            return set.Count;
        }

        public float Share(Func<(byte R, byte G, byte B), bool> test, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
        {
            int n = 0, hit = 0;
            foreach (var c in Pixels(x0, y0, x1, y1)) { n++; if (test(c)) hit++; }
            return n == 0 ? 0 : (float)hit / n;
        }

        IEnumerable<(byte, byte, byte)> Pixels(float x0, float y0, float x1, float y1)
        {
            for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y += 2)
                for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x += 2)
                    yield return At(x, y);
        }
    }
}
