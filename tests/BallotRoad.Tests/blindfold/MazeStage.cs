using System.Text.Json;
using BallotRoad.Blindfold;
using BallotRoad.Blindfold.Bot;
using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad.Tests.Blindfold;

/// <summary>The maze mode as the game installs it, opened at the game scene, with helpers to wire a level and play it.</summary>
public static class MazeStage
{
    public sealed record LevelLine(int Level, int Scene, int Set, string Result, int Diamonds, int Coins, double Seconds);

    public static LevelLine ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal(7, r.EnumerateObject().Count());
        return new LevelLine(r.GetProperty("level").GetInt32(), r.GetProperty("scene").GetInt32(), r.GetProperty("set").GetInt32(),
            r.GetProperty("result").GetString()!, r.GetProperty("diamonds").GetInt32(), r.GetProperty("coins").GetInt32(), r.GetProperty("seconds").GetDouble());
    }

    /// <summary>A world at stored level <paramref name="level"/> in the game scene, run until the level is wired.</summary>
    public static TestWorld Wired(int level, int seed = 7, Action<TestWorld>? before = null, float frame = 1f / 60f, float step = 1f / 60f)
    {
        var w = new TestWorld(seed);
        w.Host.FixedDelta = frame;
        w.Runtime.Time.FixedDeltaTime = step;
        new PrefsStateSaver(w.Runtime).SaveCurLevel(level);
        before?.Invoke(w);
        Open(w);
        WaitWired(w);
        return w;
    }

    public static void Open(TestWorld w)
    {
        GameApp.Install(w.Runtime, BlindfoldMode.Mode);
        w.Runtime.Scenes.LoadNow(GameApp.GameScene);
    }

    public static BlindFoldGameController Controller(TestWorld w) => w.Runtime.FindObjectOfType<BlindFoldGameController>()!;

    public static void WaitWired(TestWorld w)
    {
        Assert.True(w.Until(() => w.Runtime.FindObjectOfType<BlindFoldGameController>()?.IsWired == true, 60 * 5), "the level was never wired");
        w.Frames(2);
    }

    /// <summary>Taps the screen once, which starts the level.</summary>
    public static void Tap(TestWorld w)
    {
        w.Input.Then(s => s.Tap(new System.Numerics.Vector2(270, 480)));
        w.Host.RunInput();
    }

    /// <summary>Plays one level with the bot in <paramref name="style"/>; returns its line.</summary>
    public static LevelLine Play(TestWorld w, BlindfoldBot.Style style, int maxSeconds = 150)
    {
        var output = new StringWriter();
        var bot = BlindfoldBot.Create(w.Runtime, 1, w.Input, output, style);
        double end = w.Runtime.Time.TimeAsDouble + maxSeconds;
        while (!bot.Tick() && w.Runtime.Time.TimeAsDouble < end) w.Host.Frame();
        Assert.Null(bot.Failure);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"no result within {maxSeconds} s");
        return ParseLine(lines[0]);
    }

    /// <summary>Stored level and record that bring template <paramref name="scene"/> with additional set <paramref name="set"/>.</summary>
    public static Action<TestWorld> Template(int scene, int set, int level = 20) => t =>
    {
        new PrefsStateSaver(t.Runtime).SaveCurLevel(level);
        t.Runtime.Prefs.SetString(LevelChoice.RecordKey,
            new BlindFoldGameController.PlayedLevel { completedLevelNumber = level - 1, levelTemplateNumber = scene, levelSet = set }.ToJson());
    };
}
