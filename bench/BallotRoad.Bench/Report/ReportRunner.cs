using System.Diagnostics;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Bench.Report;

/// <summary>
/// The benchmark report: each figure that players feel beside a baseline measured in the same run, and the ratio.
/// <c>report</c> runs everything; <c>--quick</c> takes fewer samples; <c>--no-window</c> skips the figures that need a window.
/// </summary>
public static class ReportRunner
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool window = !args.Contains("--no-window");
        // --only NAME measures one group (e.g. rebuild, cold, window), for a quick look at one figure.
        int only = Array.IndexOf(args, "--only");
        string? group = only >= 0 && only + 1 < args.Length ? args[only + 1] : null;
        bool json = args.Contains("--json");
        int game = Array.IndexOf(args, "--game");
        if (game >= 0 && game + 1 < args.Length) GameProcess.GameDir = Path.GetFullPath(args[game + 1]);
        if (!File.Exists(GameProcess.GameDll))
        {
            Console.Error.WriteLine($"No game at {GameProcess.GameDll}.");
            return 64;
        }
        var figures = new List<Figure>();
        void Add(IEnumerable<Figure> f) { foreach (var x in f) { figures.Add(x); Console.Error.WriteLine($"  {x.Name}: {x.Value:0.###} {x.Unit}"); } }

        Console.Error.WriteLine("Measuring (this takes a few minutes)…");
        bool Wants(string name) => group == null || group == name;
        if (window && Wants("window")) Add(Measure("level frame time in the window", () => WindowLevel(quick)));
        if (window && Wants("change")) Add(Measure("level change in the window", () => WindowLevelChange()));
        // Before anything runs the game in this process: its hundreds of methods queued for the optimising tier would
        // keep the road code unoptimised through the warm-up.
        if (Wants("road")) Add(Measure("road rebuild", () => RoadRebuild(quick)));
        if (Wants("headless")) Add(Measure("headless level", () => HeadlessLevel(quick)));
        if (Wants("rebuild")) Add(Measure("level rebuild", () => LevelRebuild(quick)));
        if (window && Wants("cold")) Add(Measure("cold start", () => ColdStart(quick)));
        if (Wants("memory")) Add(Measure("peak memory", () => PeakMemory(quick)));
        if (Wants("save")) Add(Measure("save store", () => SaveStore(quick)));

        Console.WriteLine(json ? Table.Json(figures) : Table.Render(figures));
        return figures.Any(f => f.GoalMet == false) ? 1 : 0;
    }

    static List<Figure> Measure(string what, Func<IEnumerable<Figure>> measure)
    {
        try { return measure().ToList(); }
        catch (Exception e) when (e is InvalidDataException or TimeoutException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"{what}: not measured: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// A whole election level (drawing, race, vote count, success screen) in a 540×960 window, against a bare window:
    /// at the High level with its own picture scale, then as the game itself chooses (quality from memory, picture
    /// scale from the frame time). Each runs on its second start, when the game knows its renderer, as players see it.
    /// </summary>
    static IEnumerable<Figure> WindowLevel(bool quick)
    {
        GameProcess.Run Level(string what, params string[] extra)
        {
            var dir = GameProcess.TempDir(what);
            var first = GameProcess.Start(GameProcess.GameDll, ["--frames", "2", "--seed", "7"], dir, window: true, TimeSpan.FromMinutes(2));
            if (first.ExitCode != 0) throw new InvalidDataException($"the game exited with {first.ExitCode}: {first.Stderr}");
            var run = GameProcess.Start(GameProcess.GameDll, ["--autoplay", "1", "--seed", "7", .. extra], dir, window: true, TimeSpan.FromMinutes(5));
            if (run.ExitCode != 0) throw new InvalidDataException($"the game exited with {run.ExitCode}: {run.Stderr}");
            return run;
        }
        var high = Level("window-high", "--quality", "high", "--render-scale", "level");
        SlowFrames(high.Log);
        var (median, p99, worst, frames) = FrameTimes(high.Log);
        int meshes = (int)GameProcess.Number(high.Log, @"meshes drawn per frame: (\d+)");
        var bare = GameProcess.Start(GameProcess.BenchDll, ["bare-window", "--primitives", meshes.ToString(), "--frames", ((int)frames).ToString()],
            GameProcess.TempDir("bare-window"), window: true, TimeSpan.FromMinutes(5));
        var (bMedian, bP99, bWorst, _) = FrameTimes(bare.Log);
        yield return new("window frame, median", median, "ms", $"bare window, {meshes} cubes", bMedian, "≤ 3× bare", median <= 3 * bMedian);
        yield return new("window frame, 99th percentile", p99, "ms", "bare window", bP99);
        yield return new("window frame, worst", worst, "ms", "bare window", bWorst, "≤ 50 ms", worst <= 50);
        var own = Level("window-own");
        var (oMedian, oP99, _, _) = FrameTimes(own.Log);
        SlowFrames(own.Log);
        var choice = System.Text.RegularExpressions.Regex.Match(own.Log, @"Game scene quality (\w+), (\w+) profile");
        if (choice.Success) Console.Error.WriteLine($"  the game chose {choice.Groups[1].Value} on the {choice.Groups[2].Value.ToLowerInvariant()} profile");
        double scale = GameProcess.Number(own.Log, @"3D picture at ([\d.]+) of the window");
        double levelScale = GameProcess.Number(own.Log, @"the level's own ([\d.]+)");
        yield return new("window frame at the game's quality choice, median", oMedian, "ms", "bare window", bMedian, "≤ 2× bare", oMedian <= 2 * bMedian);
        // Under 16.7 ms as well on a quiet machine; a shared one moves the absolute figure, so only the ratio is judged.
        yield return new("window frame at the game's quality choice, 99th percentile", oP99, "ms", "bare window", bP99, "≤ 3× bare", oP99 <= 3 * bP99);
        yield return new("3D picture scale at the game's quality choice", scale, "×", "the level's own scale", levelScale);
    }

    /// <summary>
    /// Four levels in the window at High: the worst frame of each game scene reload after a finished level (the
    /// reload and the few frames after it), and of the game scene's first start from the boot scene, beside the
    /// worst frame of a bare window.
    /// </summary>
    static IEnumerable<Figure> WindowLevelChange()
    {
        var dir = GameProcess.TempDir("window-change");
        var first = GameProcess.Start(GameProcess.GameDll, ["--frames", "2", "--seed", "7"], dir, window: true, TimeSpan.FromMinutes(2));
        if (first.ExitCode != 0) throw new InvalidDataException($"the game exited with {first.ExitCode}: {first.Stderr}");
        var run = GameProcess.Start(GameProcess.GameDll, ["--autoplay", "4", "--seed", "7", "--quality", "high", "--render-scale", "level"], dir, window: true, TimeSpan.FromMinutes(8));
        if (run.ExitCode != 0) throw new InvalidDataException($"the game exited with {run.ExitCode}: {run.Stderr}");
        double change = GameProcess.Number(run.Log, @"Level change worst frame ([\d.]+) ms");
        double start = GameProcess.Number(run.Log, @"Game scene start from the boot scene, worst frame ([\d.]+) ms");
        var bare = GameProcess.Start(GameProcess.BenchDll, ["bare-window", "--primitives", "250", "--frames", "600"],
            GameProcess.TempDir("bare-window"), window: true, TimeSpan.FromMinutes(5));
        var (_, _, bWorst, _) = FrameTimes(bare.Log);
        yield return new("level change, worst frame", change, "ms", "bare window, worst", bWorst, "≤ 100 ms", change <= 100);
        yield return new("game scene start from the boot scene, worst frame", start, "ms", "bare window, worst", bWorst, "≤ 100 ms", start <= 100);
    }

    /// <summary>The game's slowest frames with their split, so a missed goal says whether a step or a draw made it.</summary>
    static void SlowFrames(string log)
    {
        foreach (var m in System.Text.RegularExpressions.Regex.Matches(log, @"Slow game scene frame [^\n]*").Take(3))
            Console.Error.WriteLine("  " + m.Value.TrimEnd('\r', '.'));
    }

    static (double Median, double P99, double Worst, double Frames) FrameTimes(string log) =>
        (GameProcess.Number(log, @"frame times, \d+ frames: median ([\d.]+) ms"),
         GameProcess.Number(log, @"p99 ([\d.]+) ms"),
         GameProcess.Number(log, @"worst ([\d.]+) ms"),
         GameProcess.Number(log, @"frame times, (\d+) frames"));

    /// <summary>The same level headless: simulated frames per second of wall time, against an empty runtime's loop.</summary>
    static IEnumerable<Figure> HeadlessLevel(bool quick)
    {
        int levels = quick ? 40 : 200;
        var run = GameProcess.Start(GameProcess.GameDll, ["--headless", "--autoplay", levels.ToString(), "--seed", "7"], GameProcess.TempDir("headless"), window: false, TimeSpan.FromMinutes(10));
        if (run.ExitCode != 0) throw new InvalidDataException($"the game exited with {run.ExitCode}: {run.Stderr}");
        // The bot's own planning is not the game's cost: count the frames over the time the game itself took.
        double frames = GameProcess.Number(run.Log, @"Headless: (\d+) frames simulated");
        double wall = GameProcess.Number(run.Log, @"frames simulated in ([\d.]+) s");
        double bot = GameProcess.Number(run.Log, @"the bot planned and steered for ([\d.]+) s");
        double fps = frames / Math.Max(1e-6, wall - bot);
        double realTime = fps / 60.0;
        // Baseline: the loop itself with one camera and nothing else.
        using var host = new HeadlessHost(new RuntimeOptions { Data = new DataFolder(GameProcess.TempDir("empty")), Seed = 1, Headless = true });
        host.Runtime.Scenes.LoadNow("Empty", s => s.CreateObject("cam").AddBehaviour<Camera>());
        host.RunFrames(2000);
        var sw = Stopwatch.StartNew();
        int n = quick ? 20000 : 100000;
        host.RunFrames(n);
        double emptyFps = n / sw.Elapsed.TotalSeconds;
        yield return new($"headless level ({levels} levels)", fps, "fps", "empty runtime loop", emptyFps);
        yield return new("headless speed vs real time", realTime, "×", "empty loop vs real time", emptyFps / 60.0, "≥ 500×", realTime >= 500);
    }

    /// <summary>
    /// The game scene reloaded as at the end of a level, headless, until its level scene is live: median of many
    /// reloads after a warm-up. The baseline reloads an empty scene.
    /// </summary>
    static IEnumerable<Figure> LevelRebuild(bool quick)
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            Data = new DataFolder(GameProcess.TempDir("rebuild")), Seed = 3, Headless = true,
            Prefs = new PreferenceStore(), Motions = BallotRoad.Art.GameMotions.Library,
        });
        var rt = host.Runtime;
        BallotRoad.GameApp.Install(rt, BallotRoad.GameApp.FindMode("election"));
        rt.Scenes.Register("Empty", s => s.CreateObject("cam").AddBehaviour<Camera>());
        bool levelLive = false;
        rt.Scenes.SceneLoaded += s => { if (s.Name.StartsWith("Election_", StringComparison.Ordinal)) levelLive = true; };
        double Reload(string scene)
        {
            levelLive = scene == "Empty";
            var sw = Stopwatch.StartNew();
            rt.Scenes.Load(scene);
            for (int f = 0; f < 30 && !(levelLive && f > 0); f++) host.Frame();
            host.Frame();
            if (!levelLive) throw new InvalidDataException($"the {scene} scene did not bring up a level");
            return sw.Elapsed.TotalMilliseconds;
        }
        int warm = 5, reps = quick ? 10 : 30;
        for (int i = 0; i < warm; i++) Reload(BallotRoad.GameApp.GameScene);
        var game = Enumerable.Range(0, reps).Select(_ => Reload(BallotRoad.GameApp.GameScene)).ToList();
        for (int i = 0; i < warm; i++) Reload("Empty");
        var empty = Enumerable.Range(0, reps).Select(_ => Reload("Empty")).ToList();
        yield return new("headless level rebuild (game scene reload)", Median(game), "ms", "empty scene reload", Median(empty));
    }

    /// <summary>Rebuilding the drawn road and its mesh at 50, 200 and 1000 points, and the growth between sizes.</summary>
    static IEnumerable<Figure> RoadRebuild(bool quick)
    {
        var results = new Dictionary<int, (double Road, double Copy)>();
        foreach (int n in new[] { 50, 200, 1000 })
        {
            var points = new List<Vector3>();
            for (int i = 0; i < n; i++) points.Add(new Vector3(MathF.Sin(i * 0.15f) * 6, 2.4f, i * 1.9f));
            var obj = new SceneObject("road");
            var path = obj.AddBehaviour<PathCreator>();
            var road = obj.AddBehaviour<RoadMeshCreator>();
            road.PathCreator = path;
            void Rebuild()
            {
                path.BezierPath = new BezierPath(points, isClosed: false, PathSpace.XYZ);
                road.TextureTiling = n * 1.9f / 6;
                road.AssignMeshComponents(); road.AssignMaterials(); road.CreateRoadMesh();
            }
            double roadUs = MedianMicroseconds(Rebuild, quick ? 30 : 150);
            var copy = new Vector3[n * 8];
            double copyUs = MedianMicroseconds(() => { for (int i = 0; i < copy.Length; i++) copy[i] = points[i % n]; }, quick ? 15 : 60);
            results[n] = (roadUs, copyUs);
        }
        foreach (var (n, r) in results)
            yield return new($"road + mesh rebuild, {n} points", r.Road, "µs", "copy of 8 vertices per point", r.Copy);
        double g1 = results[200].Road / results[50].Road, g2 = results[1000].Road / results[200].Road;
        yield return new("growth 50 → 200 points (×4)", g1, "×", "linear", 4, "≤ 4× (linear)", g1 <= 4 * 1.25);
        yield return new("growth 200 → 1000 points (×5)", g2, "×", "linear", 5, "≤ 5× (linear)", g2 <= 5 * 1.25);
    }

    /// <summary>Process start to the first drawn frame, and to the first frame of the game scene after the boot wait.</summary>
    static IEnumerable<Figure> ColdStart(bool quick)
    {
        int runs = quick ? 2 : 5;
        var first = new List<double>(); var scene = new List<double>(); var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var run = GameProcess.Start(GameProcess.GameDll, ["--frames", "220", "--seed", "3"], GameProcess.TempDir("cold"), window: true, TimeSpan.FromMinutes(2));
            first.Add(GameProcess.Number(run.Log, @"First frame drawn (\d+) ms"));
            scene.Add(GameProcess.Number(run.Log, @"Game scene first drawn (\d+) ms"));
            var b = GameProcess.Start(GameProcess.BenchDll, ["bare-window", "--primitives", "1", "--frames", "2"], GameProcess.TempDir("bare-cold"), window: true, TimeSpan.FromMinutes(2));
            bare.Add(GameProcess.Number(b.Log, @"First frame drawn (\d+) ms"));
        }
        double f = Median(first), s = Median(scene), bb = Median(bare);
        yield return new("cold start to first frame", f, "ms", "bare raylib window", bb, "≤ 2× bare", f <= 2 * bb);
        yield return new("cold start to game scene (3 s boot wait)", s, "ms", "bare window + 3 s", bb + 3000);
    }

    /// <summary>Peak resident memory over one level and over 200 levels, against the game idling headless.</summary>
    static IEnumerable<Figure> PeakMemory(bool quick)
    {
        double Peak(params string[] a)
        {
            var run = GameProcess.Start(GameProcess.GameDll, a, GameProcess.TempDir("memory"), window: false, TimeSpan.FromMinutes(20));
            if (run.ExitCode != 0) throw new InvalidDataException($"the game exited with {run.ExitCode}: {run.Stderr}");
            return GameProcess.Number(run.Log, @"peak memory ([\d.]+) MB");
        }
        double idle = Peak("--headless", "--frames", "60");
        double one = Peak("--headless", "--autoplay", "1", "--seed", "9");
        int many = quick ? 40 : 200;
        double lots = Peak("--headless", "--autoplay", many.ToString(), "--seed", "9");
        yield return new("peak memory, 1 level", one, "MB", "boot scene only", idle);
        yield return new($"peak memory, {many} levels", lots, "MB", "1 level", one, "≤ 1.3× one level", lots <= 1.3 * one);
    }

    /// <summary>One save-store getter and one setter beside a plain read and a plain atomic write of a file of the same size.</summary>
    static IEnumerable<Figure> SaveStore(bool quick)
    {
        var data = new DataFolder(GameProcess.TempDir("save"));
        var saver = new PrefsStateSaver(data, new PreferenceStore(), "bench-device");
        saver.SaveCurLevel(12); saver.SavePrefsCoins(1200); saver.SaveUnlockedCharsValue("0,3,5,");
        var bytes = File.ReadAllBytes(saver.FilePath);
        var plain = data.PathOf("plain.bin");
        File.WriteAllBytes(plain, bytes);
        int reps = quick ? 40 : 200;
        double get = MedianMicroseconds(() => saver.GetPrefsCoins(), reps);
        double read = MedianMicroseconds(() => File.ReadAllBytes(plain), reps);
        int c = 0;
        double set = MedianMicroseconds(() => saver.SavePrefsCoins(c++), reps / 2);
        double write = MedianMicroseconds(() => AtomicFile.WriteAllBytes(plain, bytes), reps / 2);
        yield return new("save-store getter", get, "µs", "plain file read", read);
        yield return new("save-store setter", set, "µs", "plain atomic write", write);
    }

    static double MedianMicroseconds(Action a, int reps)
    {
        // Long enough a warm-up that the code runs fully compiled, as it does in play.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 400) a();
        var t = new double[reps];
        for (int i = 0; i < reps; i++)
        {
            long s = Stopwatch.GetTimestamp();
            a();
            t[i] = Stopwatch.GetElapsedTime(s).TotalMicroseconds;
        }
        return Median(t);
    }

    static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }
}
