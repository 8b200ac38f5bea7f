using System.Globalization;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>The pickup runner's controller: starts the level on input, counts the characters hanging from the runner, shows the results the course binds.</summary>
public sealed class GameController : Behaviour
{
    public PlayerControl? player;
    public CamController? camController;
    public UIController? uiController;
    public SceneObject? Destination;
    public float initDist;
    public int pickedUpCount;
    bool _resultUp;

    /// <summary>Raised with each result screen (true for a win); the bot and tests listen.</summary>
    public event Action<bool>? ResultDecided;

    protected override void Start()
    {
        uiController?.Reset();
        uiController?.ShowLoading(false);
    }

    protected override void Update()
    {
        // Input after a result would take the result screen down again; the screen stays until its buttons reload.
        if (!_resultUp && RunnerTouch.StartHeld(Runtime)) Ready();
    }

    public void Ready()
    {
        uiController?.OnLevelStarted();
        player?.Ready();
        camController?.Ready();
        if (player != null && Destination != null) initDist = Vector3.Distance(player.Transform.Position, Destination.Transform.Position);
    }

    public void IncrementPickupCount(int val)
    {
        pickedUpCount += val;
        Runtime.Log.Write(pickedUpCount.ToString(CultureInfo.InvariantCulture));
        camController?.IncrementHeight(val);
    }

    public void DecrementPickupCount(int val)
    {
        pickedUpCount -= val;
        Runtime.Log.Write(pickedUpCount.ToString(CultureInfo.InvariantCulture));
        camController?.DecrementHeight(val);
    }

    public int GetPickedUpCount() => pickedUpCount;

    public void OnLevelSuccess()
    {
        _resultUp = true;
        player?.Stop();
        camController?.Stop();
        uiController?.ShowLevelSuccess();
        ResultDecided?.Invoke(true);
    }

    public void OnLevelFailed()
    {
        _resultUp = true;
        uiController?.ShowLevelFailed();
        uiController?.sfx?.PlayLevelFailedAudioClip();
        ResultDecided?.Invoke(false);
    }

    public void UpdateProgress()
    {
        if (player == null || Destination == null || initDist <= 0) return;
        float p = 1 - Vector3.Distance(player.Transform.Position, Destination.Transform.Position) / initDist;
        uiController?.UpdateLevelProgress(p);
        Runtime.Log.Write(p.ToString(CultureInfo.InvariantCulture));
    }
}
