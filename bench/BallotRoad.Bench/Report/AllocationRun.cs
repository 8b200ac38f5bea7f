using System.Globalization;
using BallotRoad.Art;
using BallotRoad.Election;
using Platform;

namespace BallotRoad.Bench.Report;

/// <summary><c>alloc [--levels N]</c>: plays levels headless with the bot and prints what the loop allocates on the
/// main thread in a frame, apart from frames that change the scene (the bot's own planning is left out).</summary>
public static class AllocationRun
{
    public static int Run(string[] args)
    {
        int levels = 6;
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--levels") levels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        using var host = new HeadlessHost(new RuntimeOptions { Data = new DataFolder(GameProcess.TempDir("alloc")), Seed = 7, Headless = true, Motions = GameMotions.Library });
        SdfPainter.DeferPainting = true;
        GameApp.Install(host.Runtime, ElectionMode.Mode);
        GameApp.Boot(host.Runtime);
        var bot = ElectionBot.Create(host.Runtime, levels, host.Input, TextWriter.Null);
        bool loaded = false;
        host.Runtime.Scenes.SceneLoaded += _ => loaded = true;
        long plain = 0, plainFrames = 0, changing = 0, changingFrames = 0;
        int frame = 0;
        while (!bot.Tick())
        {
            loaded = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first level warms caches and code; it is not counted.
            if (++frame < 1200) continue;
            if (loaded) { changing += bytes; changingFrames++; }
            else { plain += bytes; plainFrames++; }
        }
        Console.WriteLine(FormattableString.Invariant($"{plainFrames} frames without a scene change: {plain / (double)Math.Max(1, plainFrames):F0} bytes a frame"));
        Console.WriteLine(FormattableString.Invariant($"{changingFrames} frames that changed the scene: {changing / 1024.0 / Math.Max(1, changingFrames):F0} KB each"));
        return 0;
    }
}
