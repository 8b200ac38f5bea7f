using BallotRoad.Runners;
using Platform;

namespace BallotRoad.Tests.Runners;

/// <summary>Runner modes in the real game scene, stepped at a chosen frame step, played by the bot or by hand.</summary>
public static class RunnerWorld
{
    /// <summary>Frame steps the gameplay must not depend on; 0 stands for an uneven step.</summary>
    public static readonly float[] Steps = [1f / 20, 1f / 30, 1f / 60, 1f / 144, 0];
    static readonly float[] Uneven = [1f / 25, 1f / 90, 1f / 40, 1f / 144, 1f / 60, 1f / 33];

    public static TestWorld Open(string mode, float step = 1f / 60, int seed = 11)
    {
        var w = new TestWorld(seed);
        w.Host.FixedDelta = step > 0 ? step : Uneven[0];
        GameApp.Install(w.Runtime, GameApp.FindMode(mode));
        GameApp.Boot(w.Runtime);
        return w;
    }

    /// <summary>One frame at the world's step, or the next of the uneven ones.</summary>
    public static void Frame(TestWorld w, float step)
    {
        if (step <= 0) w.Host.FixedDelta = Uneven[(int)(w.Host.Frames % Uneven.Length)];
        w.Host.Frame();
    }

    /// <summary>Plays <paramref name="levels"/> levels with the bot and returns its result lines.</summary>
    public static List<string> Play(string mode, float step, bool steer = true, int levels = 1, int seed = 11, RunnerPilot? pilot = null)
    {
        using var w = Open(mode, step, seed);
        var bot = RunnerBot.Create(w.Runtime, mode, levels, w.Input, TextWriter.Null, steer, pilot);
        for (int f = 0; f < 60 * 60 * 6 && !bot.Tick(); f++) Frame(w, step);
        Assert.Null(bot.Failure);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
        return bot.Lines;
    }

    public static string Result(string line) => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("result").GetString()!;
}
