/*
 * Moves the player's car along the drawn points as a path tween and turns what it meets into
 * score, coins or a crash. StartMove begins the drive, which ends in PlayerReachedEndNow unless
 * StopMove or a crash pauses the tween first. While the box is a trigger, pickups arrive in
 * OnTriggerEnter; touching the enemy makes the car solid, and the physics contact that follows
 * reaches OnCollisionEnter. That sets isCrashed, which closes both handlers, and the failure is
 * passed to the level controller after a delay.
 */
using System.Numerics;
using BallotRoad.Frame;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Election;

/// <summary>The player's car: drives the drawn road at constant speed, collects what its trigger touches, and crashes into the enemy.</summary>
public sealed class ElectionPlayerController : Behaviour
{
    public DrawManagerScript? myManager;
    public ElectionGameController? gameController;
    public SFXManager? sfxManager;
    public UIController? uiController;
    public SceneObject? crashFxPrefab;
    public bool isLevelStarted;
    public bool isResultShown;
    public float playerSpeed = 10f;
    public ElectionCarEnemyManager? enemy;
    public bool playerReachedEnd;
    public SceneObject[] playerCharacters = [];
    public bool isCrashed;

    protected override void Start()
    {
        gameController = FindObjectOfType<ElectionGameController>();
        uiController = FindObjectOfType<UIController>();
        sfxManager = FindObjectOfType<SFXManager>();
        isLevelStarted = false;
        myManager = FindObjectOfType<DrawManagerScript>();
    }

    /// <summary>
    /// Shows one model and hides the rest. An index past the end wraps by the number of models:
    /// with 8 of them, index 9 shows model 1.
    /// </summary>
    public void UpdateCharacter(int index)
    {
        int n = playerCharacters.Length;
        if (n == 0) return;
        // A damaged save may hold a negative index: it shows the first model.
        int k = index < 0 ? 0 : index < n ? index : index % n;
        for (int i = 0; i < n; i++) playerCharacters[i].SetActive(i == k);
    }

    /// <summary>
    /// Needs at least one point, as the car is placed on the first before the path starts. Duration
    /// is length over speed, so a line of 45 units at speed 10 takes 4.5 seconds.
    /// </summary>
    public void StartMove(List<Vector3> fingerPositions, float lineLength)
    {
        Transform.Position = fingerPositions[0];
        Transform.Rotation = Quaternion.Identity;
        var points = fingerPositions.ToArray();
        // Locking X and Z leaves only the turn about the vertical axis, so the car follows the
        // road's direction without tilting.
        Runtime.Tweens.MovePath(Transform, points, lineLength / playerSpeed, new PathTweenOptions
        {
            Resolution = 10,
            Ease = Ease.Linear,
            LookAhead = 0.03f,
            LockRotation = AxisLock.X | AxisLock.Z,
        }).OnComplete(PlayerReachedEndNow);
        // A trigger box reports touches without pushing back, so pickups do not disturb the drive.
        var box = GetBehaviour<BoxCollider>()!;
        box.Enabled = true;
        box.IsTrigger = true;
    }

    public void StopMove() => Runtime.Tweens.Pause(Transform);
    public void Ready() { isLevelStarted = true; isResultShown = false; }
    public void Reset() { isLevelStarted = false; isResultShown = false; }
    public void Stop() { isLevelStarted = false; isResultShown = true; }

    public void PlayerReachedEndNow()
    {
        // A car made solid by a touch that never became a crash parks on its goal instead of falling off it.
        if (!isCrashed) Park();
        var manager = FindObjectOfType<DrawManagerScript>();
        if (manager != null) manager.playerReached = true;
        playerReachedEnd = true;
    }

    void Park()
    {
        var body = GetBehaviour<Rigidbody>();
        // A body that is still kinematic has not been released to physics, so there is no motion
        // to stop.
        if (body == null || body.IsKinematic) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
        var box = GetBehaviour<BoxCollider>();
        if (box != null) box.IsTrigger = true;
    }

    /// <summary>Speed of the push that throws each car back from the crash, and of its hop: enough to show the knock,
    /// little enough that both cars land near where they met, in view.</summary>
    public const float CrashPush = 3.5f, CrashHop = 3f;

    public void CallLevelFailed() => gameController?.OnLevelFailed();

    bool VibrateOn => uiController?.IsVibrateOn() ?? false;

    void Pulse(HapticPattern pattern)
    {
        if (VibrateOn) Runtime.Haptics.Play(pattern, this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCrashed) return;
        if (other.SceneObject.CompareTag("vote"))
        {
            var v = other.Transform.Parent?.SceneObject.GetBehaviour<VoteCollectable>();
            if (v == null) return;
            // A vote scores only while it is uncollected, so touching it again adds nothing.
            if (!v.isCollected && myManager != null) myManager.playerScore += v.noOfVotes;
            Pulse(HapticPattern.MediumImpact);
            v.OnCollected(Palette.PlayerBlue);
            sfxManager?.PlayDiamondCollected();
        }
        else if (other.SceneObject.CompareTag("diamond"))
        {
            Pulse(HapticPattern.MediumImpact);
            gameController?.IncrementDiamondCount();
            other.Transform.Parent?.SceneObject.GetBehaviour<DiamondCollectable>()?.OnCollected();
            sfxManager?.PlayDiamondCollected();
        }
        else if (other.SceneObject.CompareTag("finish"))
        {
            Pulse(HapticPattern.MediumImpact);
        }
        else if (other.SceneObject.CompareTag("Enemy"))
        {
            // A solid box and a dynamic body let physics report a real contact, which
            // OnCollisionEnter needs before it counts a crash.
            var box = GetBehaviour<BoxCollider>();
            if (box != null) box.IsTrigger = false;
            var body = GetBehaviour<Rigidbody>();
            if (body != null) body.IsKinematic = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.SceneObject.CompareTag("Enemy") || isCrashed) return;
        isCrashed = true;
        Runtime.Log.Write("LEVEL FAILED");
        enemy?.StopMove();
        Runtime.Tweens.Pause(Transform);
        Pulse(HapticPattern.Failure);
        sfxManager?.PlayLevelFailedAudioClip();

        // Without contact points, the other object's position serves as the point of impact.
        var c = collision.Contacts.Count > 0 ? collision.Contacts[0].Point : collision.Transform.Position;
        var d = -MathX.Normalized(c - Transform.Position);
        // Normalizing again after dropping the height keeps the push at full strength. For a
        // contact straight ahead on +z at the car's own height, flat is (0, 0, -1): this car
        // leaves at (0, 3, -3.5) and the other at (0, 3, 3.5).
        var flat = MathX.Normalized(new Vector3(d.X, 0, d.Z));
        // Each car's own speed is dropped first: the knock is a set change of speed, the same at any step length.
        var body = GetBehaviour<Rigidbody>();
        if (body != null) body.Velocity = flat * CrashPush + Vector3.UnitY * CrashHop;
        Runtime.Tweens.Rotate(Transform, Transform.EulerAngles + d * 150f, 1f);

        var other = collision.Rigidbody ?? collision.SceneObject.GetBehaviourInParent<Rigidbody>();
        if (other != null)
        {
            other.IsKinematic = false;
            other.Velocity = -flat * CrashPush + Vector3.UnitY * CrashHop;
        }
        Runtime.Tweens.Rotate(collision.Transform, Transform.EulerAngles - d * 90f, 0.5f);
        if (crashFxPrefab != null) Runtime.Instantiate(crashFxPrefab, c, Quaternion.Identity, SceneObject.Transform.Parent);
        myManager?.playerFaceUI?.SetActive(false);
        // The two seconds leave the knock in view before the failure screen comes up.
        Invoke(nameof(CallLevelFailed), 2f);
    }
}
