using System.Text.Json;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad.Tests.Election;

/// <summary>Plays election levels on the stage, with the bot or with a given stroke, and reads what came of them.</summary>
public static class BotHarness
{
    public sealed record LevelLine(int Level, int Scene, int Set, string Result, int PlayerVotes, int EnemyVotes, int Coins, double Seconds);

    public static LevelLine ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal(8, r.EnumerateObject().Count());
        return new LevelLine(r.GetProperty("level").GetInt32(), r.GetProperty("scene").GetInt32(), r.GetProperty("set").GetInt32(),
            r.GetProperty("result").GetString()!, r.GetProperty("playerVotes").GetInt32(), r.GetProperty("enemyVotes").GetInt32(),
            r.GetProperty("coins").GetInt32(), r.GetProperty("seconds").GetDouble());
    }

    /// <summary>A world on the stage at stored level <paramref name="level"/>, run until the level is wired.</summary>
    public static TestWorld Wired(int level, int seed = 7)
    {
        var w = new TestWorld(seed);
        new PrefsStateSaver(w.Runtime).SaveCurLevel(level);
        ElectionStage.Open(w);
        Assert.True(w.Until(() => ElectionGameController.Instance?.levelManager?.myEnemy != null, 60 * 5), "the level was never wired");
        w.Frames(3);
        return w;
    }

    /// <summary>Runs the bot for <paramref name="levels"/> levels on a wired or fresh world; returns its lines.</summary>
    public static List<LevelLine> RunBot(TestWorld w, int levels, int maxSeconds = 120)
    {
        var output = new StringWriter();
        var bot = ElectionBot.Create(w.Runtime, levels, w.Input, output);
        long limit = (long)maxSeconds * 60 * levels;
        for (long f = 0; f < limit && !bot.Tick(); f++) w.Host.Frame();
        Assert.Null(bot.Failure);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ParseLine).ToList();
    }

    /// <summary>Draws <paramref name="plan"/> on a wired world and runs until the result, or until the drawing is turned down.</summary>
    public static string Play(TestWorld w, ElectionRoutePlan plan)
    {
        var c = ElectionGameController.Instance!;
        string? result = null;
        c.ResultDecided += r => result = r;
        ElectionBot.QueueStroke(w.Input, w.Runtime.MainCamera!, plan);
        w.Host.RunInput();
        if (!c.levelManager!.playerMovingToEnd) return "rejected";
        Assert.True(w.Until(() => result != null, 60 * 60), "the race never ended");
        return result!;
    }
}
