/*
 * Turns the argument list into one checked set of options for a run. Parse walks the arguments
 * once from left to right, and its local helpers Value and Number take an option's value and step
 * past it. Each value is checked as it is read, while rules that join several options wait until
 * the whole list is seen, so option order does not matter. The setters are private and any refusal
 * throws CommandLineException, so a caller gets either a fully checked object or none.
 */
using System.Globalization;

namespace BallotRoad;

/// <summary>The game's command line. Unknown or malformed options are errors, not guesses.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Plain text that nothing ties to the code: the mode list, the 0.1 s limit, the 0.5 to 1 scale
    /// range and the 540x960 default are typed again here, so a change to one of them in Parse or
    /// the properties must be repeated by hand.
    /// </summary>
    public const string Usage = """
        Usage: BallotRoad [options]
          --mode election|blindfold|twocubes|dasher|pickup   the mode the game scene plays this run
                                (default: the one last chosen on the home screen, else election)
          --data-dir DIR        folder for the save file, preferences, analytics and log
                                (default: $BALLOTROAD_DATA_DIR, else $XDG_DATA_HOME/BallotRoad, else ~/.local/share/BallotRoad)
          --seed N              seed for every random draw
          --headless            run without a window, with a fixed 1/60 s frame, as fast as the machine allows
          --write-through       write each save, preference and analytics change before going on (default: off the frame)
          --fixed-delta S       every frame is S seconds of game time (0 < S <= 0.1): the headless frame,
                                or in the window a fixed step instead of the wall clock
          --frames N            stop after N frames
          --autoplay N          a bot plays N levels and prints one JSON line per level, then exits
          --bot planned|straight  how the bot draws: its planned road (default) or the straight road to the goal
          --screenshot FILE     in the window, save a PNG after --frames frames and exit
          --sandbox NAME        open a facility sandbox instead of the game (--sandbox list shows them)
          --quality low|medium|high  choose the graphics quality, as the settings menu does, and keep it
          --render-scale S|level  draw the 3D picture at S (0.5 to 1) of the window, or at the quality level's own
                                scale, instead of following the frame time
          --size WxH            window size in pixels (default 540x960)
          --report FILE.png     print the level funnel of the data folder's analytics and draw it to FILE.png, then exit
          --help                show this text
        """;

    /// <summary>
    /// Reads "election" both when nothing was given and when --mode election was; only ModeGiven
    /// tells the two apart.
    /// </summary>
    public string Mode { get; private set; } = "election";
    /// <summary>The mode came from the command line: it overrides the player's stored choice for this run.</summary>
    public bool ModeGiven { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Nullable because every int is a valid seed, 0 and negatives included, so no number could
    /// stand for "not given".
    /// </summary>
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Headless runs write through at once unless asked to write off the frame as the window always does.</summary>
    public bool WriteThrough { get; private set; }
    /// <summary>
    /// Zero means not given: Parse refuses any count below 1, and the checks after its loop rely on
    /// that.
    /// </summary>
    public long Frames { get; private set; }
    /// <summary>
    /// Zero means no bot run was asked for, as --autoplay itself takes 1 or more.
    /// </summary>
    public int Autoplay { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Sandbox { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Help { get; private set; }
    /// <summary>Seconds of game time per frame; null: 1/60 headless, the wall clock in the window.</summary>
    public float? FixedDelta { get; private set; }
    public string? Bot { get; private set; }
    /// <summary>A graphics quality value (1 low, 2 medium, 3 high) to store before the game starts; null: keep the stored one.</summary>
    public int? Quality { get; private set; }
    /// <summary>A fixed scale for the 3D picture, 0 for the quality level's own; null lets it follow the frame time.</summary>
    public float? RenderScale { get; private set; }

    /// <summary>Longer frames are cut by the game clock, so the step asked for would not be the step played.</summary>
    public const float MaxFixedDelta = 0.1f;
    public string? Report { get; private set; }

    /// <summary>
    /// Parse accepts only these names, compared with case. The same five stand in ModeChoice.All
    /// and must match the names modes register under in GameApp, so a new mode has to be added in
    /// each place.
    /// </summary>
    public static readonly string[] Modes = ["election", "blindfold", "twocubes", "dasher", "pickup"];

    /// <summary>
    /// A repeated option overwrites its earlier value, so "--seed 1 --seed 2" gives 2. An empty
    /// list passes every check and returns the defaults.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            // Kept apart from the index, so an error raised in Value or Number still names the
            // option after the index has moved on to its value.
            string a = args[i];
            string Value()
            {
                // An argument starting with two dashes is taken as the next option: "--mode
                // --headless" reports a missing value instead of a mode called "--headless". A
                // single dash passes, which lets "--seed -5" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value.");
                // Moves the loop's own index onto the value. For "--seed 7 --headless" it goes
                // from 0 to 1 here, and the loop's increment then lands on 2, the next option.
                return args[++i];
            }
            long Number(long min)
            {
                var v = Value();
                // Text too large for a long fails the parse and gets the same message as a word or
                // a number below the minimum.
                if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new CommandLineException($"{a} needs a whole number of at least {min}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                // Only sets a flag; parsing goes on, so a later bad option still throws even when
                // help was asked for.
                case "--help" or "-h": c.Help = true; break;
                case "--mode":
                    var m = Value();
                    if (!Modes.Contains(m)) throw new CommandLineException($"Unknown mode '{m}'; choose one of {string.Join(", ", Modes)}.");
                    c.Mode = m; c.ModeGiven = true; break;
                case "--data-dir":
                    c.DataDir = Value();
                    // An empty value would silently fall back to the player's real profile.
                    if (string.IsNullOrWhiteSpace(c.DataDir)) throw new CommandLineException("--data-dir needs a folder, not an empty value.");
                    break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw new CommandLineException($"--seed needs a whole number, not '{s}'.");
                    c.Seed = seed; break;
                case "--headless": c.Headless = true; break;
                case "--write-through": c.WriteThrough = true; break;
                case "--frames": c.Frames = Number(1); break;
                // Number returns a long, so the count is capped before the cast: 3000000000
                // becomes 2147483647 rather than wrapping to a negative number.
                case "--autoplay": c.Autoplay = (int)Math.Min(Number(1), int.MaxValue); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--fixed-delta":
                    var fd = Value();
                    // Written as !(delta > 0) because "NaN" parses as a float and fails every
                    // comparison; delta <= 0 would let it through. Infinity is stopped by the
                    // upper limit.
                    if (!float.TryParse(fd, NumberStyles.Float, CultureInfo.InvariantCulture, out var delta) || !(delta > 0) || delta > MaxFixedDelta)
                        throw new CommandLineException($"--fixed-delta needs seconds above 0 and at most {MaxFixedDelta.ToString(CultureInfo.InvariantCulture)}, not '{fd}'.");
                    c.FixedDelta = delta; break;
                case "--bot":
                    var b = Value();
                    if (b is not ("planned" or "straight")) throw new CommandLineException($"Unknown bot '{b}'; choose planned or straight.");
                    c.Bot = b; break;
                case "--sandbox": c.Sandbox = Value(); break;
                case "--report":
                    c.Report = Value();
                    if (!c.Report.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new CommandLineException("--report draws a PNG: give a file name ending in .png.");
                    break;
                case "--quality":
                    var ql = Value();
                    c.Quality = ql switch
                    {
                        "low" => 1,
                        "medium" => 2,
                        "high" => 3,
                        _ => throw new CommandLineException($"Unknown quality '{ql}'; choose low, medium or high."),
                    };
                    break;
                case "--render-scale":
                    var rs = Value();
                    // Zero can't clash with a typed scale, since numbers below 0.5 are refused
                    // just after.
                    if (rs == "level") { c.RenderScale = 0; break; }
                    // The negated range also turns NaN away, as both comparisons are false for it.
                    if (!float.TryParse(rs, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !(scale >= 0.5f && scale <= 1f))
                        throw new CommandLineException($"--render-scale needs a share of the window from 0.5 to 1, not '{rs}'.");
                    c.RenderScale = scale; break;
                case "--size":
                    var size = Value().Split('x', 'X');
                    // "800x600" splits into two parts; "800" gives one and "800x" leaves an empty
                    // second part that fails to parse, so both are refused. Width and height are
                    // set together or not at all.
                    if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 100 || h < 100 || w > 8192 || h > 8192)
                        throw new CommandLineException("--size needs WIDTHxHEIGHT, each from 100 to 8192 pixels.");
                    c.Width = w; c.Height = h; break;
                default: throw new CommandLineException($"Unknown option '{a}'. Try --help.");
            }
        }
        // These checks follow the loop because they compare options: "--screenshot a.png --frames
        // 5" and the reverse order must both pass.
        if (c.Screenshot != null && c.Headless) throw new CommandLineException("--screenshot needs the window; leave out --headless.");
        if (c.Screenshot != null && c.Frames == 0) throw new CommandLineException("--screenshot needs --frames N.");
        if (c.Screenshot != null && !c.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException("--screenshot saves a PNG: give a file name ending in .png.");
        if (c.Bot != null && c.Autoplay == 0) throw new CommandLineException("--bot needs --autoplay N.");
        // A headless run must bring its own end, either a frame count or a number of levels for
        // the bot.
        if (c.Headless && c.Frames == 0 && c.Autoplay == 0) throw new CommandLineException("--headless needs --frames N or --autoplay N.");
        return c;
    }
}

/// <summary>
/// A type of its own lets a caller tell a mistyped command line from other failures and show just
/// the message.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
