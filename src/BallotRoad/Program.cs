/*
 * Parses the command line, prepares the data folder and log, runs the game in a window or
 * headless, and returns the process exit code. Run settles what can fail early, in order:
 * arguments, report, data folder, folder lock, log, sandbox, mode. It then hands one
 * RuntimeOptions to RunHeadless or RunWindow. Both call GameApp.Install before GameApp.Boot,
 * because Boot loads by name a scene that Install registers. With autoplay on, the mode's bot
 * ticks before the frames and feeds scripted input. RunWindow also gathers frame timings through
 * host callbacks and logs them once the window loop has ended.
 */
using BallotRoad;
using BallotRoad.Art;
using Platform;

return Program.Run(args);

static partial class Program
{
    /// <summary>
    /// Exit codes tell the failures apart: 64 for arguments that do not parse, an unknown sandbox
    /// or a refused headless bot style, 73 for a data folder that cannot be resolved, 75 for one
    /// that cannot be locked, 2 for a missing mode or bot, 70 for a bot that gave up. Otherwise the
    /// host's own result is returned.
    /// </summary>
    public static int Run(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 64;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        // A report returns before the folder is locked and the log opened, so it does not contend
        // for the lock with a running game.
        if (cl.Report != null) return ReportCommand.Run(cl.DataDir, cl.Report, Console.Out, Console.Error);

        DataFolder data;
        try { data = AppIdentity.ResolveData(cl.DataDir); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return 73;
        }
        DataFolderLock folderLock;
        try { folderLock = DataFolderLock.Acquire(data); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return 75;
        }
        // Ties the lock to this method's scope: it is released on return, after the hosts created
        // further down have been disposed. The separate variable is needed because the assignment
        // sits inside a try.
        using var heldLock = folderLock;

        var log = new Log { EchoToConsole = false };
        // A log file that cannot be opened is reported but does not stop the game; the same Log
        // object is used from here on.
        try { log.OpenFile(data.PathOf("ballotroad.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"The log file cannot be opened: {e.Message}"); }
        // Must stay after the lock is taken: without it, another running copy could still be using
        // its temporary files in this folder.
        folderLock.RemoveOrphanTemporaries(data, log);
        // Without a given seed the clock picks one, and the next line logs it so that the run can
        // be repeated with the same number.
        int seed = cl.Seed ?? Environment.TickCount;
        log.Write($"BallotRoad starting: mode {cl.Mode}, seed {seed}, data {data.Path}, {(cl.Headless ? "headless" : "window")}");

        // Sandboxes branch off before the mode lookup, so a sandbox run does not need a built
        // mode.
        if (cl.Sandbox != null) return RunSandbox(cl, data, log, seed);

        var mode = GameApp.FindMode(cl.Mode);
        if (mode == null)
        {
            Console.Error.WriteLine($"The {cl.Mode} mode is not built yet.");
            log.Dispose();
            return 2;
        }
        // This check is what lets both run methods call CreateBot with a null-forgiving operator
        // when Autoplay is above zero.
        if (cl.Autoplay > 0 && mode.CreateBot == null)
        {
            Console.Error.WriteLine($"The {cl.Mode} mode has no autoplay bot yet.");
            log.Dispose();
            return 2;
        }

        var options = new RuntimeOptions
        {
            Data = data, Seed = seed, Headless = cl.Headless, Log = log, ScreenWidth = cl.Width, ScreenHeight = cl.Height,
            BackgroundWrites = !cl.WriteThrough,
            Platform = cl.Headless ? null : new BallotRoad.Services.DesktopPlatformServices(log),
            AppName = AppIdentity.Name, Motions = GameMotions.Library,
        };
        // Without --mode (and without a bot) the game plays the player's stored choice.
        var forced = cl.ModeGiven || cl.Autoplay > 0 ? mode : null;
        // With no mode given and Autoplay 0, forced is null and ModeChoice falls back to the
        // stored choice; with Autoplay 3 it is the mode the bot was written for, so bot and scene
        // agree.
        int code = cl.Headless ? RunHeadless(cl, options, mode, forced) : RunWindow(cl, options, mode, forced);
        log.Write($"Exit {code}; peak memory {ProcessClock.PeakMemoryMB():F1} MB.");
        // The hosts are disposed inside the run methods, so what they log while closing still
        // comes before this.
        log.Dispose();
        return code;
    }

    static int RunSandbox(CommandLine cl, DataFolder data, Log log, int seed)
    {
        if (cl.Sandbox == "list")
        {
            foreach (var (info, _) in BallotRoad.Sandbox.Sandboxes.All) Console.WriteLine($"{info.Name,-12} {info.Description}");
            log.Dispose();
            return 0;
        }
        var build = BallotRoad.Sandbox.Sandboxes.Find(cl.Sandbox!);
        if (build == null)
        {
            Console.Error.WriteLine($"No sandbox named '{cl.Sandbox}'. Try --sandbox list.");
            log.Dispose();
            return 64;
        }
        var options = new RuntimeOptions
        {
            Data = data, Seed = seed, Headless = cl.Headless, Log = log, ScreenWidth = cl.Width, ScreenHeight = cl.Height,
            BackgroundWrites = !cl.WriteThrough,
            AppName = AppIdentity.Name, Motions = GameMotions.Library,
        };
        if (cl.Headless)
        {
            using var headless = new HeadlessHost(options, cl.FixedDelta ?? 1f / 60f);
            headless.Runtime.Scenes.LoadNow("Sandbox", build);
            // The frame count is capped before the cast, since a larger long would wrap, possibly
            // to a negative int.
            headless.RunFrames((int)Math.Min(cl.Frames, int.MaxValue));
            return 0;
        }
        using var host = new DesktopHost(options, new DesktopHostOptions
        {
            Title = $"{AppIdentity.Name} sandbox: {cl.Sandbox}", Width = cl.Width, Height = cl.Height, ScreenshotPath = cl.Screenshot, FrameLimit = cl.Frames,
            FixedDelta = cl.FixedDelta,
        });
        host.Renderer = GameApp.CreateRenderer();
        return host.Run(rt => rt.Scenes.LoadNow("Sandbox", build));
    }

    /// <summary>
    /// No requested style leaves the bot on its default. Otherwise the bot decides through
    /// UseStyle, whose base version accepts only "planned".
    /// </summary>
    static bool ChooseStyle(Autoplay bot, CommandLine cl)
    {
        if (cl.Bot == null || bot.UseStyle(cl.Bot)) return true;
        Console.Error.WriteLine($"The {cl.Mode} mode's bot cannot play '{cl.Bot}'.");
        return false;
    }

    static int RunHeadless(CommandLine cl, RuntimeOptions options, GameMode mode, GameMode? forced)
    {
        using var host = new HeadlessHost(options, cl.FixedDelta ?? 1f / 60f);
        // Started before installing and booting, so the frame rate logged at the end includes
        // startup as well as simulation.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Nothing draws here: a picture is painted only if something reads its pixels.
        SdfPainter.DeferPainting = true;
        StartupWarmup.MakeSoundsInBackground();
        GameApp.Install(host.Runtime, forced);
        GameApp.Boot(host.Runtime);
        if (cl.Autoplay > 0)
        {
            var bot = mode.CreateBot!(host.Runtime, cl.Autoplay, host.Input);
            if (!ChooseStyle(bot, cl)) return 64;
            // With a bot, a frame count of 0 means no limit: the run ends when the bot is done or
            // the runtime asks to quit.
            long limit = cl.Frames > 0 ? cl.Frames : long.MaxValue;
            var thinking = new System.Diagnostics.Stopwatch();
            for (long f = 0; f < limit && !host.Runtime.QuitRequested; f++)
            {
                thinking.Start();
                bool done = bot.Tick();
                thinking.Stop();
                // Leaves before host.Frame, so no extra frame is simulated once the bot reports
                // that it is done.
                if (done) break;
                host.Frame();
            }
            host.Runtime.Log.Write(FormattableString.Invariant($"Headless: the bot planned and steered for {thinking.Elapsed.TotalSeconds:F3} s of the wall time."));
            // A bot that gave up did not play what was asked: that is a failed run, not a finished one.
            if (bot.Failure != null) return 70;
        }
        else host.RunFrames((int)Math.Min(cl.Frames, int.MaxValue));
        host.Runtime.Log.Write(FormattableString.Invariant($"Headless: {host.Frames} frames simulated in {wall.Elapsed.TotalSeconds:F3} s of wall time ({host.Frames / Math.Max(1e-9, wall.Elapsed.TotalSeconds):F0} frames per second)."));
        return 0;
    }

    /// <summary>
    /// A scale of 0.5 pins 0.5 and turns automatic scaling off. A scale of 0 pins nothing but also
    /// turns it off. With no scale given, nothing is pinned and scaling is automatic unless a fixed
    /// step is set.
    /// </summary>
    static void ConfigureResolution(RaylibRenderer renderer, CommandLine cl)
    {
        renderer.Resolution.Pinned = cl.RenderScale > 0 ? cl.RenderScale : null;
        // A fixed step is asked for to repeat a run; a scale that follows the wall clock would not repeat.
        renderer.Resolution.Enabled = cl.FixedDelta == null && cl.RenderScale == null;
    }

    static int RunWindow(CommandLine cl, RuntimeOptions options, GameMode mode, GameMode? forced)
    {
        StartupWarmup.Start();
        // The bot writes into a script that the window reads instead of the mouse.
        var script = cl.Autoplay > 0 ? new ScriptedInput() : null;
        using var host = new DesktopHost(options, new DesktopHostOptions
        {
            Title = AppIdentity.Name, Width = cl.Width, Height = cl.Height, ScreenshotPath = cl.Screenshot, FrameLimit = cl.Frames,
            ScriptedInput = script,
            FixedDelta = cl.FixedDelta,
            Splash = BallotRoad.Frame.TitleSplash.Draw,
        });
        host.Renderer = GameApp.CreateRenderer();
        if (cl.Quality is { } quality) host.Runtime.Prefs.SetInt(BallotRoad.Frame.QualitySettingsForGame.GameQualityKey, quality);
        BallotRoad.Frame.QualitySettingsForGame.PrepareWindow(host.Runtime);
        if (host.Renderer is RaylibRenderer window) ConfigureResolution(window, cl);
        bool gameSceneLoaded = false, gameSceneDrawn = false;
        var gameFrames = new FrameStats();
        long meshesDrawn = 0;
        double sceneScale = 0;
        double stepSum = 0, drawSum = 0, swapSum = 0;
        // The slowest frames with their split, to tell a step spike from a first draw.
        var slowest = new List<(double Ms, int Frame, double Step, double Draw, double Swap, string Drawn)>();
        long inputSamples = 0;
        // A level change is the frame that reloads the game scene and the few after it (uploads, first draws).
        const int ChangeFrames = 6;
        int gameLoads = 0, changeLeft = 0, changes = 0;
        double changeWorst = 0, firstLoadWorst = 0;
        host.FrameTimed = seconds =>
        {
            // Counted ahead of the gameSceneDrawn test below, so the first load's frames are
            // included even before the scene has been drawn. Load 1 goes to firstLoadWorst, later
            // loads to changeWorst.
            if (changeLeft > 0)
            {
                changeLeft--;
                if (gameLoads == 1) firstLoadWorst = Math.Max(firstLoadWorst, seconds * 1000);
                else changeWorst = Math.Max(changeWorst, seconds * 1000);
            }
            if (!gameSceneDrawn) return;
            gameFrames.Add(seconds);
            // The list is kept sorted slowest first, so its last entry is the one to beat. The
            // count test comes first, which also keeps the index from being read on an empty list.
            if (slowest.Count < 16 || seconds * 1000 > slowest[^1].Ms)
            {
                var st = (host.Renderer as RaylibRenderer)?.Stats;
                string drawn = st == null ? "" : FormattableString.Invariant($"; {st.MeshesDrawn} meshes, {st.Triangles} triangles, {st.Particles} particles, {st.SceneWidth}×{st.SceneHeight}");
                // The frame number counts timed game scene frames from 1, not window frames.
                slowest.Add((seconds * 1000, gameFrames.Count, host.LastStepSeconds * 1000, host.LastDrawSeconds * 1000, host.LastSwapSeconds * 1000, drawn));
                slowest.Sort((a, b) => b.Ms.CompareTo(a.Ms));
                if (slowest.Count > 16) slowest.RemoveAt(slowest.Count - 1);
            }
            stepSum += host.LastStepSeconds; drawSum += host.LastDrawSeconds; swapSum += host.LastSwapSeconds;
            inputSamples += host.LastInputSamples;
            if (host.Renderer is RaylibRenderer r)
            {
                meshesDrawn += r.Stats.MeshesDrawn;
                // Adds this frame's ratio, for example 0.5 for a 540-line picture in a 1080-line
                // window; the sum is divided by the frame count at the end. The floor of 1 avoids
                // dividing by a zero height.
                sceneScale += r.Stats.SceneHeight / (double)Math.Max(1, host.Runtime.Screen.Height);
            }
        };
        host.FrameDrawn = frame =>
        {
            if (frame == 1) StartupWarmup.FirstFrameShown();
            // Latches once: the first frame drawn after the game scene has loaded starts the
            // statistics, and later reloads do not restart them.
            if (!gameSceneLoaded || gameSceneDrawn) return;
            gameSceneDrawn = true;
            host.Runtime.Log.Write($"Game scene first drawn {ProcessClock.MillisecondsSinceStart():F0} ms after the process started, window frame {frame}.");
        };
        Autoplay? windowBot = null;
        int code = host.Run(rt =>
        {
            // Subscribed before Boot so that the first game scene load is not missed. The name
            // test skips the boot scene and others.
            rt.Scenes.SceneLoaded += s =>
            {
                if (s.Name != GameApp.GameScene) return;
                gameSceneLoaded = true;
                // The first load comes from the boot scene, not from a finished level.
                if (++gameLoads > 1) changes++;
                changeLeft = ChangeFrames;
            };
            if (host.Renderer is RaylibRenderer r) BallotRoad.Frame.QualitySettingsForGame.RememberRenderer(rt, r.GlRenderer);
            GameApp.Install(rt, forced);
            GameApp.Boot(rt);
            if (cl.Autoplay > 0)
            {
                var bot = windowBot = mode.CreateBot!(rt, cl.Autoplay, script!);
                if (!ChooseStyle(bot, cl)) { rt.Quit(); return; }
                host.BeforeFrame = bot.Tick;
            }
        });
        // Only a clean exit is turned into 70, so an error code from the host is kept.
        if (code == 0 && windowBot?.Failure != null) code = 70;
        if (host.ScreenshotError != null) Console.Error.WriteLine($"The screenshot could not be saved to {cl.Screenshot}: {host.ScreenshotError}.");
        host.Runtime.Log.Write("Game scene frame times, " + gameFrames.Summary() + ".");
        if (gameLoads > 0) host.Runtime.Log.Write(FormattableString.Invariant($"Game scene start from the boot scene, worst frame {firstLoadWorst:F2} ms."));
        if (changes > 0) host.Runtime.Log.Write(FormattableString.Invariant($"Level change worst frame {changeWorst:F2} ms over {changes} level changes."));
        // Guards the averages below, which divide by the number of timed frames; it is zero when
        // the window closes before the game scene is drawn.
        if (gameFrames.Count > 0)
        {
            host.Runtime.Log.Write($"Game scene meshes drawn per frame: {meshesDrawn / gameFrames.Count}.");
            var q = host.Runtime.Quality;
            host.Runtime.Log.Write(FormattableString.Invariant($"Game scene quality {q.Current.Name}, {q.Profile} profile, {(q.WindowMultisampling == true ? "multisampled" : "plain")} window, 3D picture at {sceneScale / gameFrames.Count:F2} of the window on average (the level's own {q.Current.RenderScale:F2})."));
            int n = gameFrames.Count;
            // The sums are in seconds: 0.9 s of steps over 300 frames prints as 3.00 ms.
            host.Runtime.Log.Write(FormattableString.Invariant($"Game scene frame split: step {stepSum * 1000 / n:F2} ms, draw {drawSum * 1000 / n:F2} ms, swap {swapSum * 1000 / n:F2} ms on average."));
            foreach (var f in slowest.Take(8))
                host.Runtime.Log.Write(FormattableString.Invariant($"Slow game scene frame {f.Frame}: {f.Ms:F1} ms (step {f.Step:F1}, draw {f.Draw:F1}, swap {f.Swap:F1}{f.Drawn})."));
            // The cast keeps the fraction: 150 samples over 100 frames give 1.5, where
            // whole-number division would give 1.
            host.Runtime.Log.Write(FormattableString.Invariant($"Game scene input read {(double)inputSamples / n:F1} times per frame on average."));
        }
        return code;
    }
}
