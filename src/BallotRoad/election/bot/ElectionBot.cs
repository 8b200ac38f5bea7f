using System.Globalization;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Plays election levels through the pointer, as a player would: it waits for the level to be wired, reads it, plans a
/// road (<see cref="ElectionRoutePlanner"/>), presses on the start marker, drags to the goal zone in small steps and lets
/// go; when the result screen is up it lets the fill-up meter play and clicks NEXT or RESTART, or a prize pop-up's
/// "no, thanks" once that shows. An interstitial is closed with its button when it may be. Each level
/// prints one JSON line: {"level","scene","set","result","playerVotes","enemyVotes","coins","seconds"}.
/// </summary>
public sealed class ElectionBot : Autoplay
{
    /// <summary>Game seconds without progress after which the bot gives up rather than spin forever.</summary>
    public const float StallSeconds = 120f;

    enum Phase { WaitLevel, Settle, Drawing, Racing, WaitScreen, Report, AfterScreen, Leaving }

    readonly GameRuntime _rt;
    readonly ScriptedInput _input;
    readonly int _levels;
    readonly TextWriter _out;
    Phase _phase = Phase.WaitLevel;
    int _played;
    float _phaseSince;
    int _attempts;
    double _levelLoadedAt = double.NaN;
    int _sceneNumber = -1;
    ElectionGameController? _controller;
    UIController? _hud;
    string? _result;
    int _playerVotes, _enemyVotes, _level, _set;
    bool _screenShown, _screenSuccess, _cancelTried;
    float _screenAt, _clickAt;
    double _screenTime;

    ElectionBot(GameRuntime runtime, int levels, ScriptedInput input, TextWriter output)
    {
        _rt = runtime;
        _levels = levels;
        _input = input;
        _out = output;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public static Autoplay Create(GameRuntime runtime, int levels, ScriptedInput input) => new ElectionBot(runtime, levels, input, Console.Out);
    public static ElectionBot Create(GameRuntime runtime, int levels, ScriptedInput input, TextWriter output) => new(runtime, levels, input, output);

    /// <summary>Draws the straightest road from the start marker to the goal zone, as a naive player would, instead of the planned one.</summary>
    public bool DrawsStraight { get; set; }

    public override bool UseStyle(string name)
    {
        if (name is not ("planned" or "straight")) return false;
        DrawsStraight = name == "straight";
        return true;
    }

    /// <summary>Levels finished so far.</summary>
    public int Played => _played;
    /// <summary>The last plan drawn, for tools that show it.</summary>
    public ElectionRoutePlan? LastPlan { get; private set; }
    /// <summary>Set when the bot stopped because the game stopped answering.</summary>

    void OnSceneLoaded(Scene scene)
    {
        if (!scene.Name.StartsWith(ElectionGameController.LevelScenePrefix, StringComparison.Ordinal)) return;
        _levelLoadedAt = _rt.Time.TimeAsDouble;
        _sceneNumber = int.TryParse(scene.Name.AsSpan(ElectionGameController.LevelScenePrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    float Now => _rt.Time.Time;

    void Enter(Phase phase)
    {
        _phase = phase;
        _phaseSince = Now;
    }

    public override bool Tick()
    {
        if (_played >= _levels || Failure != null) return true;
        if (Now - _phaseSince > StallSeconds) return GiveUp($"the election bot saw no progress for {StallSeconds:0} seconds while in {_phase}");
        if (WaitOutAd()) return false;
        switch (_phase)
        {
            case Phase.WaitLevel: WaitForLevel(); break;
            case Phase.Settle: if (Now - _phaseSince >= 0.1f) Draw(); break;
            case Phase.Drawing: AfterDrawing(); break;
            case Phase.Racing: break;
            case Phase.WaitScreen: break;
            case Phase.Report: Report(); break;
            case Phase.AfterScreen: return AfterScreen();
            case Phase.Leaving:
                if (ElectionGameController.Instance != _controller) Enter(Phase.WaitLevel);
                // The click did not take (the button moved under the pointer): look for it again.
                else if (_input.IsIdle && Now - _phaseSince > 3f) { _cancelTried = false; Enter(Phase.AfterScreen); }
                break;
        }
        return false;
    }

    /// <summary>An advertisement covers the game: wait until it may be closed, then close it with its button.</summary>
    bool WaitOutAd()
    {
        var ads = _rt.FindObjectOfType<Services.SimulatedAdClient>();
        if (ads == null || ads.Showing == Services.SimulatedAdClient.AdKind.None) return false;
        // Time spent under an ad is not the game standing still.
        _phaseSince = Now;
        if (!ads.CanClose || !_input.IsIdle) return true;
        var close = ads.Overlay.CloseButton;
        if (close.IsActiveAndEnabled && close.SceneObject.GetBehaviour<UiRect>() is { } rect && _rt.Ui.Raycast(rect.ScreenCenter)?.SceneObject.GetBehaviourInParent<Button>() == close)
            Click(close);
        return true;
    }

    void WaitForLevel()
    {
        var c = ElectionGameController.Instance;
        if (c == null || c.levelManager?.myEnemy == null || c.levelManager.playerOne == null) return;
        // A press under the loading cover goes nowhere, as a player's would.
        if (c.uiController?.PanelLoading is { ActiveSelf: true }) return;
        if (c != _controller)
        {
            _controller = c;
            c.ResultDecided += OnResultDecided;
            _hud = c.uiController;
            if (_hud != null) _hud.ResultScreenShown += OnResultScreen;
            _result = null;
            _screenShown = false;
            _cancelTried = false;
            _attempts = 0;
            _level = c.currentLevel;
            // A bot started after the level scene loaded names the scene from what is open.
            if (_sceneNumber < 0)
            {
                var level = _rt.Scenes.Loaded.FirstOrDefault(s => s.Name.StartsWith(ElectionGameController.LevelScenePrefix, StringComparison.Ordinal));
                if (level != null) OnSceneLoaded(level);
            }
        }
        var lm = c.levelManager;
        _set = Array.FindIndex(lm.playSets, s => s.ActiveSelf);
        // The copies of the cars start on the frame after the wiring; give them a moment.
        Enter(Phase.Settle);
    }

    void Draw()
    {
        var view = ElectionLevelView.Read(_rt);
        if (view == null) { Enter(Phase.WaitLevel); return; }
        var plan = DrawsStraight ? new ElectionRoutePlanner(view).Straight()
            : _attempts == 0 ? new ElectionRoutePlanner(view).Plan() : new ElectionRoutePlanner(view) { MaxVotesThrough = 1 }.Plan();
        if (!plan.Accepted) plan = new ElectionRoutePlanner(view).Straight();
        LastPlan = plan;
        _rt.Log.Write($"election bot, level {_level}: {plan}");
        QueueStroke(_input, view.Camera, plan);
        _attempts++;
        Enter(Phase.Drawing);
    }

    /// <summary>Press on the start marker, one pointer step per frame through the plan, a short hold over the goal, release.</summary>
    public static void QueueStroke(ScriptedInput input, Camera camera, ElectionRoutePlan plan)
    {
        // Screen points are taken as each step plays, so a window resized on the way still gets the right places.
        Vector2 Screen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        var press = plan.PressPoint;
        input.Then(s => s.Press(Screen(press)));
        foreach (var q in plan.PointerSamples) input.Then(s => s.MoveTo(Screen(q)));
        input.Wait(2);
        input.Then(s => s.Release());
        input.Wait(1);
    }

    void AfterDrawing()
    {
        if (!_input.IsIdle) return;
        var lm = _controller?.levelManager;
        if (lm == null) { Enter(Phase.WaitLevel); return; }
        if (lm.playerMovingToEnd || _result != null) { Enter(Phase.Racing); return; }
        _rt.Log.Write($"election bot, level {_level}: the stroke was turned down with {lm.fingerPositions.Count} points ('{_hud?.lineNotCompleteText?.Text}')");
        // The game did not take the stroke: draw again, more simply.
        if (_attempts < 3) Enter(Phase.Settle);
        else GiveUp($"the election bot could not draw an accepted road on level {_level}");
    }

    bool GiveUp(string why)
    {
        Failure = why;
        Console.Error.WriteLine(why);
        _rt.Log.Write(why);
        return true;
    }

    void OnResultDecided(string result)
    {
        _result = result;
        var lm = _controller?.levelManager;
        _playerVotes = lm?.playerScore ?? 0;
        _enemyVotes = lm?.enemyScore ?? 0;
        if (!_screenShown) Enter(Phase.WaitScreen);
    }

    void OnResultScreen(bool success)
    {
        if (_screenShown) return;
        _screenShown = true;
        _screenSuccess = success;
        _screenAt = Now;
        _screenTime = double.IsNaN(_levelLoadedAt) ? 0 : _rt.Time.TimeAsDouble - _levelLoadedAt;
        Enter(Phase.Report);
    }

    /// <summary>The failure screen of a crash comes up before the controller names its result, so the line waits a frame.</summary>
    void Report()
    {
        if (_result == null && Now - _screenAt < 0.05f) return;
        string result = _result ?? (_screenSuccess ? "win" : "lose");
        if (_result == null)
        {
            var lm = _controller?.levelManager;
            _playerVotes = lm?.playerScore ?? 0;
            _enemyVotes = lm?.enemyScore ?? 0;
        }
        int coins = SaveGuard.For(_rt).Read(s => s.GetPrefsCoins(), 0);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"level\":{_level},\"scene\":{_sceneNumber},\"set\":{_set},\"result\":\"{result}\",\"playerVotes\":{_playerVotes},\"enemyVotes\":{_enemyVotes},\"coins\":{coins},\"seconds\":{_screenTime:0.00}}}"));
        _out.Flush();
        _result = result;
        _played++;
        _clickAt = float.NaN;
        Enter(Phase.AfterScreen);
    }

    bool AfterScreen()
    {
        if (_played >= _levels) return true;
        if (!_input.IsIdle) return false;
        // After a win the store's fill-up meter comes up a second later, and may end in a prize pop-up: let them play.
        if (Now - _screenAt < (_result == "win" ? 1.3f : 0.6f)) return false;
        var meta = Store.MetaControllerScript.Instance;
        if (meta?.fillUpPanel is { ActiveInHierarchy: true }) return false;
        if (meta?.prizePopUpPanel is { ActiveInHierarchy: true })
        {
            // Its "no, thanks" shows a little after the pop-up; that is the way on without the prize.
            if (!_cancelTried && FindButton("CANCEL", "NO, THANKS", "NO THANKS") is { } cancel)
            {
                _cancelTried = true;
                _clickAt = Now;
                _rt.Log.Write($"election bot, level {_level}: the prize pop-up is closed with '{cancel.SceneObject.GetBehaviourInChildren<Label>()?.Text}'");
                Click(cancel);
                Enter(Phase.Leaving);
            }
            return false;
        }
        if (!float.IsNaN(_clickAt) && Now - _clickAt < 2f) return false;
        var next = _result == "win" ? FindButton("NEXT", "CONTINUE") : FindButton("RESTART", "RETRY", "TRY AGAIN");
        next ??= FindButton("NEXT", "RESTART", "RETRY", "CONTINUE");
        if (next == null) return false;
        _clickAt = Now;
        Click(next);
        Enter(Phase.Leaving);
        return false;
    }

    Button? FindButton(params string[] captions)
    {
        foreach (var b in _rt.FindObjectsOfType<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            var text = b.SceneObject.GetBehaviourInChildren<Label>()?.Text ?? b.SceneObject.Name;
            if (!captions.Any(c => text.Contains(c, StringComparison.OrdinalIgnoreCase) || b.SceneObject.Name.Contains(c.Replace(" ", "").Replace(",", ""), StringComparison.OrdinalIgnoreCase))) continue;
            var rect = b.SceneObject.GetBehaviour<UiRect>();
            if (rect == null) continue;
            // Only a button the pointer can reach now: on screen and not under another widget.
            var hit = _rt.Ui.Raycast(rect.ScreenCenter);
            if (hit == null || hit.SceneObject.GetBehaviourInParent<Button>() != b) continue;
            return b;
        }
        return null;
    }

    void Click(Button button)
    {
        var rect = button.SceneObject.GetBehaviour<UiRect>()!;
        _input.Then(s => s.Press(rect.ScreenCenter));
        _input.Wait(1);
        _input.Then(s => s.Release());
        _input.Wait(1);
    }
}
