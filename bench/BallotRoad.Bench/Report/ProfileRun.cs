/*
 * Plays levels with the bot as fast as they will run and prints overall speed, allocation and the
 * costliest entries of the frame profile.
 */
using System.Diagnostics;
using System.Globalization;
using Platform;

namespace BallotRoad.Bench.Report;

/// <summary><c>profile [--levels N]</c>: plays levels headless with the bot and prints where the frames' time went.</summary>
public static class ProfileRun
{
    public static int Run(string[] args)
    {
        var (host, bot) = HeadlessBotRun.Start("profile", HeadlessBotRun.Levels(args, 3));
        using var _ = host;
        var profile = new FrameProfile();
        // Attached after Start has booted the game, so the boot is not in the profile.
        host.Runtime.Profile = profile;
        int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
        // Counts all threads, unlike AllocationRun, which reads the current thread alone.
        long alloc = GC.GetTotalAllocatedBytes();
        var sw = Stopwatch.StartNew();
        while (!bot.Tick()) host.Frame();
        sw.Stop();
        // The stopwatch also covers the bot's Tick, so its planning is part of these averages.
        Console.WriteLine(FormattableString.Invariant($"{profile.Frames} frames in {sw.Elapsed.TotalSeconds:F2} s: {profile.Frames / sw.Elapsed.TotalSeconds:F0} fps, {sw.Elapsed.TotalMilliseconds * 1000 / profile.Frames:F1} µs per frame"));
        Console.WriteLine(FormattableString.Invariant($"allocated {(GC.GetTotalAllocatedBytes() - alloc) / (double)profile.Frames / 1024:F1} KB per frame; gen0 {GC.CollectionCount(0) - gc0}, gen2 {GC.CollectionCount(2) - gc2} collections"));
        foreach (var (what, us, calls) in profile.Top(40))
            Console.WriteLine(FormattableString.Invariant($"{us,10:F2} µs/frame  {calls,9}  {what}"));
        return 0;
    }
}
