using Platform;

namespace BallotRoad.Art;

/// <summary>
/// The game's motions of props and panels. Each acts on a named part ("door", "lever", "fence", "panel") or, when the animated
/// object has no such part, on the object itself, so the animator may sit on the prop. Rest is the pose the prop was
/// built in: a door closed, a lever off, a fence closed (it sits sunk below its rest while open), a panel open.
/// </summary>
internal static class PropMotions
{
    /// <summary>Closed panels shrink to this rather than zero, so their matrices stay invertible.</summary>
    const float Shut = 1e-4f;

    public static void AddTo(MotionLibrary lib)
    {
        lib.Add("settings_open", new Motion(0.3f, false, (in MotionContext c, Pose p) =>
            p.Scale(p.PartOrSelf("panel"), Uniform(MathX.LerpUnclamped(Shut, 1, MotionMath.OutBack(c.Time / 0.28f)))),
            "the panel pops open from nothing with a slight overshoot"));
        lib.Add("settings_close", new Motion(0.2f, false, (in MotionContext c, Pose p) =>
            p.Scale(p.PartOrSelf("panel"), Uniform(MathX.LerpUnclamped(1, Shut, MotionMath.InCubic(c.Time / 0.2f)))),
            "the panel shrinks away"));
        lib.Add("settings_closed", new Motion(0.1f, false, (in MotionContext c, Pose p) =>
            p.Scale(p.PartOrSelf("panel"), Uniform(Shut)), "the panel held shut"));

        lib.Add("lock_door_open_up", new Motion(0.95f, false, (in MotionContext c, Pose p) =>
        {
            int door = p.PartOrSelf("door");
            float t = c.Time, h = p.SizeOf(door).Y;
            // The lock rattles, then the door slides up out of the way.
            float rattle = t < 0.2f ? 0.02f * MathF.Sin(MathF.Tau * 24 * t) * (1 - t / 0.2f) : 0;
            float rise = MotionMath.OutCubic((t - 0.2f) / 0.75f);
            p.Move(door, new System.Numerics.Vector3(rattle, 0.95f * h * rise, 0));
        }, "the door rattles, then slides up"));

        lib.Add("lever_on", new Motion(0.4f, false, (in MotionContext c, Pose p) =>
            p.Rotate(p.PartOrSelf("lever"), 70 * MotionMath.OutBack(c.Time / 0.35f), 0, 0),
            "the lever throws forward with a little overshoot"));
        lib.Add("lever_off", new Motion(0.4f, false, (in MotionContext c, Pose p) =>
            p.Rotate(p.PartOrSelf("lever"), 70 * (1 - MotionMath.OutBack(c.Time / 0.35f)), 0, 0),
            "the lever goes back"));

        lib.Add("fence_close", new Motion(0.7f, false, (in MotionContext c, Pose p) =>
        {
            int fence = p.PartOrSelf("fence");
            float h = p.SizeOf(fence).Y;
            p.Move(fence, new System.Numerics.Vector3(0, -h * (1 - MotionMath.OutBounce(c.Time / 0.65f)), 0));
        }, "the fence rises out of the ground and settles"));
        lib.Add("fence_open", new Motion(0.1f, false, (in MotionContext c, Pose p) =>
        {
            int fence = p.PartOrSelf("fence");
            p.Move(fence, new System.Numerics.Vector3(0, -p.SizeOf(fence).Y, 0));
        }, "the fence held sunk below the ground"));
    }

    static System.Numerics.Vector3 Uniform(float k) => new(k, k, k);
}
