/*
 * Starts the program from its command line and checks the exit code, the messages and the files it
 * leaves. Headless runs and command lines that must be refused call Program.Run inside the test
 * process, while runs that open a window go through WindowRun and are skipped where there is no
 * display. Tests that read error output swap the process-wide Console.Error for a writer and must
 * put it back.
 */
using Platform;

namespace BallotRoad.Tests.Frame;

public sealed class BootTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder name of its own. Nothing
    /// is created yet; the test or the program does that.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Also runs after tests that never made the folder: the DirectoryNotFoundException is an
    /// IOException and is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_headless_run_keeps_the_quality_choice_and_the_next_run_reuses_it()
    {
        Assert.Equal(0, Program.Run(["--headless", "--frames", "600", "--data-dir", _dir, "--seed", "5"]));
        var prefs = new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName));
        int quality = prefs.GetInt("Game_Quality");
        Assert.InRange(quality, 1, 3);
        Assert.Equal(0, Program.Run(["--headless", "--frames", "600", "--data-dir", _dir, "--seed", "6"]));
        var log = File.ReadAllText(Path.Combine(_dir, "ballotroad.log"));
        // The log is read after both runs, so a single match means that the quality was chosen
        // once and the second run took the stored one.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "chosen for .* MB of memory"));
        Assert.Equal(quality, new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName)).GetInt("Game_Quality"));
    }

    /// <summary>
    /// Many rows are a runnable command line plus one bad option, so that option alone has to cause
    /// the refusal. Others lack something: "--frames" has no value, and "--headless" does not say
    /// how long to run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, 64)]
    [InlineData(new[] { "--mode", "racing" }, 64)]
    [InlineData(new[] { "--headless" }, 64)]
    [InlineData(new[] { "--screenshot", "x.png" }, 64)]
    [InlineData(new[] { "--bogus" }, 64)]
    [InlineData(new[] { "--headless", "--frames", "5", "--data-dir", "" }, 64)]
    [InlineData(new[] { "--screenshot", "shot.jpg", "--frames", "5" }, 64)]
    [InlineData(new[] { "--screenshot", "/dev/full", "--frames", "5" }, 64)]
    [InlineData(new[] { "--headless", "--frames", "5", "--fixed-delta", "0" }, 64)]
    [InlineData(new[] { "--headless", "--frames", "5", "--fixed-delta", "0.5" }, 64)]
    [InlineData(new[] { "--headless", "--autoplay", "1", "--bot", "wild" }, 64)]
    [InlineData(new[] { "--headless", "--frames", "5", "--bot", "straight" }, 64)]
    [InlineData(new[] { "--report", "funnel.svg" }, 64)]
    [InlineData(new[] { "--headless", "--frames", "5", "--quality", "ultra" }, 64)]
    [InlineData(new[] { "--headless", "--frames", "5", "--render-scale", "0.4" }, 64)]
    [InlineData(new[] { "--headless", "--frames", "5", "--render-scale", "1.5" }, 64)]
    public void Bad_command_lines_say_what_is_wrong_and_exit_non_zero(string[] args, int code)
    {
        var err = new StringWriter();
        // Kept for the finally block, which restores it even when the assertion throws; otherwise
        // later tests would write their errors into this writer.
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(code, Program.Run(args)); }
        finally { Console.SetError(old); }
        Assert.NotEmpty(err.ToString().Trim());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_had_is_a_clear_error()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "file");
        // A plain file now stands where the parent folder would have to be, so "sub" cannot be
        // created below it.
        File.WriteAllText(file, "");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(73, Program.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(file, "sub")])); }
        finally { Console.SetError(old); }
        Assert.Contains("cannot be created", err.ToString());
    }

    [SkippableTheory]
    [InlineData("/proc/no-such-folder/shot.png")]
    [InlineData("a folder.png")]
    public void A_screenshot_that_cannot_be_saved_exits_non_zero_and_says_why(string target)
    {
        Skip.IfNot(WindowRun.Available(), "no display and no Xvfb here");
        Directory.CreateDirectory(_dir);
        // Makes a folder with the picture's name, so that no file can be written there. The
        // assignment inside the call also turns target into the full path passed on below; the
        // /proc path is used as it is.
        if (!target.StartsWith('/')) Directory.CreateDirectory(target = Path.Combine(_dir, target));
        var (code, _, stderr) = WindowRun.Run(["--screenshot", target, "--frames", "3", "--data-dir", Path.Combine(_dir, "data")], TimeSpan.FromSeconds(90));
        Assert.NotEqual(0, code);
        Assert.Contains("screenshot could not be saved", stderr);
    }

    [SkippableFact]
    public void The_window_opens_on_the_title_and_saves_a_screenshot()
    {
        Skip.IfNot(WindowRun.Available(), "no display and no Xvfb here");
        var (png, _, log) = WindowRun.Screenshot("boot-title", 90, _dir);
        var pic = WindowRun.Load(png);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 200, "the picture looks blank");
        // The white title letters sit in the upper middle; the green loading bar near the bottom.
        Assert.True(pic.Share(c => c.R > 230 && c.G > 230 && c.B > 230, 0.15f, 0.22f, 0.85f, 0.42f) > 0.15f);
        // The four fractions bound the region as left, top, right and bottom, measured from the
        // top: here the strip from 82% to 88% of the height, more than a fifth of which must be
        // green.
        Assert.True(pic.Share(c => c.G > 150 && c.R < 120 && c.B < 140, 0.2f, 0.82f, 0.8f, 0.88f) > 0.2f);
        Assert.DoesNotContain("Exception", log);
        // The splash is the first frame, drawn before the title scene's own.
        int splash = log.IndexOf("First frame drawn", StringComparison.Ordinal), scene = log.IndexOf("First scene frame drawn", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. Asking for splash >= 0 and scene > splash therefore
        // demands both lines as well as their order.
        Assert.True(splash >= 0 && scene > splash, log);
    }
}
