namespace BallotRoad.Tests.Blindfold;

/// <summary>The first maze drawn in a real window as it waits for the first touch; the screenshot lands in out/screens/.</summary>
public class MazeWindowTests
{
    static bool Brick((byte R, byte G, byte B) c) => c.R > 140 && c.R > c.G + 40 && c.R > c.B + 50;
    static bool Fog((byte R, byte G, byte B) c) => Math.Abs(c.R - 0xA9) < 24 && Math.Abs(c.G - 0xBC) < 24 && Math.Abs(c.B - 0xD6) < 24;
    static bool Shirt((byte R, byte G, byte B) c) => c.B > 150 && c.B > c.R + 70 && c.B > c.G + 20;

    [SkippableFact]
    public void The_first_maze_shows_brick_walls_in_fog_with_the_character_in_the_middle()
    {
        Skip.IfNot(WindowRun.Available());
        var data = Path.Combine(Path.GetTempPath(), "ballotroad-tests", "maze-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 0.05 s a frame: past the boot and the level's wiring at frame 120.
            var (png, _, log) = WindowRun.Screenshot("maze-0", 120, data, "--mode", "blindfold", "--size", "540x960", "--fixed-delta", "0.05");
            var p = WindowRun.Load(png);
            Assert.True(p.DistinctColours() > 60, "the window looks blank");
            Assert.True(p.Share(Brick, 0.05f, 0.35f, 0.95f, 0.7f) > 0.3f, "no brick walls round the middle of the screen");
            Assert.True(p.Share(Fog, 0, 0.12f, 1, 0.3f) > 0.3f, "no fog colour beyond the maze");
            Assert.True(p.Share(Shirt, 0.4f, 0.4f, 0.6f, 0.6f) > 0.01f, "no character in the middle");
            Assert.DoesNotContain("Exception", log);
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }
}
