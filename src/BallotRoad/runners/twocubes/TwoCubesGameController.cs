using System.Globalization;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>Starts a two-cubes level on the first input and settles it once: lost on a lane, an obstacle or a long fall, won at the finish.</summary>
public sealed class TwoCubesGameController : Behaviour
{
    public TwoCubesController? player;
    public TwoCubesCamController? camController;
    public UIController? uiController;
    public SceneObject? Destination;
    public MyPathController? pathController;
    public SceneObject? confetiParticles;
    public float initDist;
    public int pickedUpCount;
    public bool isLevelStarted;
    public bool isResultShown;

    /// <summary>Raised once with the result (true for a win); the bot and tests listen.</summary>
    public event Action<bool>? ResultDecided;

    protected override void Start()
    {
        uiController?.Reset();
        // Nothing loads after the scene itself, so the cover goes at once.
        uiController?.ShowLoading(false);
        if (player != null && Destination != null) initDist = Vector3.Distance(player.Transform.Position, Destination.Transform.Position);
    }

    protected override void Update()
    {
        if (!isResultShown && RunnerTouch.StartHeld(Runtime)) Ready();
    }

    public void Ready()
    {
        confetiParticles?.SetActive(false);
        isLevelStarted = true;
        isResultShown = false;
        uiController?.OnLevelStarted();
        pathController?.Ready();
        player?.Ready();
        camController?.Ready();
    }

    public void OnLevelFailed()
    {
        if (isResultShown) return;
        isResultShown = true;
        player?.Stop();
        pathController?.Stop();
        camController?.Stop();
        uiController?.ShowLevelFailed();
        uiController?.sfx?.PlayLevelFailedAudioClip();
        ResultDecided?.Invoke(false);
    }

    public void OnLevelSuccess()
    {
        if (isResultShown) return;
        isResultShown = true;
        player?.Stop();
        camController?.Stop();
        confetiParticles?.SetActive(true);
        uiController?.ShowLevelSuccess();
        ResultDecided?.Invoke(true);
    }

    public void IncrementPickupCount(int val) { pickedUpCount += val; Runtime.Log.Write(pickedUpCount.ToString(CultureInfo.InvariantCulture)); }
    public void DecrementPickupCount(int val) { pickedUpCount -= val; Runtime.Log.Write(pickedUpCount.ToString(CultureInfo.InvariantCulture)); }
    public int GetPickedUpCount() => pickedUpCount;
}
