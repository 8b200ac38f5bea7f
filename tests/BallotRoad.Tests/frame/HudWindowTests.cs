namespace BallotRoad.Tests.Frame;

/// <summary>The HUD sandbox drawn in a real window; the screenshots land in out/screens/ for a person to look at.</summary>
public class HudWindowTests
{
    static bool Blue((byte R, byte G, byte B) c) => c.B > 150 && c.B > c.R + 60;
    static bool Red((byte R, byte G, byte B) c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 50;
    static bool Gold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 130 && c.B < 90;
    static bool White((byte R, byte G, byte B) c) => c.R > 235 && c.G > 235 && c.B > 235;
    static bool Purple((byte R, byte G, byte B) c) => c.R > 110 && c.B > 190 && c.G < 120;

    static WindowRun.Picture Shoot(string sandbox, string size, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "ballotroad-tests", "window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (png, _, _) = WindowRun.Screenshot($"{sandbox}-{size}", frames, data, "--sandbox", sandbox, "--size", size, "--seed", "7");
            return WindowRun.Load(png);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_home_screen_shows_the_strip_the_gear_and_the_call_to_action_over_the_level()
    {
        Skip.IfNot(WindowRun.Available());
        var p = Shoot("hud", "540x960", 150);
        Assert.True(p.DistinctColours() > 40, "the window looks blank");
        // The current level's gold slot at the left of the strip, the purple gear top right.
        Assert.True(p.Share(Gold, 0.2f, 0.07f, 0.35f, 0.14f) > 0.08f, "no current-level slot");
        Assert.True(p.Share(Purple, 0.85f, 0, 1, 0.08f) > 0.15f, "no settings gear");
        // The white call to action across the bottom, and no loading cover left over the level.
        Assert.True(p.Share(White, 0.05f, 0.84f, 0.95f, 0.93f) > 0.06f, "no call to action");
        Assert.True(p.Share(Blue, 0, 0.3f, 1, 0.7f) < 0.5f, "the loading cover is still up");
    }

    [SkippableTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void The_vote_count_fills_a_blue_and_a_red_bar_beside_the_result_stage(string size)
    {
        Skip.IfNot(WindowRun.Available());
        var p = Shoot("hud-votes", size, 150);
        Assert.True(p.DistinctColours() > 40, "the window looks blank");
        bool portrait = p.Height > p.Width;
        // The bars sit at the sides of the portrait column, which stays centred in a wide window.
        var (l0, l1, r0, r1) = portrait ? (0.04f, 0.14f, 0.86f, 0.96f) : (0.36f, 0.38f, 0.62f, 0.64f);
        Assert.True(p.Share(Blue, l0, 0.45f, l1, 0.68f) > 0.5f, "the player's bar is not filled");
        Assert.True(p.Share(Red, r0, 0.55f, r1, 0.68f) > 0.5f, "the rival's bar is not filled");
        // 4 votes against 8 shown: the top of the rival's bar is still empty.
        Assert.True(p.Share(Red, r0, 0.3f, r1, 0.36f) < 0.1f, "the rival's bar is too full");
        // The figures stand between the bars: the hero's blue shirt left of the middle, the rival's red one right of it.
        Assert.True(p.Share(Blue, portrait ? 0.22f : 0.42f, 0.45f, 0.48f, 0.6f) > 0.05f, "no hero figure");
        Assert.True(p.Share(Red, 0.52f, 0.45f, portrait ? 0.78f : 0.58f, 0.6f) > 0.05f, "no rival figure");
    }
}
