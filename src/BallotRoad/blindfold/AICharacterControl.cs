using System.Numerics;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// A chasing enemy: waits until its target comes within <see cref="targetDist"/>, then runs at it along the navigation
/// path for the rest of the level, halting in front of anything tagged "red" while it keeps facing the target.
/// </summary>
public sealed class AICharacterControl : Behaviour
{
    public const float ProbeLength = 1.5f;
    public const int EmojiMin = 350, EmojiMaxExclusive = 650;

    public NavAgent? agent;
    public ThirdPersonCharacter? character;
    public Transform? target;
    public Transform? raycastPoint;
    public RaycastHit hitInfo;
    public bool canChase;
    public float targetDist = 10f;
    public bool isLevelStarted;
    public float runSpeed;
    public int idleTime;
    public SceneObject? enemyEmojiObj;
    public int emojiTime;
    public Rigidbody? myRigidBody;
    public bool jumped;

    /// <summary>Whether the last probe hit something, since a ray hit has no "none" of its own.</summary>
    public bool ProbeHit { get; private set; }

    protected override void Start()
    {
        agent = GetBehaviourInChildren<NavAgent>();
        character = GetBehaviour<ThirdPersonCharacter>();
        if (agent != null)
        {
            agent.updateRotation = false;
            agent.updatePosition = true;
        }
        emojiTime = Runtime.Random.Range(EmojiMin, EmojiMaxExclusive);
        myRigidBody = GetBehaviour<Rigidbody>();
    }

    public void SetTarget(Transform newTarget) => target = newTarget;

    public void SetRunSpeed(float speed)
    {
        agent = GetBehaviourInChildren<NavAgent>(includeInactive: true);
        runSpeed = speed;
        if (agent != null) agent.speed = speed;
    }

    public void StopChasing() => agent?.Stop();
    public void SetOnCloseChase(bool enable) => canChase = enable;
    public void Ready() { }

    public void ShowEmoji()
    {
        emojiTime = Runtime.Random.Range(EmojiMin, EmojiMaxExclusive);
        enemyEmojiObj?.SetActive(true);
    }

    public void HideEmoji() => enemyEmojiObj?.SetActive(false);

    protected override void Update()
    {
        if (jumped || agent == null) return;
        if (target == null) return;
        agent.SetDestination(target.Position);
        if (Vector3.Distance(Transform.Position, target.Position) < targetDist) canChase = true;

        var origin = raycastPoint ?? Transform;
        ProbeHit = Runtime.Physics.Raycast(origin.Position, origin.Forward, out hitInfo, ProbeLength);
        if (ProbeHit && hitInfo.SceneObject.CompareTag("red"))
        {
            FaceTarget();
            agent.speed = 0;
            MoveIfChasing();
        }
        else if (ProbeHit)
        {
            agent.speed = runSpeed;
            FaceTarget();
            MoveIfChasing();
        }
        else
        {
            agent.speed = runSpeed;
            if (!canChase) agent.speed = 0;
            else if (agent.remainingDistance > agent.stoppingDistance) MoveAlongPath();
            else MoveStill();
        }

        if (agent.speed == 0)
        {
            idleTime++;
            if (idleTime == emojiTime)
            {
                idleTime = 0;
                ShowEmoji();
            }
        }
    }

    void MoveIfChasing()
    {
        if (canChase) MoveAlongPath();
        else agent!.speed = 0;
    }

    // The decision is taken each frame; the character applies it in every physics step, so the run does not depend on the frame rate.
    // The agent's velocity is read again in each step, so the path is followed alike at any frame rate.
    enum Drive { None, Still, Path }
    Drive _drive;

    void MoveAlongPath() => _drive = Drive.Path;
    void MoveStill() => _drive = Drive.Still;

    protected override void FixedUpdate()
    {
        if (jumped || _drive == Drive.None || character == null || !character.Enabled || agent == null) return;
        character.Move(_drive == Drive.Path && agent.Enabled ? agent.desiredVelocity : Vector3.Zero, false, false);
    }

    void FaceTarget()
    {
        var p = target!.Position;
        var look = new Vector3(p.X, Transform.Position.Y, p.Z);
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-6f) Transform.LookAt(look);
    }

    public void JumpNow()
    {
        if (jumped) return;
        if (myRigidBody != null) myRigidBody.Velocity = Vector3.Zero;
        var a = GetBehaviour<NavAgent>();
        if (a != null) a.Enabled = false;
        if (agent != null) agent.speed = 0;
        Runtime.Log.Write("heere2");
        jumped = true;
        if (character != null) character.Enabled = false;
        var anim = GetBehaviourInChildren<Animator>();
        if (anim != null) anim.Enabled = false;
        myRigidBody?.AddForce(new Vector3(0, 3, 3), ForceMode.Impulse);
    }
}
