/*
 * Sets up the election in this process with a bot to play it, for the profile and alloc commands.
 * Levels reads the level count, Start returns host and bot, and the caller then alternates the
 * bot's Tick with the host's Frame until Tick returns true.
 */
using System.Globalization;
using BallotRoad.Art;
using BallotRoad.Election;
using Platform;

namespace BallotRoad.Bench.Report;

/// <summary>The election played headless by its bot inside this process, set up as the game's own headless run.</summary>
public static class HeadlessBotRun
{
    public static int Levels(string[] args, int fallback)
    {
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--levels") return int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        return fallback;
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The fixed seed keeps runs comparable, and the
    /// bot's output is discarded.
    /// </summary>
    public static (HeadlessHost Host, ElectionBot Bot) Start(string what, int levels)
    {
        var host = new HeadlessHost(new RuntimeOptions { Data = new DataFolder(GameProcess.TempDir(what)), Seed = 7, Headless = true, Motions = GameMotions.Library });
        SdfPainter.DeferPainting = true;
        GameApp.Install(host.Runtime, ElectionMode.Mode);
        GameApp.Boot(host.Runtime);
        return (host, ElectionBot.Create(host.Runtime, levels, host.Input, TextWriter.Null));
    }
}
