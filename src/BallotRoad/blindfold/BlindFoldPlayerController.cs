/*
 * Decides the level's result from a downward ray in Update and from collisions, then reports it to
 * BlindFoldGameController, which sets this object's flags in turn. Ready must run first: until
 * isLevelStarted is set, Update neither probes nor counts time. Once isResultShown is set, Update
 * only holds the character's speed at zero. The contact handlers read tags, not these flags, and
 * the game controller ignores a second result.
 */
using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// The player's character: watches the ground under it for the finish (a win after 1 second in total) and for thin air
/// (a loss after 2 seconds in total), and answers contacts with enemies, levers, diamonds, keys and cages.
/// </summary>
public sealed class BlindFoldPlayerController : Behaviour
{
    public const float FinishSeconds = 1.0f;
    public const float AirSeconds = 2.0f;
    public const float ProbeMargin = 0.5f;

    public BlindFoldGameController? gameController;
    public ThirdPersonCharacter? tpc;
    public ThirdPersonUserControl? tpcUserControl;
    public SFXManager? sfxManager;
    public UIController? uiController;
    public Rigidbody? rigidBody;
    public bool isLevelStarted;
    public bool isResultShown;
    public Animator? anim;
    public float distToGround;
    public float finishStayTime;
    public float airTime;
    public Transform? raycastPoint;
    public RaycastHit hitInfo;
    public bool isCageOpened;
    public string[] danceAnims = ["dance_02", "dance_04", "dance_05", "dance_10", "dance_31", "dance_32", "dance_34", "dance_39"];

    /// <summary>The dance played on the win, for the bot and tests.</summary>
    public string? DancePlayed { get; private set; }

    protected override void Start()
    {
        rigidBody = GetBehaviour<Rigidbody>();
        var col = GetBehaviour<Collider>();
        // Half the collider's height sets the probe's reach: a collider 2 units high gives 1, so
        // with ProbeMargin the ray is 1.5 long.
        if (col != null) distToGround = col.Bounds.Size.Y / 2f;
    }

    public void Ready()
    {
        if (rigidBody != null) rigidBody.IsKinematic = false;
        finishStayTime = 0;
        isLevelStarted = true;
        isResultShown = false;
        isCageOpened = false;
        tpcUserControl?.Ready();
    }

    public void Stop()
    {
        isLevelStarted = false;
        isResultShown = true;
    }

    /// <summary>
    /// Clears both running totals, which otherwise only grow during play.
    /// </summary>
    public void Reset()
    {
        finishStayTime = 0;
        airTime = 0;
        isLevelStarted = false;
        isResultShown = false;
    }

    protected override void Update()
    {
        if (isResultShown)
        {
            tpc?.SetSpeed(0);
            return;
        }
        if (!isLevelStarted) return;
        var origin = (raycastPoint ?? Transform).Position;
        if (Runtime.Physics.Raycast(origin, -Vector3.UnitY, out hitInfo, distToGround + ProbeMargin))
        {
            // Other ground ends the frame without touching either total, so time on the finish
            // adds up across separate visits.
            if (!hitInfo.SceneObject.CompareTag("finish")) return;
            finishStayTime += Time.DeltaTime;
            if (finishStayTime <= FinishSeconds) return;
            Transform.Rotation = Rotations.Euler(0, 180, 0);
            // The upper bound is exclusive, so each index is valid as long as danceAnims is not
            // empty.
            DancePlayed = danceAnims[Runtime.Random.Range(0, danceAnims.Length)];
            anim?.Play(DancePlayed);
            gameController?.OnLevelSuccess();
            // Holds the body still for the dance; Ready makes it movable again.
            if (rigidBody != null) rigidBody.IsKinematic = true;
            isResultShown = true;
            return;
        }
        // Landing does not clear this: 1.2 s off the ground, then another 0.9 s later, makes 2.1 s
        // and loses.
        airTime += Time.DeltaTime;
        if (airTime > AirSeconds)
        {
            gameController?.OnLevelFailed();
            isResultShown = true;
        }
    }

    void Haptic(HapticPattern pattern)
    {
        if (uiController != null && uiController.IsVibrateOn()) Runtime.Haptics.Play(pattern, this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        // The enemy tag is read from the touched collider's own object, but the lever tag from the
        // collision's object, so each tag must sit on the matching one.
        if (collision.Collider.SceneObject.CompareTag("Enemy"))
        {
            tpcUserControl?.Stop();
            if (rigidBody != null) rigidBody.IsKinematic = true;
            Haptic(HapticPattern.Failure);
            gameController?.OnLevelFailed();
        }
        else if (other.CompareTag("lever"))
        {
            Haptic(HapticPattern.HeavyImpact);
            other.GetBehaviour<LeverToggle>()?.TurnOn();
            // Limits only the sound to once per Ready; TurnOn is called on every lever contact.
            if (!isCageOpened)
            {
                isCageOpened = true;
                sfxManager?.PlayOpenCage();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag("diamond"))
        {
            Haptic(HapticPattern.MediumImpact);
            gameController?.IncrementDiamondCount();
            // The collectable sits on the parent of the tagged trigger, whereas a cage carries its
            // behaviour on the tagged object itself. Without a parent the diamond still counts,
            // but OnCollected is skipped.
            o.Transform.Parent?.SceneObject.GetBehaviour<DiamondCollectable>()?.OnCollected();
            sfxManager?.PlayDiamondCollected();
        }
        else if (o.CompareTag("key"))
        {
            Haptic(HapticPattern.RigidImpact);
            o.Transform.Parent?.SceneObject.GetBehaviour<KeyCollectable>()?.OnCollected();
            sfxManager?.PlayKeyCollected();
        }
        else if (o.CompareTag("cage"))
        {
            Haptic(HapticPattern.Failure);
            o.GetBehaviour<Cage>()?.UnlockCage();
        }
    }
}
