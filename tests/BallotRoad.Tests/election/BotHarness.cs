using System.Numerics;
using System.Text.Json;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Tests.Election;

/// <summary>Plays election levels in the real game scene, with the bot or with a given stroke, and reads what came of them.</summary>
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

    /// <summary>A world in the game scene at stored level <paramref name="level"/>, run until the level is wired and its cars are in place.</summary>
    public static TestWorld Wired(int level, int seed = 7, Action<TestWorld>? before = null)
    {
        var w = new TestWorld(seed);
        new PrefsStateSaver(w.Runtime).SaveCurLevel(level);
        before?.Invoke(w);
        ElectionStage.Open(w);
        WaitWired(w);
        return w;
    }

    public static void WaitWired(TestWorld w)
    {
        Assert.True(w.Until(() => ElectionGameController.Instance?.levelManager?.myEnemy != null, 60 * 5), "the level was never wired");
        w.Frames(3);
    }

    public static ElectionGameController Controller => ElectionGameController.Instance!;
    public static DrawManagerScript Manager => Controller.levelManager!;

    /// <summary>The number of the level scene that is open, and the play set that is active.</summary>
    public static (int Scene, int Set) Loaded(TestWorld w)
    {
        var scene = w.Runtime.Scenes.Loaded.Single(s => s.Name.StartsWith(ElectionGameController.LevelScenePrefix, StringComparison.Ordinal));
        int number = int.Parse(scene.Name[ElectionGameController.LevelScenePrefix.Length..]);
        return (number, Array.FindIndex(Manager.playSets, s => s.ActiveSelf));
    }

    /// <summary>Runs the bot for <paramref name="levels"/> levels; returns its lines.</summary>
    public static List<LevelLine> RunBot(TestWorld w, int levels, int maxSeconds = 120)
    {
        var output = new StringWriter();
        var bot = ElectionBot.Create(w.Runtime, levels, w.Input, output);
        long limit = (long)FrameSteps.Frames(w, maxSeconds * 60) * levels;
        for (long f = 0; f < limit && !bot.Tick(); f++) w.Host.Frame();
        Assert.Null(bot.Failure);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ParseLine).ToList();
    }

    /// <summary>Draws <paramref name="plan"/> and runs until the result, or until the drawing is turned down.</summary>
    public static string Play(TestWorld w, ElectionRoutePlan plan)
    {
        var c = Controller;
        string? result = null;
        c.ResultDecided += r => result = r;
        ElectionBot.QueueStroke(w.Input, w.Runtime.MainCamera!, plan);
        w.Host.RunInput();
        if (!c.levelManager!.playerMovingToEnd) return "rejected";
        Assert.True(w.Until(() => result != null, FrameSteps.Frames(w, 60 * 60)), "the race never ended");
        return result!;
    }

    /// <summary>A plan through ground points (x, z) from the start marker to the goal, as the bot would draw it.</summary>
    public static ElectionRoutePlan Through(TestWorld w, params (float X, float Z)[] via)
    {
        var view = ElectionLevelView.Read(w.Runtime)!;
        var route = new List<Vector2> { new(view.PressPoint.X, view.PressPoint.Z) };
        route.AddRange(via.Select(p => new Vector2(p.X, p.Z)));
        route.Add(new Vector2(view.GoalCentre.X, view.GoalCentre.Z));
        return new ElectionRoutePlanner(view).Evaluate(route, []);
    }

    /// <summary>The screen point over a point on the ground's top.</summary>
    public static Vector2 Screen(TestWorld w, float x, float z, float y = LevelFrame.GroundTop) => w.ScreenOf(new Vector3(x, y, z));
}
