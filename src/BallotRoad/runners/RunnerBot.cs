using System.Globalization;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>What a runner bot needs to know of one mode: when its level is there, which way to steer, how it ended.</summary>
public abstract class RunnerPilot
{
    /// <summary>True once the mode's controller of the current game scene is found; called every frame until then.</summary>
    public abstract bool Find(GameRuntime rt);
    /// <summary>-1 to hold the left arrow, 1 the right one, 0 neither.</summary>
    public abstract int Steer(GameRuntime rt);
    public abstract UIController? Hud { get; }
    /// <summary>The controller of the level being played, to notice the reload.</summary>
    public abstract object? Level { get; }
    /// <summary>Extra JSON fields of the result line, each starting with a comma.</summary>
    public virtual string Extra => "";
}

/// <summary>
/// Plays runner levels through the same input as a player: a touch on the play area starts the level, the arrow keys
/// steer it as the mode's pilot says, and when the result screen is up it clicks NEXT or RESTART. Each level prints
/// one JSON line: {"mode","result","seconds",...}.
/// </summary>
public sealed class RunnerBot : Autoplay
{
    public const float StallSeconds = 180f;
    enum Phase { WaitLevel, Playing, Result, Leaving }

    readonly GameRuntime _rt;
    readonly string _mode;
    readonly int _levels;
    readonly ScriptedInput _input;
    readonly RunnerPilot _pilot;
    readonly TextWriter _out;
    bool _steer;
    Phase _phase = Phase.WaitLevel;
    float _phaseSince;
    double _startedAt;
    bool? _screen;
    object? _level;
    int _held;

    RunnerBot(GameRuntime rt, string mode, int levels, ScriptedInput input, RunnerPilot pilot, TextWriter output, bool steer)
    {
        _rt = rt; _mode = mode; _levels = levels; _input = input; _pilot = pilot; _out = output; _steer = steer;
    }

    public int Played { get; private set; }
    public List<string> Lines { get; } = new();

    public static Autoplay Create(GameRuntime rt, string mode, int levels, ScriptedInput input) => Create(rt, mode, levels, input, Console.Out);

    /// <summary>A bot for <paramref name="mode"/>; without <paramref name="steer"/> it starts each level and never steers.</summary>
    public static RunnerBot Create(GameRuntime rt, string mode, int levels, ScriptedInput input, TextWriter output, bool steer = true, RunnerPilot? pilot = null) =>
        new(rt, mode, levels, input, pilot ?? PilotFor(mode), output, steer);

    static RunnerPilot PilotFor(string mode) => mode switch
    {
        TwoCubesMode.Name => new TwoCubesPilot(),
        DasherMode.Name => new DasherPilot(),
        PickupMode.Name => new PickupPilot(),
        _ => throw new ArgumentException($"No runner bot for the mode '{mode}'.", nameof(mode)),
    };

    /// <summary>"planned" steers as the pilot says; "straight" starts each level and never steers.</summary>
    public override bool UseStyle(string name)
    {
        if (name is not ("planned" or "straight")) return false;
        _steer = name == "planned";
        return true;
    }

    float Now => _rt.Time.Time;
    void Enter(Phase p) { _phase = p; _phaseSince = Now; }

    public override bool Tick()
    {
        if (Played >= _levels || Failure != null) return true;
        if (Now - _phaseSince > StallSeconds)
        {
            Failure = $"the {_mode} bot saw no progress for {StallSeconds:0} seconds while in {_phase}";
            Console.Error.WriteLine(Failure);
            _rt.Log.Write(Failure);
            return true;
        }
        switch (_phase)
        {
            case Phase.WaitLevel:
                if (!_pilot.Find(_rt) || _pilot.Level == _level) break;
                _level = _pilot.Level;
                _screen = null;
                if (_pilot.Hud is { } hud) hud.ResultScreenShown += ok => _screen ??= ok;
                // A press on the play area starts the level without steering it.
                var centre = new Vector2(_rt.Screen.Width / 2f, _rt.Screen.Height * 0.55f);
                _input.Then(s => s.Press(centre));
                _input.Then(s => s.Release());
                _startedAt = _rt.Time.TimeAsDouble;
                Enter(Phase.Playing);
                break;
            case Phase.Playing:
                if (_screen is { } won) { Hold(0); Report(won); Enter(Phase.Result); break; }
                if (_input.IsIdle) Hold(_steer ? _pilot.Steer(_rt) : 0);
                break;
            case Phase.Result:
                // The success panel comes up a second after the success screen.
                if (Now - _phaseSince < 1.3f || !_input.IsIdle) break;
                var ui = _pilot.Hud;
                var button = _screen == true ? FindButton(ui?.PanelLevelSuccess, "btnNext") : FindButton(ui?.PanelLevelFailed, "btnRestart");
                if (button == null) break;
                Click(button);
                Played++;
                Enter(Phase.Leaving);
                break;
            case Phase.Leaving:
                if (_pilot.Find(_rt) && _pilot.Level != _level) Enter(Phase.WaitLevel);
                else if (_input.IsIdle && Now - _phaseSince > 3f) { Played--; Enter(Phase.Result); }
                break;
        }
        return Played >= _levels && _phase == Phase.Leaving && _input.IsIdle;
    }

    void Report(bool won)
    {
        double seconds = _rt.Time.TimeAsDouble - _startedAt;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"mode\":\"{_mode}\",\"result\":\"{(won ? "win" : "lose")}\",\"seconds\":{seconds:F2}{_pilot.Extra}}}");
        Lines.Add(line);
        _out.WriteLine(line);
        _out.Flush();
    }

    void Hold(int dir)
    {
        if (dir == _held) return;
        _input.ReleaseKey(Key.Left);
        _input.ReleaseKey(Key.Right);
        if (dir < 0) _input.HoldKey(Key.Left);
        else if (dir > 0) _input.HoldKey(Key.Right);
        _held = dir;
    }

    static Button? FindButton(SceneObject? panel, string name) =>
        panel is { ActiveInHierarchy: true } && panel.Transform.Find(name)?.SceneObject.GetBehaviour<Button>() is { IsActiveAndEnabled: true } b ? b : null;

    void Click(Button button)
    {
        var rect = button.SceneObject.GetBehaviour<UiRect>()!;
        _input.Then(s => s.Press(rect.ScreenCenter));
        _input.Wait(1);
        _input.Then(s => s.Release());
        _input.Wait(1);
    }
}
