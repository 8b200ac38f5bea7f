using System.Diagnostics;
using BallotRoad.Election;
using BallotRoad.Frame;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>The game played by its bot from the command line, as a player would, and what it leaves in the data folder.</summary>
public class AutoplayTests
{
    [Fact]
    public void Forty_levels_headless_print_forty_lines_that_the_save_file_and_preferences_agree_with()
    {
        var data = Path.Combine(Path.GetTempPath(), "ballotroad-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, stderr) = RunGame(TimeSpan.FromMinutes(5), "--headless", "--autoplay", "40", "--data-dir", data, "--seed", "5");
            Assert.True(code == 0, $"exit {code}\n{stderr}");
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ParseLine).ToList();
            Assert.Equal(40, lines.Count);

            Assert.Equal(0, lines[0].Level);
            for (int i = 0; i < lines.Count; i++)
            {
                var l = lines[i];
                if (l.Level <= 14) Assert.Equal((l.Level / 5, l.Level % 5), (l.Scene, l.Set));
                else Assert.InRange(l.Set, l.Scene == 0 ? 1 : 0, 4);
                Assert.Equal(l.Result == "win", l.PlayerVotes > l.EnemyVotes && l.Result != "crash");
                Assert.True(l.Seconds > 1.5, $"line {i} took {l.Seconds} s from its load");
                // Coins grow by the margin of a win plus the diamonds picked up (two at most in a set); nothing else moves them.
                int before = i == 0 ? 0 : lines[i - 1].Coins;
                int margin = l.Result == "win" ? l.PlayerVotes - l.EnemyVotes : 0;
                Assert.InRange(l.Coins - before, margin, margin + 2);
                if (i == 0) continue;
                var p = lines[i - 1];
                // A win moves on; a loss or a crash plays the same level, a template one with the same scene and set.
                Assert.Equal(p.Level + (p.Result == "win" ? 1 : 0), l.Level);
                if (p.Result != "win" && l.Level > 14) Assert.Equal((p.Scene, p.Set), (l.Scene, l.Set));
            }
            Assert.Contains(lines, l => l.Level > 14);

            using var w = new TestWorld(dataDir: data);
            var saver = new PrefsStateSaver(w.Runtime);
            var last = lines[^1];
            Assert.Equal((last.Level + (last.Result == "win" ? 1 : 0)).ToString(), saver.GetPrefsCurLevelValue());
            Assert.Equal(last.Coins, saver.GetPrefsCoins());
            string record = w.Runtime.Prefs.GetString(ElectionGameController.RecordKey, "");
            if (last.Result == "win") Assert.Equal("", record);
            else
            {
                var r = ElectionGameController.PlayedLevel.FromJson(record)!;
                Assert.Equal((last.Level - 1, last.Scene, last.Set), (r.completedLevelNumber, r.levelTemplateNumber, r.levelSet));
            }
            var lastTemplate = lines.Last(l => l.Level > 14);
            Assert.Equal(lastTemplate.Scene, w.Runtime.Prefs.GetInt(ElectionGameController.LastTemplateKey));
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    static (int Code, string Stdout, string Stderr) RunGame(TimeSpan timeout, params string[] args) =>
        WindowRun.Run(args, timeout, window: false);
}
