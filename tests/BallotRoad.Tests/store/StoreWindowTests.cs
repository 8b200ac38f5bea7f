/*
 * Runs the game as a separate process on a store sandbox with a fixed seed, loads the screenshot
 * it saved and measures what share of the pixels in a region match a colour test. Regions are
 * fractions of the picture from its top left, and the limits are loose. The run's log must also be
 * free of exceptions.
 */
namespace BallotRoad.Tests.Store;

/// <summary>The store's sandboxes in a real window: a loose look that the panels and the 3D stages draw where they should.</summary>
public sealed class StoreWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", "store-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A skipped test may never have made the folder; Delete then throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    static bool Bluish((byte R, byte G, byte B) c) => c.B > 180 && c.R < 90;

    [SkippableFact]
    public void A_purchase_shows_the_bought_character_on_its_turntable_over_the_page()
    {
        Skip.IfNot(WindowRun.Available(), "no display and no Xvfb here");
        // 120 frames at the fixed step of 1/60 second put the shot two seconds into the game.
        var (png, _, log) = WindowRun.Screenshot("store-buy", 120, _dir, "--sandbox", "store-buy", "--seed", "7");
        var pic = WindowRun.Load(png);
        Assert.True(pic.DistinctColours() > 200, "the picture looks blank");
        Assert.True(pic.Share(Bluish, 0, 0, 1, 0.08f) > 0.6f, "the top bar");
        Assert.True(pic.Share(c => c.R > 235 && c.G > 235 && c.B > 235, 0.02f, 0.54f, 0.35f, 0.6f) > 0.8f, "the page's sheet");
        // Ace wears an orange shirt; it stands in the middle of the stage.
        Assert.True(pic.Share(c => c.R > 200 && c.G is > 90 and < 170 && c.B < 80, 0.35f, 0.2f, 0.65f, 0.4f) > 0.05f, "the figure on show");
        Assert.DoesNotContain("Exception", log);
    }

    [SkippableFact]
    public void The_prize_pop_up_shows_its_stage_through_the_dimmed_screen()
    {
        Skip.IfNot(WindowRun.Available(), "no display and no Xvfb here");
        // 300 frames are five seconds of game time.
        var (png, _, log) = WindowRun.Screenshot("store-prize", 300, _dir, "--sandbox", "store-prize", "--seed", "7");
        var pic = WindowRun.Load(png);
        Assert.True(pic.Share(c => c.R > 200 && c.G > 120 && c.B < 120, 0.12f, 0.22f, 0.88f, 0.6f) > 0.4f, "the sunburst stage");
        Assert.True(pic.Share(c => c.R < 90 && c.G < 110 && c.B < 120, 0, 0.9f, 1, 1) > 0.8f, "the dimmed screen below");
        Assert.DoesNotContain("Exception", log);
    }
}
