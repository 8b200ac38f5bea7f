using System.Numerics;

namespace Platform;

/// <summary>How a tween sets a transform that may carry a rigidbody: through the body's move targets, so the step
/// sweeps the motion, else directly.</summary>
internal static class BodyCarrier
{
    /// <summary>The body on the object itself, when it is in a physics world.</summary>
    public static Rigidbody? BodyOf(Transform t) => t.SceneObject.GetBehaviour<Rigidbody>() is { State: not null } rb ? rb : null;

    public static Vector3 Position(Transform t) => BodyOf(t)?.TargetPosition ?? t.Position;
    public static Quaternion Rotation(Transform t) => BodyOf(t)?.TargetRotation ?? t.Rotation;

    public static void SetPosition(Transform t, Vector3 p)
    {
        if (BodyOf(t) is { } rb) rb.MovePosition(p); else t.Position = p;
    }

    public static void SetRotation(Transform t, Quaternion q)
    {
        if (BodyOf(t) is { } rb) rb.MoveRotation(q); else t.Rotation = q;
    }

    public static void SetLocalPosition(Transform t, Vector3 p)
    {
        if (BodyOf(t) is { } rb) rb.MovePosition(t.Parent == null ? p : Vector3.Transform(p, t.Parent.WorldMatrix));
        else t.LocalPosition = p;
    }

    public static void SetLocalRotation(Transform t, Quaternion q)
    {
        if (BodyOf(t) is { } rb) rb.MoveRotation(t.Parent == null ? q : q * t.Parent.Rotation);
        else t.LocalRotation = q;
    }
}
