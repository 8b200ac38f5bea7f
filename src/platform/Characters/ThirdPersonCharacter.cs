using System.Numerics;

namespace BallotRoad.Platform;

/// <summary>Walks and runs a humanoid body: turns toward the move, speed from the locomotion cycle scaled by a multiplier.</summary>
public sealed class ThirdPersonCharacter : Behaviour
{
    public float m_MovingTurnSpeed = 360;
    public float m_StationaryTurnSpeed = 180;
    public float m_JumpPower = 6f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;

    Rigidbody? _rb;
    Animator? _anim;
    float _forward, _turn;
    public bool IsGrounded { get; private set; } = true;

    protected internal override void Start()
    {
        _rb = GetBehaviour<Rigidbody>();
        _anim = GetBehaviour<Animator>();
    }

    public void SetSpeed(float val)
    {
        m_MoveSpeedMultiplier = val;
        _anim?.SetFloat("Forward", 0);
    }

    public void Crouch(bool enable) { }

    public void Move(Vector3 move, bool crouch, bool jump)
    {
        _rb ??= GetBehaviour<Rigidbody>();
        _anim ??= GetBehaviour<Animator>();
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        IsGrounded = Runtime.Physics.Raycast(Transform.Position + new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.1f + m_GroundCheckDistance + 0.05f, hitTriggers: false);
        var local = Vector3.Transform(move, Quaternion.Inverse(Transform.Rotation));
        float turn = MathF.Atan2(local.X, local.Z);
        _forward = local.Z > 0 ? move.Length() * MathF.Max(0.3f, local.Z / MathF.Max(1e-4f, move.Length())) : move.Length() * 0.3f;
        if (move.LengthSquared() < 1e-6f) _forward = 0;
        _turn = turn;
        float dt = Time.FixedDeltaTime;
        float turnSpeed = MathX.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, _forward);
        if (move.LengthSquared() > 1e-6f)
        {
            float yaw = Math.Clamp(turn * MathX.Rad2Deg, -turnSpeed * dt, turnSpeed * dt);
            Transform.Rotation = Transform.Rotation * Rotations.Euler(0, yaw, 0);
        }
        if (_rb != null && !_rb.IsKinematic)
        {
            float v = MotionLibrary.LocomotionGroundSpeed(_forward) * m_MoveSpeedMultiplier;
            var f = Transform.Forward;
            f.Y = 0;
            var vel = (f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.UnitZ) * v;
            float vy = _rb.Velocity.Y;
            if (jump && IsGrounded) vy = m_JumpPower;
            _rb.Velocity = new Vector3(vel.X, vy, vel.Z);
        }
        if (_anim != null)
        {
            _anim.SetFloat("Forward", _forward);
            _anim.SetFloat("Turn", _turn);
            _anim.SetBool("OnGround", IsGrounded);
            _anim.SetFloat("Jump", _rb?.Velocity.Y ?? 0);
        }
    }
}
