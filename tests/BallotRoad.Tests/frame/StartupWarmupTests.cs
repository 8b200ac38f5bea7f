using Platform;

namespace BallotRoad.Tests.Frame;

public class StartupWarmupTests
{
    /// <summary>A warm-up that throws only logs a line, so a fault there would slow every start without a sign.</summary>
    [Fact]
    public async Task The_start_up_warm_up_runs_to_its_end_hands_over_the_hud_pictures_and_leaves_no_folder()
    {
        var run = StartupWarmup.Start();
        StartupWarmup.FirstFrameShown();
        await run.WaitAsync(TimeSpan.FromMinutes(3));
        Assert.Null(StartupWarmup.Failure);
        var pictures = await StartupWarmup.Pictures;
        Assert.Contains(BallotRoad.Services.ReminderIcons.BellOn, pictures);
        Assert.Contains(Sprites.Gear, pictures);
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), "ballotroad-warmup-*" + Environment.ProcessId));
    }
}
