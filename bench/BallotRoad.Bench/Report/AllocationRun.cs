namespace BallotRoad.Bench.Report;

/// <summary><c>alloc [--levels N]</c>: plays levels headless with the bot and prints what the loop allocates on the
/// main thread in a frame, apart from frames that change the scene (the bot's own planning is left out).</summary>
public static class AllocationRun
{
    public static int Run(string[] args)
    {
        var (host, bot) = HeadlessBotRun.Start("alloc", HeadlessBotRun.Levels(args, 6));
        using var _ = host;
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
