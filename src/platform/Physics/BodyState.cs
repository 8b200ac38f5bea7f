using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>What the physics world holds for one registered rigidbody: its Jitter body and the settings last given to it.</summary>
internal sealed class BodyState
{
    public BodyState(Rigidbody body) { Body = body; }

    public readonly Rigidbody Body;
    public int Id => Body.Id;
    public RigidBody? Jb;
    /// <summary>Colliders carried by this body, ordered by id.</summary>
    public readonly List<ColliderState> Colliders = new();
    /// <summary>Centre of mass in the body frame (the transform's position and rotation, without scale).</summary>
    public Vector3 Com;
    /// <summary>Mass and inertia of the solid shapes at unit density, kept so a new mass only rescales.</summary>
    public float UnitMass;
    public JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    public float AppliedMass = float.NaN;
    public bool ShapesDirty = true;
    public int SeenVersion = int.MinValue;
    public (float Linear, float Angular, float Dt) AppliedDamping = (float.NaN, float.NaN, float.NaN);
    public bool HasTarget;
    public bool WakeWanted;
    public JVector TargetPosition;
    public JQuaternion TargetOrientation;
    public JVector LastWrittenPosition;
    public JQuaternion LastWrittenOrientation;
    public Vector3 PreStepVelocity;
    /// <summary>The kinematic body was aimed at a move target this step; its transform follows it after the step.</summary>
    public bool MovedByTarget;
    public Vector3 TargetFramePosition;
    public Quaternion TargetFrameRotation = Quaternion.Identity;
    /// <summary>Where the Jitter body stood when the step began, for sweeping trigger overlaps.</summary>
    public JVector StepStartPosition;
    public JQuaternion StepStartOrientation = JQuaternion.Identity;

    public bool Kinematic => Jb?.MotionType == MotionType.Kinematic;

    public Vector3 Velocity
    {
        get => Jb == null ? Body.StoredVelocity : JitterMath.ToV(Jb.Velocity);
        set { if (Jb == null) Body.KeepMotion(value, Body.StoredAngularVelocity); else Jb.Velocity = JitterMath.ToJ(value); }
    }

    public Vector3 AngularVelocity
    {
        get => Jb == null ? Body.StoredAngularVelocity : JitterMath.ToV(Jb.AngularVelocity);
        set { if (Jb == null) Body.KeepMotion(Body.StoredVelocity, value); else Jb.AngularVelocity = JitterMath.ToJ(value); }
    }

    public Vector3 WorldCenterOfMass => Jb == null ? Body.Transform.Position + Vector3.Transform(Com, Body.Transform.Rotation) : JitterMath.ToV(Jb.Position);

    public bool IsSleeping => Jb != null && !Jb.IsActive;

    public void WakeUp()
    {
        if (Jb == null) return;
        Jb.SetActivationState(true);
        WakeWanted = true;
    }
}
