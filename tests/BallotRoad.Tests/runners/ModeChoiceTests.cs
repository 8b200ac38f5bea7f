/*
 * Checks how the game mode is chosen, from the menu, from the stored preference or by force, and
 * what a headless run prints. The first test starts the game three times on one data folder, so
 * that only what was saved there links the runs. The other starts the program through WindowRun
 * and judges its exit code and its JSON lines.
 */
using BallotRoad.Election;
using BallotRoad.Runners;
using Platform;

namespace BallotRoad.Tests.Runners;

public class ModeChoiceTests
{
    /// <summary>
    /// Queues the press and the release as separate input steps, then runs two input frames to play
    /// them, so the button sees a whole click.
    /// </summary>
    static void Click(TestWorld w, SceneObject o)
    {
        var rect = o.GetBehaviour<UiRect>()!;
        w.Input.Then(s => s.Press(rect.ScreenCenter));
        w.Input.Then(s => s.Release());
        w.Host.RunInput(2);
    }

    /// <summary>
    /// A null mode leaves the choice to the preference saved in the folder. The wait, at most 600
    /// frames, lasts until the home panel is active and the loading panel is gone, since a click
    /// made earlier could miss the menu.
    /// </summary>
    static TestWorld Run(string dir, string? forced)
    {
        var w = new TestWorld(dataDir: dir);
        GameApp.Install(w.Runtime, forced == null ? null : GameApp.FindMode(forced));
        GameApp.Boot(w.Runtime);
        Assert.True(w.Until(() => w.Runtime.FindObjectOfType<ModeMenu>() is { homePanel.ActiveInHierarchy: true }
            && w.Runtime.FindObjectOfType<BallotRoad.Frame.UIController>() is { PanelLoading.ActiveSelf: false }, 60 * 10));
        w.Frames(2);
        return w;
    }

    [Fact]
    public void A_mode_picked_on_the_home_screen_is_kept_and_the_command_line_overrides_it_for_one_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-modes-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first run's world is disposed before the next one opens the same folder.
            using (var w = Run(dir, null))
            {
                Assert.NotNull(w.Runtime.FindObjectOfType<ElectionGameController>());
                var menu = w.Runtime.FindObjectOfType<ModeMenu>()!;
                Click(w, menu.modesButton!);
                Assert.True(menu.IsOpen);
                // A mode that is not built is listed as coming later and cannot be picked.
                foreach (var (name, _) in ModeChoice.All)
                    Assert.Equal(GameApp.FindMode(name) != null, menu.rows[name].Interactable);
                Click(w, menu.rows["dasher"].SceneObject);
                Assert.True(w.Until(() => w.Runtime.FindObjectOfType<DasherGameController>() != null, 60 * 5));
                Assert.Equal("dasher", w.Runtime.Prefs.GetString(ModeChoice.PrefKey));
            }
            using (var w = Run(dir, "pickup"))
                Assert.NotNull(w.Runtime.FindObjectOfType<GameController>());
            // Still the dasher after a run forced to pickup, which proves that the forced mode was
            // not saved over the picked one.
            using (var w = Run(dir, null))
                Assert.NotNull(w.Runtime.FindObjectOfType<DasherGameController>());
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData("twocubes")]
    [InlineData("dasher")]
    [InlineData("pickup")]
    public void Three_headless_runs_print_three_lines_and_at_least_one_win(string mode)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-runner-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, stderr) = WindowRun.Run(["--mode", mode, "--headless", "--autoplay", "3", "--data-dir", dir, "--seed", "3"], TimeSpan.FromMinutes(3), window: false);
            Assert.True(code == 0, $"exit {code}\n{stderr}");
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(3, lines.Length);
            foreach (var l in lines)
            {
                using var doc = System.Text.Json.JsonDocument.Parse(l);
                var r = doc.RootElement;
                Assert.Equal(mode, r.GetProperty("mode").GetString());
                Assert.True(r.GetProperty("seconds").GetDouble() > 1);
                // The value is not compared: reading it is the check, as a missing or non-numeric
                // property throws.
                if (mode == "dasher") r.GetProperty("damage").GetDouble();
                if (mode == "pickup") r.GetProperty("stack").GetInt32();
            }
            Assert.Contains(lines, l => RunnerWorld.Result(l) == "win");
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }
}
