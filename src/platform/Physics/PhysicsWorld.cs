using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Rigid bodies, contacts and ray casts of one runtime, over a Jitter2 world stepped on the main thread.
/// Each physics step: colliders and bodies are brought up to date with their scene objects, the world steps,
/// dynamic poses go back to the transforms, then trigger and collision enters and exits of that step are
/// delivered (exits first, then enters, each in collider order) to the behaviours of both objects, and of the
/// bodies' objects when a collider sits on a child. Same scene, same input, same results.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem, IDisposable
{
    readonly GameRuntime _runtime;
    World? _world;
    Vector3 _gravity = new(0, -9.81f, 0);
    readonly List<ColliderState> _colliders = new();
    readonly List<BodyState> _bodies = new();
    readonly Dictionary<ulong, ColliderState> _shapeOwners = new();
    readonly List<RigidBodyShape> _shapeScratch = new();
    readonly List<IDynamicTreeProxy> _proxyScratch = new();
    readonly List<RaycastHit> _hitScratch = new();
    readonly List<(int Depth, BodyState Body)> _writeOrder = new();
    /// <summary>The scenes' structure <see cref="_writeOrder"/> was sorted for; parents change only with it.</summary>
    int _writeOrderFor = -1;
    /// <summary>A body was registered and has no Jitter body yet; a body leaving also calls for a new write order.</summary>
    bool _newBodies, _bodiesChanged;
    readonly ContactTracker _contacts;
    int _nextColliderId = 1, _nextBodyId = 1;
    bool _disposed;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _contacts = new ContactTracker(this);
        runtime.PointerHitTest = PointerTarget;
    }

    /// <summary>World acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world != null) _world.Gravity = JitterMath.ToJ(value); }
    }

    /// <summary>A kinematic body moved by its transform further than this in one step jumps instead of sweeping.</summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }
    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    internal GameRuntime Runtime => _runtime;
    /// <summary>Registered colliders in id order; a list, not an interface, so the per-step loops do not allocate.</summary>
    internal List<ColliderState> Colliders => _colliders;
    internal World JitterWorld => _world ??= CreateWorld();

    World CreateWorld()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var w = new World
        {
            Gravity = JitterMath.ToJ(_gravity),
            BroadPhaseFilter = new SolidPairFilter(this),
            // Smooths contacts where boxes slide across the inner edges of a triangle mesh.
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            // The broad phase hands over new pairs in an order that follows the process's random hash seed; the regular
            // solver takes contacts in that order, so a pile that meets the ground in one step lands differently each run.
            SolveMode = SolveMode.Deterministic,
        };
        return w;
    }

    // ---- registration (called from the behaviours' OnEnable / OnDisable) ----

    internal void Register(Collider c)
    {
        if (c.State != null) return;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.World = this;
        var cs = new ColliderState(c);
        c.State = cs;
        InsertById(_colliders, cs, x => x.Id);
    }

    internal void Unregister(Collider c)
    {
        var cs = c.State;
        if (cs == null) return;
        if (_disposed) { c.State = null; return; }
        Detach(cs);
        _colliders.Remove(cs);
        c.State = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.State != null) return;
        if (rb.Id == 0) rb.Id = _nextBodyId++;
        rb.World = this;
        var bs = new BodyState(rb);
        rb.State = bs;
        InsertById(_bodies, bs, x => x.Id);
        _newBodies = _bodiesChanged = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        var bs = rb.State;
        if (bs == null) return;
        if (_disposed) { rb.State = null; return; }
        if (bs.Jb != null)
        {
            rb.KeepMotion(JitterMath.ToV(bs.Jb.Velocity), JitterMath.ToV(bs.Jb.AngularVelocity));
            foreach (var cs in bs.Colliders)
            {
                ForgetShapes(cs);
                cs.Body = null;
                cs.Dirty = true;
            }
            JitterWorld.Remove(bs.Jb);
            bs.Jb = null;
        }
        bs.Colliders.Clear();
        rb.ClearPending();
        _bodies.Remove(bs);
        rb.State = null;
        _bodiesChanged = true;
    }

    static void InsertById<T>(List<T> list, T item, Func<T, int> id)
    {
        int i = list.Count;
        while (i > 0 && id(list[i - 1]) > id(item)) i--;
        list.Insert(i, item);
    }

    // ---- bringing Jitter up to date with the scene ----

    /// <summary>Creates bodies, builds and places shapes. Runs before every step and every query, so a collider whose
    /// transform, owner and settings are as they were costs a few compares.</summary>
    internal void SyncStructure()
    {
        if (_colliders.Count == 0 && _bodies.Count == 0) return;
        var world = JitterWorld;
        if (_newBodies) CreateBodies(world);

        int structure = SceneStructure.Version;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var cs = _colliders[i];
            var c = cs.Collider;
            var owner = cs.FindOwner(structure)?.State;
            int version = cs.Transform.Version;
            if (version == cs.SeenVersion && !cs.Dirty && cs.Built && cs.Body == owner && cs.Trigger == c.IsTrigger && cs.BuiltContentVersion == c.ContentVersion)
                continue;
            bool rebuild = cs.Dirty || !cs.Built || cs.Body != owner || cs.Trigger != c.IsTrigger || cs.BuiltContentVersion != c.ContentVersion;
            if (rebuild)
            {
                Detach(cs);
                if (owner == null) BuildStatic(cs);
                else
                {
                    cs.Body = owner;
                    InsertById(owner.Colliders, cs, x => x.Id);
                    owner.ShapesDirty = true;
                }
                cs.Trigger = c.IsTrigger;
                cs.BuiltContentVersion = c.ContentVersion;
                cs.Dirty = false;
                cs.Built = true;
            }
            else if (owner == null)
            {
                var world0 = c.Transform.WorldMatrix;
                var rel = world0 * InverseFrame(c.Transform);
                if (!NearlyEqual(rel, cs.Rel)) { Detach(cs); BuildStatic(cs); cs.Built = true; }
                else if (cs.StaticBody != null) Place(cs.StaticBody, JitterMath.ToJ(c.Transform.Position), JitterMath.ToJ(c.Transform.Rotation));
            }
            else if (!NearlyEqual(c.Transform.WorldMatrix * InverseFrame(owner.Body.Transform), cs.Rel))
                owner.ShapesDirty = true;
            cs.SeenVersion = version;
        }

        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty) RebuildBody(_bodies[i]);
    }

    void CreateBodies(World world)
    {
        _newBodies = false;
        foreach (var bs in _bodies)
        {
            if (bs.Jb != null) continue;
            var rb = bs.Body;
            var jb = world.CreateRigidBody();
            jb.Tag = bs;
            jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            jb.Position = JitterMath.ToJ(rb.Transform.Position);
            jb.Orientation = JitterMath.ToJ(rb.Transform.Rotation);
            bs.Jb = jb;
            bs.Com = Vector3.Zero;
            bs.ShapesDirty = true;
            bs.SeenVersion = rb.Transform.Version;
            if (!rb.IsKinematic)
            {
                jb.Velocity = JitterMath.ToJ(rb.StoredVelocity);
                jb.AngularVelocity = JitterMath.ToJ(rb.StoredAngularVelocity);
            }
        }
    }

    /// <summary>Moves a Jitter body only when the pose really differs: every move wakes neighbours and drops cached contacts,
    /// and scripts often set a transform to where it already is.</summary>
    static void Place(Jitter2.Dynamics.RigidBody jb, JVector position, JQuaternion orientation)
    {
        if (!jb.Position.Equals(position)) jb.Position = position;
        if (!jb.Orientation.Equals(orientation)) jb.Orientation = orientation;
    }

    static Matrix4x4 InverseFrame(Transform t)
    {
        var frame = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(frame, out var inv);
        return inv;
    }

    static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    void BuildStatic(ColliderState cs)
    {
        var t = cs.Collider.Transform;
        cs.Rel = t.WorldMatrix * InverseFrame(t);
        _shapeScratch.Clear();
        cs.Collider.BuildShapes(cs.Rel, _shapeScratch);
        if (_shapeScratch.Count == 0) return;
        var jb = JitterWorld.CreateRigidBody();
        jb.Tag = cs;
        jb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Static;
        jb.Position = JitterMath.ToJ(t.Position);
        jb.Orientation = JitterMath.ToJ(t.Rotation);
        cs.StaticBody = jb;
        foreach (var s in _shapeScratch) { cs.Shapes.Add(s); _shapeOwners[s.ShapeId] = cs; }
    }

    /// <summary>Takes a collider's shapes out of the world.</summary>
    void Detach(ColliderState cs)
    {
        if (cs.StaticBody != null)
        {
            JitterWorld.Remove(cs.StaticBody);
            cs.StaticBody = null;
        }
        else if (cs.Body is { } bs)
        {
            if (bs.Jb != null && cs.Shapes.Count > 0) bs.Jb.RemoveShapes(cs.Shapes, MassInertiaUpdateMode.Preserve);
            bs.Colliders.Remove(cs);
            bs.ShapesDirty = true;
        }
        ForgetShapes(cs);
        cs.Body = null;
        cs.Built = false;
    }

    void ForgetShapes(ColliderState cs)
    {
        foreach (var s in cs.Shapes) _shapeOwners.Remove(s.ShapeId);
        cs.Shapes.Clear();
    }

    /// <summary>Builds every shape of a body around its centre of mass and sets mass and inertia.</summary>
    void RebuildBody(BodyState bs)
    {
        var jb = bs.Jb!;
        var t = bs.Body.Transform;
        foreach (var cs in bs.Colliders) ForgetShapes(cs);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var toFrame = InverseFrame(t);
        float massSum = 0;
        var weighted = Vector3.Zero;
        foreach (var cs in bs.Colliders)
        {
            cs.Rel = cs.Collider.Transform.WorldMatrix * toFrame;
            if (!cs.Solid) continue;
            _shapeScratch.Clear();
            cs.Collider.BuildShapes(cs.Rel, _shapeScratch);
            foreach (var s in _shapeScratch)
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                massSum += m;
                weighted += JitterMath.ToV(com) * m;
            }
        }
        var center = massSum > 0 ? weighted / massSum : Vector3.Zero;
        var shift = Matrix4x4.CreateTranslation(-center);

        var inertia = JSymmetricMatrix.Zero;
        var all = new List<RigidBodyShape>();
        foreach (var cs in bs.Colliders)
        {
            _shapeScratch.Clear();
            cs.Collider.BuildShapes(cs.Rel * shift, _shapeScratch);
            foreach (var s in _shapeScratch)
            {
                if (cs.Solid)
                {
                    s.CalculateMassInertia(out var si, out _, out _);
                    inertia = JSymmetricMatrix.Add(inertia, si);
                }
                cs.Shapes.Add(s);
                _shapeOwners[s.ShapeId] = cs;
                all.Add(s);
            }
            cs.SeenVersion = cs.Collider.Transform.Version;
        }
        if (all.Count > 0) jb.AddShapes(all, MassInertiaUpdateMode.Preserve);

        bs.UnitMass = massSum;
        bs.UnitInertia = massSum > 0 ? inertia : JSymmetricMatrix.Identity;
        bs.Com = center;
        ApplyMass(bs);

        // The frame stays where the transform is; the Jitter body sits at the new centre of mass.
        var rot = t.Rotation;
        jb.Position = JitterMath.ToJ(t.Position + Vector3.Transform(center, rot));
        jb.Orientation = JitterMath.ToJ(rot);
        bs.SeenVersion = t.Version;
        bs.ShapesDirty = false;
    }

    static void ApplyMass(BodyState bs)
    {
        float mass = bs.Body.Mass;
        var unit = bs.UnitInertia;
        float scale = bs.UnitMass > 0 ? mass / bs.UnitMass : mass;
        var inertia = JSymmetricMatrix.Multiply(unit, scale);
        try { bs.Jb!.SetMassInertia(inertia, mass); }
        catch (ArgumentException)
        {
            // A flat solid (a zero-thickness box) has no invertible inertia; a unit tensor keeps the body usable.
            var fallback = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
            bs.Jb!.SetMassInertia(fallback, mass);
        }
        bs.AppliedMass = mass;
    }

    /// <summary>Hands each body its settings, poses, sweeps and the forces asked for since the last step; true when
    /// one of them is dynamic.</summary>
    bool SyncBodies(float dt)
    {
        bool anyDynamic = false;
        foreach (var bs in _bodies)
        {
            var rb = bs.Body;
            var jb = bs.Jb!;
            var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            bool wake = false;
            if (jb.MotionType != type) { jb.MotionType = type; wake = true; }
            bool kinematic = type == MotionType.Kinematic;
            anyDynamic |= !kinematic;
            if (rb.Mass != bs.AppliedMass) { ApplyMass(bs); wake = true; }
            if (jb.AffectedByGravity != rb.UseGravity) { jb.AffectedByGravity = rb.UseGravity; wake = true; }
            var damping = (PerStep(rb.Drag, dt), PerStep(rb.AngularDrag, dt), dt);
            if (damping != bs.AppliedDamping)
            {
                jb.Damping = (damping.Item1, damping.Item2);
                bs.AppliedDamping = damping;
            }
            var allowed = kinematic ? MotionAxes.All : ToAxes(rb.Constraints);
            if (jb.AllowedMotion != allowed) { jb.AllowedMotion = allowed; wake = true; }
            // A resting body must notice a setting that would move it (gravity switched on, a freeze lifted).
            if (wake && !kinematic) { jb.SetActivationState(true); bs.WakeWanted = true; }

            var t = rb.Transform;
            int version = t.Version;
            bs.HasTarget = false;
            if (version != bs.SeenVersion)
            {
                var rot = t.Rotation;
                var target = JitterMath.ToJ(t.Position + Vector3.Transform(bs.Com, rot));
                var targetRot = JitterMath.ToJ(rot);
                if (kinematic)
                {
                    var dp = JitterMath.ToV(target) - JitterMath.ToV(jb.Position);
                    var w = AngularStep(JitterMath.ToQ(jb.Orientation), rot, out float angle);
                    if (dp.Length() <= KinematicTeleportDistance && angle <= MathF.PI / 2)
                    {
                        jb.Velocity = JitterMath.ToJ(dp / dt);
                        jb.AngularVelocity = JitterMath.ToJ(w / dt);
                        bs.HasTarget = true;
                        bs.TargetPosition = target;
                        bs.TargetOrientation = targetRot;
                    }
                    else
                    {
                        Place(jb, target, targetRot);
                        jb.Velocity = JVector.Zero;
                        jb.AngularVelocity = JVector.Zero;
                    }
                }
                else Place(jb, target, targetRot);
                bs.SeenVersion = version;
            }
            else if (kinematic && (jb.Velocity.LengthSquared() > 0 || jb.AngularVelocity.LengthSquared() > 0))
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            bs.MovedByTarget = false;
            if (rb.HasMovePosition || rb.HasMoveRotation) AimAtMoveTarget(bs, dt);

            if (!kinematic && ApplyPending(bs, dt)) bs.WakeWanted = true;
            rb.ClearPending();
            bs.PreStepVelocity = JitterMath.ToV(jb.Velocity);
        }
        return anyDynamic;
    }

    /// <summary>The step without a dynamic body: Jitter makes contacts only where a dynamic body takes part and moves a
    /// kinematic body by the velocity that takes it to its target, so each kinematic body goes straight to its target.</summary>
    void MoveKinematicBodies()
    {
        foreach (var bs in _bodies)
            if (bs.HasTarget) Place(bs.Jb!, bs.TargetPosition, bs.TargetOrientation);
    }

    /// <summary>Gives the body the velocity that takes it to its move target in this step; the solver sees the motion.</summary>
    static void AimAtMoveTarget(BodyState bs, float dt)
    {
        var rb = bs.Body;
        var jb = bs.Jb!;
        var currentRot = JitterMath.ToQ(jb.Orientation);
        var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : currentRot;
        // The frame's origin is the pivot: the centre of mass swings with the rotation.
        var framePos = rb.HasMovePosition ? rb.MoveTargetPosition : JitterMath.ToV(jb.Position) - Vector3.Transform(bs.Com, currentRot);
        var target = framePos + Vector3.Transform(bs.Com, rot);
        var w = AngularStep(currentRot, rot, out _);
        bool kinematic = jb.MotionType == MotionType.Kinematic;
        if (kinematic || rb.HasMovePosition || bs.Com != Vector3.Zero) jb.Velocity = JitterMath.ToJ((target - JitterMath.ToV(jb.Position)) / dt);
        if (kinematic || rb.HasMoveRotation) jb.AngularVelocity = JitterMath.ToJ(w / dt);
        if (kinematic)
        {
            bs.HasTarget = true;
            bs.MovedByTarget = true;
            bs.TargetPosition = JitterMath.ToJ(target);
            bs.TargetOrientation = JitterMath.ToJ(rot);
            bs.TargetFramePosition = framePos;
            bs.TargetFrameRotation = rot;
        }
        else
        {
            jb.SetActivationState(true);
            bs.WakeWanted = true;
        }
    }

    static float PerStep(float drag, float dt) => drag <= 0 || dt <= 0 ? 0 : MathF.Min(1f, drag * dt / (1 + drag * dt));

    static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    /// <summary>The rotation vector (axis × angle, radians) that turns <paramref name="from"/> into <paramref name="to"/> the short way.</summary>
    static Vector3 AngularStep(Quaternion from, Quaternion to, out float angle)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        angle = 2 * MathF.Atan2(s, d.W);
        return s < 1e-9f ? Vector3.Zero : axis / s * angle;
    }

    static bool ApplyPending(BodyState bs, float dt)
    {
        var rb = bs.Body;
        var jb = bs.Jb!;
        var dv = (rb.PendingForce * dt + rb.PendingImpulse) / rb.Mass + rb.PendingAcceleration * dt + rb.PendingVelocityChange;
        var torque = JitterMath.ToJ(rb.PendingTorque * dt + rb.PendingAngularImpulse);
        var dw = JitterMath.ToV(JVector.Transform(torque, jb.Data.InverseInertiaWorld))
            + rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
        if (dv != Vector3.Zero) jb.Velocity = JitterMath.ToJ(JitterMath.ToV(jb.Velocity) + dv);
        if (dw != Vector3.Zero) jb.AngularVelocity = JitterMath.ToJ(JitterMath.ToV(jb.AngularVelocity) + dw);
        if (dv == Vector3.Zero && dw == Vector3.Zero) return false;
        jb.SetActivationState(true);
        return true;
    }

    /// <summary>Dynamic poses go back to the transforms, parents first; kinematic bodies land exactly on their targets.</summary>
    void WriteBack()
    {
        int structure = SceneStructure.Version;
        if (_bodiesChanged || _writeOrderFor != structure)
        {
            _bodiesChanged = false;
            _writeOrderFor = structure;
            _writeOrder.Clear();
            foreach (var bs in _bodies)
            {
                int depth = 0;
                for (var p = bs.Body.Transform.Parent; p != null; p = p.Parent) depth++;
                _writeOrder.Add((depth, bs));
            }
            _writeOrder.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Body.Id.CompareTo(b.Body.Id));
        }
        foreach (var (_, bs) in _writeOrder)
        {
            var jb = bs.Jb!;
            // Jitter does not restart the rest timer of a body that is awake; one about to sleep when it was woken
            // falls asleep in that very step, and only a wake from sleep starts the timer afresh.
            if (bs.WakeWanted)
            {
                if (jb.IsActive) bs.WakeWanted = false;
                else jb.SetActivationState(true);
            }
            if (jb.MotionType == MotionType.Kinematic)
            {
                if (!bs.HasTarget) continue;
                var dp = JitterMath.ToV(jb.Position) - JitterMath.ToV(bs.TargetPosition);
                var q = jb.Orientation; var tq = bs.TargetOrientation;
                float dq = MathF.Abs(q.X - tq.X) + MathF.Abs(q.Y - tq.Y) + MathF.Abs(q.Z - tq.Z) + MathF.Abs(q.W - tq.W);
                if (dp.LengthSquared() > 1e-10f || dq > 1e-5f)
                {
                    jb.Position = bs.TargetPosition;
                    jb.Orientation = bs.TargetOrientation;
                }
                if (bs.MovedByTarget)
                {
                    var kt = bs.Body.Transform;
                    kt.Position = bs.TargetFramePosition;
                    kt.Rotation = bs.TargetFrameRotation;
                }
                continue;
            }
            var pos = jb.Position; var ori = jb.Orientation;
            if (pos.Equals(bs.LastWrittenPosition) && ori.Equals(bs.LastWrittenOrientation) && bs.SeenVersion == bs.Body.Transform.Version) continue;
            var rot = JitterMath.ToQ(ori);
            var t = bs.Body.Transform;
            t.Position = JitterMath.ToV(pos) - Vector3.Transform(bs.Com, rot);
            t.Rotation = rot;
            bs.LastWrittenPosition = pos;
            bs.LastWrittenOrientation = ori;
        }
        // Versions are read after all writes: a parent's write moves its children too.
        foreach (var bs in _bodies)
        {
            if (bs.Jb!.MotionType == MotionType.Kinematic && !bs.MovedByTarget) continue;
            bs.SeenVersion = bs.Body.Transform.Version;
            foreach (var cs in bs.Colliders) cs.SeenVersion = cs.Collider.Transform.Version;
        }
    }

    // ---- IFrameSystem ----

    void IFrameSystem.FixedStep(float dt)
    {
        if (_disposed || dt <= 0) return;
        // Without a body nothing moves and no pair can touch: the structure is brought up to date by the next query.
        if (_bodies.Count == 0 && !_contacts.HasPairs) return;
        SyncStructure();
        bool anyDynamic = SyncBodies(dt);
        foreach (var bs in _bodies) { bs.StepStartPosition = bs.Jb!.Position; bs.StepStartOrientation = bs.Jb.Orientation; }
        // Contacts left from an earlier step still need Jitter's step to end them.
        if (anyDynamic || JitterWorld.RawData.Contacts.Length > 0) JitterWorld.Step(dt, multiThread: false);
        else MoveKinematicBodies();
        StepCount++;
        WriteBack();
        _contacts.Update();
        _contacts.Deliver();
    }

    // ---- queries ----

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Triggers count unless <paramref name="hitTriggers"/> is false; a collider
    /// that holds the ray's origin is not hit. Bodies are where the last step left them.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = true)
    {
        return Cast(ray.Origin, ray.Direction, maxDistance, layerMask, hitTriggers, nearestOnly: true, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = true)
    {
        if (!Cast(ray.Origin, ray.Direction, maxDistance, layerMask, hitTriggers, nearestOnly: false, out _)) return [];
        return _hitScratch.ToArray();
    }

    /// <summary>Casts the ray; the nearest hit comes back in <paramref name="nearest"/>, and unless <paramref name="nearestOnly"/>
    /// every collider's nearest hit is left in <see cref="_hitScratch"/>, nearest first.</summary>
    bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, bool nearestOnly, out RaycastHit nearest)
    {
        nearest = default;
        _hitScratch.Clear();
        if (_disposed || !(maxDistance > 0) || _colliders.Count == 0) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(origin.Z))) return false;
        var dir = direction / len;
        SyncStructure();
        var jo = JitterMath.ToJ(origin); var jd = JitterMath.ToJ(dir);
        _proxyScratch.Clear();
        JitterWorld.DynamicTree.Query(_proxyScratch, jo, jd);
        if (nearestOnly) return NearestAlong(origin, dir, jo, jd, maxDistance, layerMask, hitTriggers, out nearest);
        foreach (var proxy in _proxyScratch)
        {
            if (proxy is not RigidBodyShape shape || !TryHit(shape, origin, dir, jo, jd, maxDistance, layerMask, hitTriggers, out var h)) continue;
            // A loop, not FindIndex with a lambda: that would allocate a closure for every shape the ray meets.
            int existing = -1;
            for (int k = 0; k < _hitScratch.Count; k++) if (_hitScratch[k].Collider == h.Collider) { existing = k; break; }
            if (existing >= 0)
            {
                if (Before(h, _hitScratch[existing])) _hitScratch[existing] = h;
            }
            else _hitScratch.Add(h);
        }
        if (_hitScratch.Count == 0) return false;
        _hitScratch.Sort((a, b) => Before(a, b) ? -1 : Before(b, a) ? 1 : 0);
        nearest = _hitScratch[0];
        return true;
    }

    float[] _enterKeys = new float[16];
    int[] _enterIndices = new int[16];

    /// <summary>
    /// The nearest hit among the queried proxies, shapes taken in the order the ray enters their boxes: once a box
    /// begins beyond the nearest hit so far, no shape in it or after it can be nearer, and the exact casts stop.
    /// The answer is the one a cast of every shape in query order gives, ties included.
    /// </summary>
    bool NearestAlong(Vector3 origin, Vector3 dir, JVector jo, JVector jd, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit nearest)
    {
        nearest = default;
        int count = 0;
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape shape) continue;
            float enter = EnterPadded(shape.WorldBoundingBox, jo, jd);
            if (!(enter <= maxDistance)) continue;
            if (count == _enterKeys.Length)
            {
                Array.Resize(ref _enterKeys, count * 2);
                Array.Resize(ref _enterIndices, count * 2);
            }
            _enterKeys[count] = enter;
            _enterIndices[count] = i;
            count++;
        }
        Array.Sort(_enterKeys, _enterIndices, 0, count);
        bool any = false;
        int nearestIndex = -1;
        for (int k = 0; k < count; k++)
        {
            if (any && _enterKeys[k] > nearest.Distance) break;
            int index = _enterIndices[k];
            if (!TryHit((RigidBodyShape)_proxyScratch[index], origin, dir, jo, jd, maxDistance, layerMask, hitTriggers, out var h)) continue;
            // Equally near hits of one collider: the one met first in query order stays.
            if (!any || Before(h, nearest) || !Before(nearest, h) && index < nearestIndex)
            {
                nearest = h;
                nearestIndex = index;
            }
            any = true;
        }
        return any;
    }

    /// <summary>The ray's hit on one shape, if its collider is on the mask, not a trigger left out, and met within range.</summary>
    bool TryHit(RigidBodyShape shape, Vector3 origin, Vector3 dir, JVector jo, JVector jd, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!_shapeOwners.TryGetValue(shape.ShapeId, out var cs)) return false;
        if (!hitTriggers && cs.Trigger) return false;
        if (!Layers.Contains(layerMask, cs.Collider.SceneObject.Layer)) return false;
        if (!shape.RayCast(jo, jd, out var n, out float lambda)) return false;
        // Jitter reports a ray that starts inside a shape as a hit at 0 with no normal; it is not a hit.
        if (lambda <= 0 && n.LengthSquared() == 0) return false;
        if (!(lambda <= maxDistance)) return false;
        hit = new RaycastHit(origin + dir * lambda, MathX.Normalized(JitterMath.ToV(n)), lambda, cs.Collider);
        return true;
    }

    /// <summary>Where a unit ray enters a box grown a little past rounding (0 from inside), or infinity when it misses.</summary>
    static float EnterPadded(in JBoundingBox box, JVector o, JVector d)
    {
        Vector3 min = JitterMath.ToV(box.Min), max = JitterMath.ToV(box.Max);
        var pad = new Vector3(1e-3f) + 1e-4f * (Vector3.Abs(min) + Vector3.Abs(max));
        return Bounds.RayEntry(min - pad, max + pad, JitterMath.ToV(o), JitterMath.ToV(d));
    }

    static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || a.Distance == b.Distance && a.Collider.Id < b.Collider.Id;

    SceneObject? PointerTarget(Ray ray) => Raycast(ray, out var hit) ? hit.SceneObject : null;

    internal bool TryOwner(IDynamicTreeProxy proxy, out ColliderState cs)
    {
        if (proxy is RigidBodyShape s && _shapeOwners.TryGetValue(s.ShapeId, out cs!)) return true;
        cs = null!;
        return false;
    }

    internal bool TryOwner(ulong shapeId, out ColliderState cs) => _shapeOwners.TryGetValue(shapeId, out cs!);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }

    /// <summary>Keeps triggers out of Jitter's solver: they never make contacts, their overlaps are found separately.</summary>
    sealed class SolidPairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (physics.TryOwner(proxyA, out var a) && a.Trigger) return false;
            if (physics.TryOwner(proxyB, out var b) && b.Trigger) return false;
            return true;
        }
    }
}
