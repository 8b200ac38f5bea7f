/*
 * Plays twenty maze levels in one headless run started through WindowRun, with a fixed seed and a
 * fresh data folder, and parses each printed line. The lines are checked against each other first:
 * level, scene, set and coins must follow from the line before. A TestWorld then opens the same
 * folder, so the saved level, coins and played-level record are compared with the last line
 * printed.
 */
using BallotRoad.Blindfold;
using BallotRoad.Frame;
using static BallotRoad.Tests.Blindfold.MazeStage;

namespace BallotRoad.Tests.Blindfold;

/// <summary>The maze mode played by its bot from the command line, and what it leaves in the data folder.</summary>
public class MazeAutoplayTests
{
    [Fact]
    public void Twenty_levels_headless_print_twenty_lines_that_the_save_file_and_preferences_agree_with()
    {
        var data = Path.Combine(Path.GetTempPath(), "ballotroad-maze-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, stderr) = WindowRun.Run(["--mode", "blindfold", "--headless", "--autoplay", "20", "--data-dir", data, "--seed", "3"],
                TimeSpan.FromMinutes(5), window: false);
            Assert.True(code == 0, $"exit {code}\n{stderr}");
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ParseLine).ToList();
            Assert.Equal(20, lines.Count);
            Assert.Equal(0, lines[0].Level);
            for (int i = 0; i < lines.Count; i++)
            {
                var l = lines[i];
                // Levels 0 to 15 play the scene of their own number with set 0; later ones play a
                // template from 5 to 15 with one of its sets, counted from 1.
                if (l.Level <= 15) Assert.Equal((l.Level, 0), (l.Scene, l.Set));
                else
                {
                    Assert.InRange(l.Scene, 5, 15);
                    Assert.InRange(l.Set, 1, MazeScenes.SetCount(l.Scene));
                }
                Assert.True(l.Seconds > 1.5, $"line {i} took {l.Seconds} s from its load");
                int before = i == 0 ? 0 : lines[i - 1].Coins;
                // Diamonds are the only coins, saved as they are picked up.
                Assert.Equal(before + l.Diamonds, l.Coins);
                if (i == 0) continue;
                var p = lines[i - 1];
                // Only a win moves on: a lost level 4 is followed by level 4 again, a won one by
                // level 5.
                Assert.Equal(p.Level + (p.Result == "win" ? 1 : 0), l.Level);
                // A template level that was not won must come back with the same scene and set,
                // not a new draw.
                if (p.Result != "win" && l.Level > 15) Assert.Equal((p.Scene, p.Set), (l.Scene, l.Set));
            }
            // The run starts at level 0, so this needs at least 16 wins in the first 19 lines.
            // Without such a line the template checks above would not have run.
            Assert.Contains(lines, l => l.Level > 15);

            using var w = new TestWorld(dataDir: data);
            var saver = new PrefsStateSaver(w.Runtime);
            var last = lines[^1];
            Assert.Equal((last.Level + (last.Result == "win" ? 1 : 0)).ToString(), saver.GetPrefsCurLevelValue());
            Assert.Equal(last.Coins, saver.GetPrefsCoins());
            string record = w.Runtime.Prefs.GetString(LevelChoice.RecordKey, "");
            if (last.Result == "win") Assert.Equal("", record);
            else
            {
                // The record names the level before the one being played, so a loss on level 17
                // leaves 16 here. Levels never go down, so the last line is a template level too.
                var r = BlindFoldGameController.PlayedLevel.FromJson(record)!;
                Assert.Equal((last.Level - 1, last.Scene, last.Set), (r.completedLevelNumber, r.levelTemplateNumber, r.levelSet));
            }
            // Unlike the record, the last template outlives a win.
            Assert.Equal(lines.Last(l => l.Level > 15).Scene, w.Runtime.Prefs.GetInt(LevelChoice.LastTemplateKey));
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }
}
