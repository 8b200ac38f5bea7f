/*
 * Drives maze levels through scripted input and prints one result line for each. Tick runs a small
 * state machine: wait for a new controller, play, wait for the result screen, report, press a
 * button, then wait for the next controller. During play, Steer replans often, aims at a cell some
 * way along the path and turns the direction into held arrow keys. PlanFrom tries strict enemy
 * avoidance first and loosens it until a path exists. The planner's Blocked and Cost grids are
 * shared: Prepare fills them, and path search, errand filter and straight-line test rely on them.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Blindfold.Bot;

/// <summary>
/// Plays maze levels with the arrow keys, as a player would: taps to start, plans over the maze's cells around the
/// enemies (a sleeping enemy's alert circle is kept clear, an alerted one's surroundings are costly or closed), pulls
/// the levers, picks up what it can reach safely, walks to the finish and stands there, then presses NEXT or RESTART.
/// Each level prints one JSON line: {"level","scene","set","result","diamonds","coins","seconds"}.
/// </summary>
public sealed class BlindfoldBot : Autoplay
{
    /// <summary>
    /// Counted from the last phase change, not from the last movement: a level still being played
    /// after 150 seconds ends the run even if the bot is walking.
    /// </summary>
    public const float StallSeconds = 150f;
    /// <summary>Room kept beyond a sleeping enemy's alert distance.</summary>
    public const float AlertMargin = 1.0f;

    public enum Style
    {
        /// <summary>Around the enemies, through the levers and the pickups it can reach safely.</summary>
        Careful,
        /// <summary>The shortest walk to the finish, blind to the enemies and everything else.</summary>
        Straight,
    }

    enum Phase { WaitLevel, Play, WaitScreen, AfterScreen, Leaving }

    readonly GameRuntime _rt;
    readonly ScriptedInput _input;
    readonly int _levels;
    readonly TextWriter _out;
    Style _style;
    Phase _phase = Phase.WaitLevel;
    float _phaseSince;
    int _played;
    BlindFoldGameController? _controller;
    MazePlanner? _planner;
    string? _result;
    bool _screenShown;
    /// <summary>
    /// NaN in _clickAt means that no button has been pressed yet for the current result.
    /// </summary>
    float _screenAt, _clickAt = float.NaN;
    double _loadedAt;
    int _level, _scene, _set;
    /// <summary>
    /// Keys the bot is holding down now. HoldOnly compares against this set, so it has to change
    /// together with each press and release.
    /// </summary>
    readonly HashSet<Key> _held = new();
    List<(int C, int R)>? _path;
    float _plannedAt = -10;
    Vector3 _lastProgressPos;
    float _lastProgressAt;
    float _wiggleUntil;
    Key _wiggle;
    bool _started;

    BlindfoldBot(GameRuntime runtime, int levels, ScriptedInput input, TextWriter output, Style style)
    {
        _rt = runtime;
        _levels = levels;
        _input = input;
        _out = output;
        _style = style;
    }

    public static Autoplay Create(GameRuntime runtime, int levels, ScriptedInput input) => new BlindfoldBot(runtime, levels, input, Console.Out, Style.Careful);
    public static BlindfoldBot Create(GameRuntime runtime, int levels, ScriptedInput input, TextWriter output, Style style = Style.Careful) =>
        new(runtime, levels, input, output, style);

    /// <summary>
    /// Accepts "planned" for Careful and "straight" for Straight. Any other name returns false and
    /// leaves the style as it was.
    /// </summary>
    public override bool UseStyle(string name)
    {
        if (name is not ("planned" or "straight")) return false;
        _style = name == "straight" ? Style.Straight : Style.Careful;
        return true;
    }

    public int Played => _played;
    /// <summary>The last result seen ("win" or "lose").</summary>
    public string? LastResult { get; private set; }

    float Now => _rt.Time.Time;
    /// <summary>
    /// Phase changes during play go through here because this also restarts the stall clock that
    /// Tick checks.
    /// </summary>
    void Enter(Phase p) { _phase = p; _phaseSince = Now; }

    /// <summary>
    /// Returns true when the run is over, either because enough levels were played or because
    /// Failure is set; false asks for another tick.
    /// </summary>
    public override bool Tick()
    {
        if (_played >= _levels || Failure != null) return true;
        if (Now - _phaseSince > StallSeconds) return GiveUp($"the blindfold bot saw no progress for {StallSeconds:0} seconds while in {_phase}");
        switch (_phase)
        {
            case Phase.WaitLevel: WaitLevel(); break;
            case Phase.Play: Play(); break;
            case Phase.WaitScreen: if (_screenShown && Now - _screenAt >= 0.05f) Report(); break;
            case Phase.AfterScreen: return AfterScreen();
            case Phase.Leaving:
                // A different controller, or none, shows that the button press took effect. If the
                // old one is still there after 3 seconds with no input pending, the bot goes back
                // to press again.
                if (_rt.FindObjectOfType<BlindFoldGameController>() != _controller) Enter(Phase.WaitLevel);
                else if (_input.IsIdle && Now - _phaseSince > 3f) Enter(Phase.AfterScreen);
                break;
        }
        return false;
    }

    void WaitLevel()
    {
        var c = _rt.FindObjectOfType<BlindFoldGameController>();
        // The old level's controller can still be found for a while, and comparing with
        // _controller keeps it from being played twice. A scene whose level file could not be read
        // provides no layout, so the bot waits here until the stall limit ends the run.
        if (c == null || c == _controller || !c.IsWired || c.levelManager?.layout == null) return;
        _controller = c;
        // Keys are released as soon as the result is known. The phase test stops a late event from
        // pulling the bot back out of a later phase.
        c.ResultDecided += r => { _result = r; ReleaseAll(); if (_phase == Phase.Play) Enter(Phase.WaitScreen); };
        _result = null;
        _screenShown = false;
        if (c.uiController != null) c.uiController.ResultScreenShown += _ => { if (!_screenShown) { _screenShown = true; _screenAt = Now; } };
        _level = c.currentLevel;
        _scene = c.LoadedSceneNumber;
        // The set number counts only past the available levels and without an override; otherwise
        // the report shows 0.
        _set = c.currentLevel > c.currentAvailLevels && !c.overrideLevelLogic ? c.levelSetNumber : 0;
        // The bot first sees the controller once it is wired, so the wiring delay is taken off to
        // make the reported seconds start earlier, at the load.
        _loadedAt = _rt.Time.TimeAsDouble - BlindFoldGameController.WiringDelay;
        _planner = new MazePlanner(c.levelManager.layout);
        _path = null;
        _plannedAt = -10;
        _started = false;
        _lastProgressAt = Now;
        _lastProgressPos = c.player?.Transform.Position ?? Vector3.Zero;
        Enter(Phase.Play);
    }

    void Play()
    {
        var c = _controller!;
        // Covers a result screen that is already up while the phase is still Play, so the bot does
        // not go on steering.
        if (c.isResultShown) { ReleaseAll(); Enter(Phase.WaitScreen); return; }
        if (!_started)
        {
            // A tap in the middle of the screen starts the level, as a finger would.
            var centre = new Vector2(_rt.Screen.Width / 2f, _rt.Screen.Height / 2f);
            _input.Then(s => s.Tap(centre));
            _started = true;
            return;
        }
        if (!c.isLevelStarted) return;
        Steer(c);
    }

    void Steer(BlindFoldGameController c)
    {
        var m = c.levelManager!.layout!;
        var player = c.player!;
        var pos = player.Transform.Position;
        var cell = m.CellAt(pos);
        // Replans five times a second, because enemies move, and at once when there is no path or
        // the player has left it.
        if (Now - _plannedAt > 0.2f || _path == null || _path.Count == 0 || !_path.Contains(cell))
        {
            _path = PlanFrom(c, m, cell);
            _plannedAt = Now;
        }
        if (_path == null) { ReleaseAll(); return; }

        // Moving more than 0.4 units from the last mark counts as progress and restarts the stuck
        // timer.
        if (Vector3.Distance(pos, _lastProgressPos) > 0.4f) { _lastProgressPos = pos; _lastProgressAt = Now; }
        if (Now < _wiggleUntil) { Hold(_wiggle); return; }
        bool atGoal = _path.Count <= 1;
        if (!atGoal && Now - _lastProgressAt > 1.5f)
        {
            // After 1.5 seconds without progress, one random arrow is held for 0.35 seconds to get
            // loose from a corner. Resetting the timer gives normal steering time to work before
            // the next attempt.
            _wiggle = new[] { Key.Up, Key.Down, Key.Left, Key.Right }[_rt.Random.Range(0, 4)];
            _wiggleUntil = Now + 0.35f;
            _lastProgressAt = Now;
            return;
        }

        var aim = Carrot(m, pos, _path);
        var d = aim - pos;
        d.Y = 0;
        // Standing on the goal: hold still (the finish counts the time stood on it).
        if (atGoal && d.Length() < 0.35f) { ReleaseAll(); return; }
        var keys = new List<Key>();
        float ax = MathF.Abs(d.X), az = MathF.Abs(d.Z);
        // An axis gets a key when it is more than 0.3 of the other one. An offset of (2, 0.5)
        // needs 0.6 on z and presses Right alone; (2, 1) presses Right and Up for a diagonal. The
        // floor of 0.2 means offsets of 0.06 or less press nothing, which prevents jitter.
        if (ax > 0.3f * MathF.Max(az, 0.2f)) keys.Add(d.X > 0 ? Key.Right : Key.Left);
        if (az > 0.3f * MathF.Max(ax, 0.2f)) keys.Add(d.Z > 0 ? Key.Up : Key.Down);
        HoldOnly(keys);
    }

    /// <summary>The farthest cell ahead on the path that can be reached in a straight line through open cells.</summary>
    Vector3 Carrot(MazeLayout m, Vector3 pos, List<(int C, int R)> path)
    {
        // A player off the path is treated as being at its start. From index 2 the next cell, 3,
        // is taken untested, then 4 and 5 are tried, stopping at the first that cannot be reached
        // straight.
        int here = Math.Max(0, path.IndexOf(m.CellAt(pos)));
        int best = Math.Min(here + 1, path.Count - 1);
        for (int k = best + 1; k < Math.Min(path.Count, here + 4); k++)
        {
            if (!Straight(m, pos, m.World(path[k].C, path[k].R))) break;
            best = k;
        }
        return m.World(path[best].C, path[best].R);
    }

    /// <summary>
    /// Samples 13 points along the walk, each shifted 0.45 to both sides, and fails on a cell
    /// outside the maze or blocked. Blocked still holds the pass that produced the current path,
    /// since PlanFrom returns as soon as one succeeds.
    /// </summary>
    bool Straight(MazeLayout m, Vector3 a, Vector3 b)
    {
        // The character's shoulders need room: test both edges of the walk.
        var dir = b - a;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-4f) return true;
        var side = Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X)) * 0.45f;
        for (int i = 0; i <= 12; i++)
        {
            var p = Vector3.Lerp(a, b, i / 12f);
            foreach (var q in new[] { p + side, p - side })
            {
                var (c, r) = m.CellAt(q);
                if (!m.Inside(c, r) || _planner!.Blocked[c, r]) return false;
            }
        }
        return true;
    }

    List<(int C, int R)>? PlanFrom(BlindFoldGameController c, MazeLayout m, (int C, int R) from)
    {
        var planner = _planner!;
        bool IsFinish(int cc, int rr) => m.Finish[cc, rr];
        if (_style == Style.Straight)
        {
            // The straight style ignores enemies and errands, but closed fences still block it,
            // because Prepare marks them before it looks at the strictness.
            Prepare(c, m, strictness: -1);
            return planner.Plan(from, IsFinish);
        }
        for (int strict = 2; strict >= 0; strict--)
        {
            Prepare(c, m, strict);
            // When the player already stands in a closed cell, a stricter pass is skipped for a
            // looser one. The last pass is tried regardless.
            if (planner.Blocked[from.C, from.R] && strict > 0) continue;
            foreach (var goal in Errands(c, m))
            {
                var p = planner.Plan(from, (cc, rr) => cc == goal.C && rr == goal.R);
                // An errand is worth it only if the finish stays reachable from it.
                if (p != null && planner.Plan(goal, IsFinish) != null) return p;
            }
            var toFinish = planner.Plan(from, IsFinish);
            if (toFinish != null) return toFinish;
        }
        return null;
    }

    /// <summary>Cells worth a visit before the finish: levers not yet thrown, then pickups and cages, nearest first.</summary>
    IEnumerable<(int C, int R)> Errands(BlindFoldGameController c, MazeLayout m)
    {
        // Levers come first, in the order they are found. Pickups follow, sorted by straight-line
        // distance and not by walking distance. Cages have no entry of their own; the diamond
        // inside one stands for it.
        var pos = c.player!.Transform.Position;
        var list = new List<(int C, int R)>();
        foreach (var lever in _rt.FindObjectsOfType<LeverToggle>())
            if (lever.animLever?.CurrentState != "lever_on") list.Add(m.CellAt(lever.Transform.Position));
        var items = new List<(int C, int R)>();
        foreach (var d in _rt.FindObjectsOfType<Election.DiamondCollectable>())
            if (d.diamondObj is { ActiveSelf: true }) items.Add(m.CellAt(d.Transform.Position));
        foreach (var k in _rt.FindObjectsOfType<KeyCollectable>())
            if (k.keyObj is { ActiveSelf: true }) items.Add(m.CellAt(k.Transform.Position));
        items.Sort((a, b) => Vector3.Distance(m.World(a.C, a.R), pos).CompareTo(Vector3.Distance(m.World(b.C, b.R), pos)));
        list.AddRange(items);
        // Evaluated while PlanFrom walks through the list, so it reads the grid that Prepare
        // filled for the current pass. Goals inside a closed enemy circle drop out and may return
        // in a looser pass.
        return list.Where(g => m.Inside(g.C, g.R) && !_planner!.Blocked[g.C, g.R]);
    }

    /// <summary>
    /// Walls and closed fences block; enemies block by how careful this pass is (2: a sleeping enemy's whole alert
    /// circle and wide room round an awake one; 1: narrower room round an awake one; 0: only the cells next to them;
    /// -1: enemies ignored).
    /// </summary>
    void Prepare(BlindFoldGameController c, MazeLayout m, int strictness)
    {
        var planner = _planner!;
        // Costs are added up and blocks only ever set below, so without this the marks of the
        // previous pass would remain.
        planner.Clear();
        foreach (var gate in _rt.FindObjectsOfType<FenceGate>())
            if (gate.blocker is { Enabled: true } && gate.solidState != null)
            {
                var (fc, fr) = m.CellAt(gate.Transform.Position);
                if (m.Inside(fc, fr)) planner.Blocked[fc, fr] = true;
            }
        if (strictness < 0) return;
        foreach (var e in c.enemiesList)
        {
            if (e.jumped || !e.IsActiveAndEnabled) continue;
            var at = e.Transform.Position;
            if (!e.canChase)
            {
                // With an alert distance of 4 the circle has radius 5. Strictness 2 and 1 close
                // it; at 0 it stays open, but each cell costs 20 more, so the path crosses it only
                // when going round is dearer or impossible.
                foreach (var (ec, er) in planner.Around(at, e.targetDist + AlertMargin))
                {
                    if (strictness >= 1) planner.Blocked[ec, er] = true;
                    else planner.Cost[ec, er] += 20;
                }
            }
            else
            {
                // An awake enemy closes 5, 3 or 1.6 units round it, and twice that radius costs 6
                // more per cell. The costs of overlapping enemies add up, which pushes the path
                // away from groups.
                float block = strictness switch { 2 => 5f, 1 => 3f, _ => 1.6f };
                foreach (var (ec, er) in planner.Around(at, block)) planner.Blocked[ec, er] = true;
                foreach (var (ec, er) in planner.Around(at, block * 2)) planner.Cost[ec, er] += 6;
            }
        }
    }

    void Hold(Key k) => HoldOnly([k]);

    void HoldOnly(IReadOnlyCollection<Key> keys)
    {
        // Goes through a copy because keys are removed from the set inside the loop. Old keys are
        // let go before new ones go down, and a key already held is not pressed again.
        foreach (var k in _held.ToArray())
            if (!keys.Contains(k)) { _input.ReleaseKey(k); _held.Remove(k); }
        foreach (var k in keys)
            if (_held.Add(k)) _input.HoldKey(k);
    }

    void ReleaseAll() => HoldOnly(Array.Empty<Key>());

    void Report()
    {
        var c = _controller!;
        string result = _result ?? "lose";
        LastResult = result;
        int coins = new PrefsStateSaver(_rt).GetPrefsCoins();
        double seconds = _rt.Time.TimeAsDouble - _loadedAt;
        // The invariant culture keeps a point as the decimal sign, which JSON requires. Flushing
        // afterwards hands the line on even if the run stops soon.
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"level\":{_level},\"scene\":{_scene},\"set\":{_set},\"result\":\"{result}\",\"diamonds\":{c.diamondsCollected},\"coins\":{coins},\"seconds\":{seconds:0.00}}}"));
        _out.Flush();
        _played++;
        _clickAt = float.NaN;
        Enter(Phase.AfterScreen);
    }

    bool AfterScreen()
    {
        // After the last wanted level the run ends here, with no button pressed.
        if (_played >= _levels) return true;
        if (!_input.IsIdle) return false;
        // The success panel with its buttons comes up a second after the win.
        if (Now - _screenAt < (_result == "win" ? 1.3f : 0.6f)) return false;
        if (!float.IsNaN(_clickAt) && Now - _clickAt < 2f) return false;
        // The caption that fits the result is tried first, then any of the known ones. If nothing
        // matches, the next tick looks again until the stall limit.
        var next = _result == "win" ? FindButton("NEXT", "CONTINUE") : FindButton("RESTART", "RETRY", "TRY AGAIN");
        next ??= FindButton("NEXT", "RESTART", "RETRY", "CONTINUE");
        if (next == null) return false;
        _clickAt = Now;
        var rect = next.SceneObject.GetBehaviour<UiRect>()!;
        // Presses the middle of the button on the screen, as a finger would, with a wait between
        // press and release so that they do not fall together.
        _input.Then(s => s.Press(rect.ScreenCenter));
        _input.Wait(1);
        _input.Then(s => s.Release());
        _input.Wait(1);
        Enter(Phase.Leaving);
        return false;
    }

    /// <summary>
    /// Returns the first usable button that matches any caption, so the order of captions gives no
    /// priority. The object's name is tried too, with spaces removed from the caption: "TRY AGAIN"
    /// also finds a name containing "TryAgain".
    /// </summary>
    Button? FindButton(params string[] captions)
    {
        foreach (var b in _rt.FindObjectsOfType<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            var text = b.SceneObject.GetBehaviourInChildren<Label>()?.Text ?? b.SceneObject.Name;
            if (!captions.Any(c => text.Contains(c, StringComparison.OrdinalIgnoreCase) || b.SceneObject.Name.Contains(c.Replace(" ", ""), StringComparison.OrdinalIgnoreCase))) continue;
            var rect = b.SceneObject.GetBehaviour<UiRect>();
            if (rect == null) continue;
            // A button whose middle is covered by something else would not receive the press, so
            // it is passed over.
            var hit = _rt.Ui.Raycast(rect.ScreenCenter);
            if (hit == null || hit.SceneObject.GetBehaviourInParent<Button>() != b) continue;
            return b;
        }
        return null;
    }

    /// <summary>
    /// Setting Failure makes later ticks return true at once. The return value is always true, so
    /// Tick can pass it on directly.
    /// </summary>
    bool GiveUp(string why)
    {
        Failure = why;
        Console.Error.WriteLine(why);
        _rt.Log.Write(why);
        ReleaseAll();
        return true;
    }
}
