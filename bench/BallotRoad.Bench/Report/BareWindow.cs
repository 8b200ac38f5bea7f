/*
 * Opens a plain raylib window, draws a grid of cubes for a set number of frames and logs how long
 * they took. GameProcess.Start runs it as a child process and reads the log back, and ReportRunner
 * picks the numbers out with regular expressions, so the wording of the log lines is a contract
 * between them. Only the drawing is timed; the wait that holds the loop to 60 frames a second
 * comes after the sample.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform;
using Raylib_cs;

namespace BallotRoad.Bench.Report;

/// <summary>
/// The baseline window: plain Raylib-cs, the same window flags as the game, drawing a given number of lit-looking cubes
/// under a moving camera. It logs its first-frame time and frame times in the game's own log format.
/// </summary>
public static class BareWindow
{
    public static int Run(string[] args)
    {
        int primitives = 100, frames = 600, width = 540, height = 960;
        string dataDir = Path.GetTempPath();
        // Stops one short of the end so that an option always has a value after it; ++i then steps
        // over that value. Unknown arguments are ignored.
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--primitives": primitives = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--data-dir": dataDir = args[++i]; break;
                case "--size":
                    var s = args[++i].Split('x');
                    width = int.Parse(s[0], CultureInfo.InvariantCulture); height = int.Parse(s[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        Directory.CreateDirectory(dataDir);
        using var log = new Log();
        // GameProcess.Start looks for this file name in the data folder it passed.
        log.OpenFile(Path.Combine(dataDir, "ballotroad.log"));

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare raylib baseline");
        // Zero turns off raylib's own frame cap, whose wait would otherwise fall inside EndDrawing
        // and so inside the sample.
        Raylib.SetTargetFPS(0);
        var cam = new Camera3D(new Vector3(0, 36, -7), new Vector3(0, 2, 16), Vector3.UnitY, 52, CameraProjection.Perspective);
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        // The smallest square that holds the cubes: 250 give a side of 16, with 15 full rows and
        // 10 cubes in the last. The minimum of 1 keeps side valid as a divisor.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(primitives)));
        for (int f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            double start = clock.Elapsed.TotalSeconds;
            cam.Position = new Vector3(MathF.Sin(f * 0.01f) * 2, 36, -7);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 198, 240, 255));
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < primitives; i++)
            {
                var p = new Vector3((i % side - side / 2f) * 1.4f, 2.5f, (i / side) * 1.4f);
                // The remainders keep red within 60 to 249 and green within 90 to 249, inside a
                // colour byte.
                Raylib.DrawCube(p, 1, 1, 1, new Raylib_cs.Color(60 + i * 37 % 190, 90 + i * 53 % 160, 220, 255));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            stats.Add(clock.Elapsed.TotalSeconds - start);
            // Written without decimals because ReportRunner.ColdStart matches whole digits only.
            if (f == 1) log.Write($"First frame drawn {ProcessClock.MillisecondsSinceStart():F0} ms after the process started.");
            // Pace like the game does, so both measure frame work, not waiting.
            double end = start + 1.0 / 60;
            while (clock.Elapsed.TotalSeconds < end) Thread.Sleep(1);
        }
        log.Write("Game scene frame times, " + stats.Summary() + ".");
        Raylib.CloseWindow();
        log.Write($"Exit 0; peak memory {ProcessClock.PeakMemoryMB():F1} MB.");
        return 0;
    }
}
