using BenchmarkDotNet.Running;

namespace BallotRoad.Bench;

/// <summary>
/// <c>report</c> prints the table of the game's figures beside their baselines; <c>bare-window</c> is the raylib baseline
/// the report starts as a child process; anything else goes to BenchmarkDotNet (e.g. <c>--filter *RoadMesh*</c>).
/// </summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "report") return Report.ReportRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "profile") return Report.ProfileRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "level-end-writes") return LevelEndWrites.Run(args[1..]);
        if (args.Length > 0 && args[0] == "alloc") return Report.AllocationRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "bare-window") return Report.BareWindow.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
