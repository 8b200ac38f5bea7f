using System.Numerics;

namespace Platform;

/// <summary>
/// Walking, running, turning, ground check and jump of a humanoid, shared by the player and every enemy.
/// <see cref="Move"/> is called once per physics step (from a FixedUpdate) with a world-space move; the character turns
/// toward it and covers ground at the speed of the <see cref="LocomotionCycle"/> for its "Forward" amount, by setting
/// its dynamic <see cref="Rigidbody"/>'s velocity for that step. Each step is integrated in fine slices and handed to
/// physics as the chord of that slice path, so the same input gives the same path at any physics step.
/// <para>While grounded the body is held on the ground by its vertical velocity, so its capsule must stand
/// <see cref="GroundClearance"/> above the feet (the object's origin): then it never rubs the floor and floor friction
/// cannot slow it by an amount that depends on the step (<see cref="AddTo"/> builds it so). Walls still stop it.
/// In the air gravity acts, scaled by <see cref="m_GravityMultiplier"/>; landings are found ahead of the fall.</para>
/// <para>Animation parameters on the first <see cref="Platform.Animator"/> at or below the object: floats "Forward"
/// (0 to 1), "Turn" (radians toward the move), "Jump" (vertical speed, while airborne), "JumpLeg" (±Forward by the
/// leading leg, while grounded) and "RunCycle" (0 to 1, advanced by distance covered over the cycle length);
/// bools "Crouch" and "OnGround".</para>
/// <para>If no Move arrives for a whole physics step, the character is moved by a zero move, so it stops and stays on
/// the ground rather than gliding on; a real Move later in the same step replaces that.</para>
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour
{
    public float m_MovingTurnSpeed = 360;
    public float m_StationaryTurnSpeed = 180;
    public float m_JumpPower = 12;
    public float m_GravityMultiplier = 2;
    /// <summary>Shifts which leg leads a jump, in fractions of the run cycle.</summary>
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1;
    /// <summary>Plays the cycle faster or slower while moving on the ground, and covers ground faster or slower with it.</summary>
    public float m_AnimSpeedMultiplier = 1;
    /// <summary>How far below the feet the ground may be and still count as under them.</summary>
    public float m_GroundCheckDistance = 0.1f;

    /// <summary>Height of the capsule's bottom above the feet.</summary>
    public const float GroundClearance = 0.05f;
    /// <summary>Seconds the "Forward" and "Turn" floats take to follow the move (their damping time).</summary>
    public const float ParameterDamping = 0.1f;
    // The ground ray starts this far above the feet, so ground a little above them still counts.
    const float ProbeLift = 0.1f;
    const float AirborneCheckDistance = 0.01f;
    const float MaxSlice = 1f / 240f;

    struct State
    {
        public float Forward, Turn, Cycle, CheckDistance;
        public bool Grounded, Crouching, HasLast;
        public Vector3 Velocity, AngularVelocity, LastPosition;
    }

    State _s;
    State _stepStart;
    long _stepOfMove = -1, _stepOfRealMove = -1;
    Rigidbody? _body;
    Animator? _animator;
    float _groundY;

    public bool IsGrounded => _s.Grounded;
    /// <summary>The "Forward" amount, 0 to 1, that the speed comes from.</summary>
    public float ForwardAmount => _s.Forward;
    /// <summary>The "Turn" amount: radians from the facing to the move, damped.</summary>
    public float TurnAmount => _s.Turn;
    public bool IsCrouching => _s.Crouching;
    /// <summary>Where in the walk cycle the legs are, 0 to 1.</summary>
    public float RunCycle => _s.Cycle;
    public Rigidbody? Body => _body is { IsDestroyed: false } ? _body : _body = FindBody();
    public Animator? Animator => _animator ??= GetBehaviourInChildren<Animator>();

    /// <summary>Adds a body, a capsule clear of the ground and the character to <paramref name="o"/>.</summary>
    public static ThirdPersonCharacter AddTo(SceneObject o, float height = 1.8f, float radius = 0.3f, float mass = 1f)
    {
        var rb = o.GetBehaviour<Rigidbody>() ?? o.AddBehaviour<Rigidbody>();
        rb.Mass = mass;
        var capsule = o.AddBehaviour<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0, GroundClearance + height / 2, 0);
        return o.AddBehaviour<ThirdPersonCharacter>();
    }

    protected internal override void Awake()
    {
        _s.CheckDistance = m_GroundCheckDistance;
        _ = Body;
    }

    Rigidbody? FindBody()
    {
        var rb = GetBehaviour<Rigidbody>();
        if (rb != null)
        {
            // Turning is by angular velocity about the vertical; physics must neither tip it nor damp the turn.
            rb.Constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            rb.AngularDrag = 0;
        }
        return rb;
    }

    protected internal override void FixedUpdate()
    {
        if (_stepOfRealMove < Runtime.Physics.StepCount - 1) Step(Vector3.Zero, false, false);
    }

    /// <summary>Moves the character this physics step. <paramref name="move"/> is world space; its length above 1 counts as 1.
    /// A jump is taken only on the ground and not while crouching.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        _stepOfRealMove = Runtime.Physics.StepCount;
        Step(move, crouch, jump);
    }

    /// <summary>Sets <see cref="m_MoveSpeedMultiplier"/> and drops "Forward" to 0.</summary>
    public void SetSpeed(float val)
    {
        m_MoveSpeedMultiplier = val;
        _s.Forward = 0;
        Animator?.SetFloat("Forward", 0);
    }

    /// <summary>Does nothing: crouching comes from the crouch flag of <see cref="Move"/>. Kept for scene bindings.</summary>
    public void Crouch(bool enable) { }

    void Step(Vector3 move, bool crouch, bool jump)
    {
        var rb = Body;
        if (rb == null || !IsActiveAndEnabled) return;
        float dt = Time.InFixedStep ? Time.FixedDeltaTime : Time.DeltaTime;
        if (!(dt > 0)) return;

        // A second move in one step replaces the first instead of adding to it.
        long step = Runtime.Physics.StepCount;
        if (_stepOfMove == step)
        {
            _s = _stepStart;
            rb.Velocity = _s.Velocity;
            rb.AngularVelocity = _s.AngularVelocity;
        }
        else
        {
            _s.Velocity = rb.Velocity;
            _s.AngularVelocity = rb.AngularVelocity;
            _stepStart = _s;
            _stepOfMove = step;
        }

        if (!(float.IsFinite(move.X) && float.IsFinite(move.Y) && float.IsFinite(move.Z))) move = Vector3.Zero;
        var flat = new Vector2(move.X, move.Z);
        float amount = MathF.Min(1f, flat.Length());
        float target = amount > 0 ? MathF.Atan2(flat.X, flat.Y) : 0;

        var pos = Transform.Position;
        if (_s.HasLast && _s.Grounded)
        {
            var moved = new Vector2(pos.X - _s.LastPosition.X, pos.Z - _s.LastPosition.Z).Length();
            _s.Cycle = MotionFrac(_s.Cycle + moved / LocomotionCycle.CycleLength(_s.Forward));
        }
        _s.LastPosition = pos;
        _s.HasLast = true;

        bool kinematic = rb.IsKinematic;
        var v = rb.Velocity;
        var gravity = Runtime.Physics.Gravity * m_GravityMultiplier;
        // What physics itself adds to the velocity this step, before it moves the body.
        var applied = rb.UseGravity ? Runtime.Physics.Gravity : Vector3.Zero;
        bool wasGrounded = _s.Grounded;
        // A frozen (kinematic) character still reports the ground it stands on, so its figure does not leap.
        bool grounded = ProbeGround(rb, pos, kinematic ? Vector3.Zero : v, gravity, dt);

        var fwd = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        float heading = MathF.Atan2(fwd.X, fwd.Z), psi = heading;
        int slices = Math.Max(1, (int)MathF.Ceiling(dt / MaxSlice - 1e-3f));
        float h = dt / slices, follow = 1 - MathF.Exp(-h / ParameterDamping);
        float speedScale = m_MoveSpeedMultiplier * m_AnimSpeedMultiplier;
        // The ground velocity at this instant: what a take-off carries into the air, whatever the step.
        var launch = new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * (LocomotionCycle.Speed(_s.Forward) * speedScale);
        // A landing step flies until touchdown and runs after it, so the run resumes at the same moment at any step.
        float groundFrom = grounded && !wasGrounded && !kinematic ? Touchdown(pos.Y, v.Y + gravity.Y * dt / 2, gravity.Y, dt) : 0;
        var air = new Vector2(v.X, v.Z);
        var travel = Vector2.Zero;
        for (int i = 0; i < slices; i++)
        {
            float rel = amount > 0 ? WrapPi(target - psi) : 0;
            float forwardAmount = amount * MathF.Cos(rel);
            // Degrees per second per radian off, as the turn speeds are given.
            float rate = MathX.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, forwardAmount) * MathX.Deg2Rad;
            float turn = rel * (1 - MathF.Exp(-rate * h));
            float f0 = _s.Forward;
            _s.Forward += (MathX.Clamp01(forwardAmount) - _s.Forward) * follow;
            _s.Turn += (rel - _s.Turn) * follow;
            if (grounded)
            {
                float onGround = MathX.Clamp01(((i + 1) * h - groundFrom) / h);
                float speed = LocomotionCycle.Speed((f0 + _s.Forward) / 2) * speedScale;
                float mid = psi + turn / 2;
                travel += new Vector2(MathF.Sin(mid), MathF.Cos(mid)) * (speed * h * onGround) + air * (h * (1 - onGround));
            }
            psi += turn;
        }

        _s.Crouching = grounded && crouch;
        if (!kinematic)
        {
            bool jumped = false;
            if (grounded && jump && !crouch)
            {
                v = new Vector3(launch.X, m_JumpPower, launch.Y);
                grounded = false;
                jumped = true;
                _s.CheckDistance = m_GroundCheckDistance;
            }
            else if (grounded)
            {
                v = new Vector3(travel.X / dt, (_groundY - pos.Y) / dt - applied.Y * dt, travel.Y / dt);
                _s.CheckDistance = m_GroundCheckDistance;
            }
            if (!grounded)
            {
                // Physics adds gravity before it moves the body; starting half a step's gravity higher puts every
                // step's end on the true arc, so jumps and falls land alike at any step.
                if (wasGrounded)
                {
                    if (!jumped) v = new Vector3(launch.X, v.Y, launch.Y);
                    v.Y -= gravity.Y * dt / 2;
                }
                v += (gravity - applied) * dt;
                _s.CheckDistance = v.Y < 0 ? m_GroundCheckDistance : AirborneCheckDistance;
            }
            rb.Velocity = v;
            rb.AngularVelocity = new Vector3(0, (psi - heading) / dt, 0);
            // A sleeping body would ignore the velocity; holding it on the ground needs every step.
            rb.WakeUp();
        }
        _s.Grounded = grounded;
        WriteParameters(grounded, amount, v.Y);
    }

    /// <summary>Seconds into the step at which a fall from <paramref name="height"/> above the ground at
    /// <paramref name="speed"/> (up positive) under <paramref name="g"/> reaches it, within 0 to <paramref name="dt"/>.</summary>
    float Touchdown(float y, float speed, float g, float dt)
    {
        float c = y - _groundY;
        if (c <= 0) return 0;
        if (MathF.Abs(g) < 1e-6f) return speed < 0 ? Math.Clamp(-c / speed, 0, dt) : dt;
        float disc = speed * speed - 2 * g * c;
        if (disc < 0) return dt;
        // The later root of c + speed·t + g·t²/2 = 0 with g below zero is the way down.
        float t = (-speed - MathF.Sqrt(disc)) / g;
        return Math.Clamp(t, 0, dt);
    }

    /// <summary>Looks for ground under the feet, and when falling, as far as this step's fall will take them.</summary>
    bool ProbeGround(Rigidbody rb, Vector3 pos, Vector3 v, Vector3 gravity, float dt)
    {
        float reach = _s.CheckDistance;
        if (!_s.Grounded)
        {
            float drop = -(v.Y + gravity.Y * dt) * dt;
            if (drop > reach) reach = drop;
        }
        var origin = pos + new Vector3(0, ProbeLift, 0);
        foreach (var hit in Runtime.Physics.RaycastAll(new Ray(origin, -Vector3.UnitY), ProbeLift + reach, hitTriggers: false))
        {
            if (hit.Collider.AttachedRigidbody == rb) continue;
            _groundY = hit.Point.Y;
            return true;
        }
        return false;
    }

    void WriteParameters(bool grounded, float amount, float verticalSpeed)
    {
        if (Animator is not { } a) return;
        a.SetFloat("Forward", _s.Forward);
        a.SetFloat("Turn", _s.Turn);
        a.SetBool("Crouch", _s.Crouching);
        a.SetBool("OnGround", grounded);
        a.SetFloat("RunCycle", _s.Cycle);
        if (!grounded) a.SetFloat("Jump", verticalSpeed);
        else
        {
            float legCycle = MotionFrac(_s.Cycle + m_RunCycleLegOffset);
            a.SetFloat("JumpLeg", (legCycle < 0.5f ? 1 : -1) * _s.Forward);
        }
        a.Speed = grounded && amount > 0 ? m_AnimSpeedMultiplier : 1;
    }

    static float MotionFrac(float x) => x - MathF.Floor(x);

    static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
