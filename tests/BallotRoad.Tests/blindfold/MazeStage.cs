using System.Text.Json;
using BallotRoad.Blindfold;
using BallotRoad.Blindfold.Bot;
using BallotRoad.Content;
using BallotRoad.Frame;
using Platform;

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
    /// <param name="maze">A level file's text that replaces the stored level's own scene, for small fixtures.</param>
    /// <param name="step">The frame step, as <see cref="FrameSteps"/> names it.</param>
    public static TestWorld Wired(int level, int seed = 7, Action<TestWorld>? before = null, string? maze = null, string step = "1/60")
    {
        var w = new TestWorld(seed);
        FrameSteps.Use(w, step);
        new PrefsStateSaver(w.Runtime).SaveCurLevel(level);
        before?.Invoke(w);
        Open(w, maze == null ? null : (level, maze));
        WaitWired(w);
        return w;
    }

    public static void Open(TestWorld w, (int Scene, string Json)? replace = null)
    {
        GameApp.Install(w.Runtime, BlindfoldMode.Mode);
        if (replace is { } r)
        {
            var layout = MazeScenes.Parse(ContentFile.Parse(r.Json, "fixture.json"));
            w.Runtime.Scenes.Register(MazeScenes.SceneName(r.Scene), scene => MazeSceneBuilder.Build(scene, layout));
        }
        w.Runtime.Scenes.LoadNow(GameApp.GameScene);
    }

    /// <summary>A level file around <paramref name="grid"/> with the given extra fields (JSON members, comma-ended).</summary>
    public static string Maze(string fields, params string[] grid) =>
        "{ \"theme\": \"building\", \"fog\": \"#A9BCD6\", " + fields + " \"grid\": [" + string.Join(",", grid.Select(r => "\"" + r + "\"")) + "] }";

    public static BlindFoldPlayerController Player(TestWorld w) => Controller(w).player!;

    /// <summary>Puts the (still) character on the cell centre at world (x, z), held there without physics moving it.</summary>
    public static void Hold(TestWorld w, System.Numerics.Vector3 at)
    {
        var p = Player(w);
        p.rigidBody!.IsKinematic = true;
        p.Transform.Position = at;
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
