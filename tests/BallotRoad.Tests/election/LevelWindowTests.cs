/*
 * Runs the game in a window, takes a screenshot and judges it by the share of blue, red and
 * lawn-green pixels in set areas, so small changes in drawing don't fail it. The run is skipped
 * where no window is available.
 */
namespace BallotRoad.Tests.Election;

/// <summary>The tutorial level drawn in a real window through the game camera's pose; the screenshot lands in out/screens/.</summary>
public class LevelWindowTests
{
    /// <summary>
    /// The margins between channels shut out white and grey, and they contradict each other across
    /// the three tests, so no pixel counts as two colours.
    /// </summary>
    static bool Blue((byte R, byte G, byte B) c) => c.B > 150 && c.B > c.R + 70 && c.B > c.G + 20;
    static bool Red((byte R, byte G, byte B) c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 50;
    static bool Lawn((byte R, byte G, byte B) c) => c.G > 150 && c.G > c.R + 30 && c.G > c.B + 40;

    [SkippableFact]
    public void The_tutorial_shows_its_lawn_the_blue_start_and_car_on_the_left_and_the_red_rival_on_the_right()
    {
        Skip.IfNot(WindowRun.Available());
        var data = Path.Combine(Path.GetTempPath(), "ballotroad-tests", "window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (png, _, log) = WindowRun.Screenshot("level-0-0", 40, data, "--sandbox", "level", "--size", "540x960", "--seed", "7");
            var p = WindowRun.Load(png);
            Assert.True(p.DistinctColours() > 60, "the window looks blank");
            Assert.True(p.Share(Lawn, 0.1f, 0.3f, 0.9f, 0.6f) > 0.35f, "no lawn in the middle of the screen");
            // Areas are fractions of the window, left, top, right, bottom: at 540x960 this one
            // spans about x 108 to 243 and y 595 to 816.
            Assert.True(p.Share(Blue, 0.2f, 0.62f, 0.45f, 0.85f) > 0.08f, "no blue start or car at the lower left");
            Assert.True(p.Share(Red, 0.55f, 0.62f, 0.85f, 0.85f) > 0.04f, "no red rival at the lower right");
            Assert.DoesNotContain("Exception", log);
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }
}
