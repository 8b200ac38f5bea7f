/*
 * Runs a dasher level from the first input to the win or loss. Update calls Ready while start
 * input is held, and Ready passes the start on to the UI, path, player and camera. From then on
 * targets report contacts through IncrementDamageCount, and the player calls UpdateProgress.
 * CalculateResult starts a routine that waits, turns the counts into a percentage and picks
 * OnLevelSuccess or OnLevelFailed. Either one sets isResultShown, which keeps Update from starting
 * the level again and makes a later result routine end early.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Starts a dasher level on the first input, counts the damage contacts of the targets from then on, and 15 seconds
/// of game time after <see cref="CalculateResult"/> wins when the damage is above 80 percent of the targets.
/// </summary>
public sealed class DasherGameController : Behaviour
{
    public const float ResultDelay = 15f;
    public const float WinAbovePercent = 80f;

    public PlayerVehicleController? player;
    public TwoCubesCamController? camController;
    public UIController? uiController;
    public SceneObject? Destination;
    public MyPathController? pathController;
    public SceneObject? confetiParticles;
    public float initDist;
    public int pickedUpCount;
    public bool isLevelStarted;
    public bool isResultShown;
    public int totalTargetObjects;
    public int damagedObjects;

    /// <summary>The percentage the last result routine computed.</summary>
    public float DamagePercent { get; private set; }
    /// <summary>Raised with each result shown (true for a win); the bot and tests listen.</summary>
    public event Action<bool>? ResultDecided;

    protected override void Start()
    {
        // A slow-motion volume of the last level may have left the clock slowed.
        Time.TimeScale = 1;
        uiController?.Reset();
        uiController?.ShowLoading(false);
        // Measured once, so the destination and the runner's position must be set before Start
        // runs. If either object is missing, initDist keeps its default of 0 and UpdateProgress
        // does nothing.
        if (player != null && Destination != null) initDist = Vector3.Distance(player.Transform.Position, Destination.Transform.Position);
    }

    protected override void OnDestroy()
    {
        if (IsAttached && SceneObject.Runtime is { } rt) rt.Time.TimeScale = 1;
    }

    protected override void Update()
    {
        // Ready can run on many frames in a row while the input is held, so everything it calls
        // must bear repeating.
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

    public void IncrementTotalCount() => totalTargetObjects++;

    public void IncrementDamageCount()
    {
        // Contacts before the level starts are dropped, so targets that topple early add no
        // damage.
        if (!isLevelStarted) return;
        damagedObjects++;
        Runtime.Log.Write("damagedObjects=" + damagedObjects.ToString(CultureInfo.InvariantCulture));
    }

    public void CalculateResult() => StartRoutine(ShowResult());

    /// <summary>
    /// Contacts are counted, not distinct targets, so this can pass 100: 15 contacts on 10 targets
    /// give 150. With no targets it gives 0, which loses.
    /// </summary>
    public static float Percent(int damaged, int total) => total > 0 ? (float)damaged / total * 100f : 0f;

    IEnumerator ShowResult()
    {
        yield return new WaitForSeconds(ResultDelay);
        float percent = Percent(damagedObjects, totalTargetObjects);
        // Stored before the result methods run, because ResultDecided listeners read it.
        DamagePercent = percent;
        Runtime.Log.Write("DAMAGE % = " + percent.ToString(CultureInfo.InvariantCulture));
        if (isResultShown) yield break;
        // The limit itself loses: 8 of 10 is 80 and fails, 9 of 10 is 90 and wins.
        if (percent > WinAbovePercent) OnLevelSuccess(); else OnLevelFailed();
    }

    public void UpdateProgress()
    {
        if (player?.cubeGreen == null || Destination == null || initDist <= 0) return;
        float d = Vector3.Distance(player.cubeGreen.Position, Destination.Transform.Position);
        // With initDist 200 and 50 left this gives 0.75; a vehicle farther away than the start
        // gives a negative value.
        uiController?.UpdateLevelProgress(1 - d / initDist);
    }

    public void OnLevelFailed()
    {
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
        isResultShown = true;
        player?.Stop();
        camController?.Stop();
        uiController?.ShowLevelSuccess();
        ResultDecided?.Invoke(true);
    }

    public void IncrementPickupCount(int val) { pickedUpCount += val; Runtime.Log.Write(pickedUpCount.ToString(CultureInfo.InvariantCulture)); }
    public void DecrementPickupCount(int val) { pickedUpCount -= val; Runtime.Log.Write(pickedUpCount.ToString(CultureInfo.InvariantCulture)); }
    public int GetPickedUpCount() => pickedUpCount;
}
