using System.Numerics;

namespace Platform;

/// <summary>
/// A humanoid's parts in plain terms, for writing motions: "raise the left arm 90 degrees", "turn the head right".
/// A mirrored view swaps left and right and flips sideways moves and turns, so one dance serves both ways round.
/// Figures face +z with their feet at the origin.
/// </summary>
public readonly struct Limbs(Pose pose, bool mirror = false)
{
    public Pose Pose => pose;
    float Side => mirror ? -1f : 1f;

    /// <summary><paramref name="raise"/>: 0 hanging, 90 straight out to the side, 180 overhead (negative crosses the body);
    /// <paramref name="forward"/>: swings it to the front (negative behind); <paramref name="inward"/>: turns it toward the front and middle.</summary>
    public void Arm(bool left, float raise, float forward = 0, float inward = 0)
    {
        bool l = left ^ mirror;
        float side = l ? -1f : 1f;
        pose.Rotate(l ? "armL" : "armR", -forward, -side * inward, side * raise);
    }

    public void Arms(float raise, float forward = 0, float inward = 0) { Arm(true, raise, forward, inward); Arm(false, raise, forward, inward); }

    /// <summary>Lifts an arm's shoulder (a shrug).</summary>
    public void Shoulder(bool left, float lift) => pose.Move((left ^ mirror) ? "armL" : "armR", new Vector3(0, lift, 0));

    /// <summary><paramref name="forward"/> swings the leg to the front; <paramref name="outward"/> spreads it to its side.</summary>
    public void Leg(bool left, float forward, float outward = 0)
    {
        bool l = left ^ mirror;
        float side = l ? -1f : 1f;
        pose.Rotate(l ? "legL" : "legR", -forward, 0, side * outward);
    }

    /// <summary><paramref name="nod"/> looks down, <paramref name="turn"/> looks right, <paramref name="tilt"/> leans it left.</summary>
    public void Head(float nod, float turn = 0, float tilt = 0) => pose.Rotate("head", nod, Side * turn, Side * tilt);

    /// <summary>Bends the upper body: <paramref name="lean"/> forward, <paramref name="turn"/> right, <paramref name="side"/> to the left.</summary>
    public void Torso(float lean, float turn = 0, float side = 0) => pose.Rotate("body", lean, Side * turn, Side * side);

    public void Hips(float shiftRight, float roll = 0, float drop = 0)
    {
        pose.Move("hips", new Vector3(Side * shiftRight, -drop, 0));
        if (roll != 0) pose.Rotate("hips", 0, 0, Side * roll);
    }

    /// <summary>Moves and turns the whole figure about its feet: <paramref name="roll"/> leans it left, <paramref name="yaw"/> turns it right.</summary>
    public void Whole(float up = 0, float right = 0, float yaw = 0, float roll = 0, float pitch = 0)
    {
        if (up != 0 || right != 0) pose.MoveWhole(new Vector3(Side * right, up, 0));
        if (yaw != 0 || roll != 0 || pitch != 0) pose.RotateWhole(pitch, Side * yaw, Side * roll);
    }
}
