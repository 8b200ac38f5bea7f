using System.Numerics;

namespace Platform;

/// <summary>
/// Moves its object by the physics step, with the colliders on its object and below it (down to the next body).
/// A dynamic body writes its pose back to its transform after each step; moving the transform teleports it.
/// A kinematic body whose transform is set sweeps there in the next step, unless the jump is longer than
/// <see cref="PhysicsWorld.KinematicTeleportDistance"/>, which is a teleport. Every setting can change at run time.
/// Rule for anything that carries a body (tweens, path animators, agents, character controllers): call
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/> once per physics step, from FixedUpdate or
/// <see cref="IFrameSystem.BeforeFixedStep"/>, never set its transform once a frame: a pose placed between frames has no
/// velocity, so a contact between two frames is missed and the result depends on the frame rate.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    Vector3 _velocity, _angularVelocity;
    internal PhysicsWorld? World;
    internal BodyState? State;
    internal int Id;
    internal Vector3 PendingForce, PendingImpulse, PendingAcceleration, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularImpulse, PendingAngularAcceleration, PendingAngularVelocityChange;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    /// <summary>Kilograms; scales how forces and impulses change velocity.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is finite and above 0.");
            _mass = value;
        }
    }

    /// <summary>Linear drag per second: each step multiplies velocity by 1 / (1 + drag · dt). 0 is none.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is finite and 0 or more.");
            _drag = value;
        }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is finite and 0 or more.");
            _angularDrag = value;
        }
    }

    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    /// <summary>Frozen world axes; they act on dynamic motion only.</summary>
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Units per second in world space. For a kinematic body: the sweep velocity of the last step.</summary>
    public Vector3 Velocity
    {
        get => State?.Velocity ?? _velocity;
        set
        {
            CheckFinite(value, nameof(value));
            if (State != null) State.Velocity = value; else _velocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => State?.AngularVelocity ?? _angularVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            if (State != null) State.AngularVelocity = value; else _angularVelocity = value;
        }
    }

    /// <summary>The centre of mass in world space: the volume-weighted centre of the solid colliders.</summary>
    public Vector3 WorldCenterOfMass => State?.WorldCenterOfMass ?? Transform.Position;

    /// <summary>True while the body rests and the step leaves it alone; forces, impulses and moves wake it.</summary>
    public bool IsSleeping => State?.IsSleeping ?? false;

    /// <summary>Pushes the body; see <see cref="ForceMode"/>. Forces and impulses act in the next physics step
    /// (this one, when called from FixedUpdate). Kinematic bodies ignore them.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Turns the body about world axes; Force and Impulse are divided by the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>A force at a world point: the push plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(position, nameof(position));
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>The body reaches world <paramref name="position"/> at the end of the next physics step, moving there with
    /// velocity = distance / step however far it is, so the solver and the trigger sweep see the way; the transform follows
    /// after the step. A dynamic body is aimed the same way and may be stopped by what it hits. The last call before a
    /// step wins. A body that is not in a physics world (disabled, inactive) is placed at once.</summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        if (State == null) { Transform.Position = position; return; }
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>The body turns to world <paramref name="rotation"/> in the next physics step, with the angular velocity
    /// that gets it there; see <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!(float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(nameof(rotation), rotation, "A rotation is a finite, non-zero quaternion.");
        rotation = Quaternion.Normalize(rotation);
        if (State == null) { Transform.Rotation = rotation; return; }
        MoveTargetRotation = rotation;
        HasMoveRotation = true;
    }

    /// <summary>Where the body will be after the next step: the pending move target, else the transform.</summary>
    public Vector3 TargetPosition => HasMovePosition ? MoveTargetPosition : Transform.Position;
    public Quaternion TargetRotation => HasMoveRotation ? MoveTargetRotation : Transform.Rotation;

    public void WakeUp() => State?.WakeUp();

    internal void ClearPending()
    {
        HasMovePosition = HasMoveRotation = false;
        PendingForce = PendingImpulse = PendingAcceleration = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularImpulse = PendingAngularAcceleration = PendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>Keeps the motion while the body is out of the world (object inactive, body disabled).</summary>
    internal void KeepMotion(Vector3 velocity, Vector3 angularVelocity) { _velocity = velocity; _angularVelocity = angularVelocity; }
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned(Behaviour original)
    {
        World = null; State = null; Id = 0;
        ClearPending();
    }

    static void CheckFinite(Vector3 v, string name)
    {
        if (!(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)))
            throw new ArgumentOutOfRangeException(name, v, "Physics takes finite vectors only.");
    }
}
