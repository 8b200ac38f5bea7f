using static Platform.MotionMath;

namespace Platform;

/// <summary>
/// The built-in motions of humanoid figures (parts "hips", "body", "head", "armL", "armR", "legL", "legR"): standing
/// idle and a walk/run driven by the float "Forward", with its airborne pose.
/// </summary>
public static class HumanMotions
{
    public static void AddTo(MotionLibrary lib)
    {
        lib.Add("idle", Idle());
        var locomotion = Locomotion(false);
        lib.Add("locomotion", locomotion);
        lib.Add("Grounded", locomotion);
        lib.Add("Airborne", Locomotion(true));
    }

    /// <summary>Breathing, a slow glance about and a little shift of weight, scaled by <paramref name="weight"/>.</summary>
    public static void Breathe(Limbs b, float t, float weight = 1f)
    {
        float br = Sin(t, 1 / 3.2f);
        b.Torso(2f * br * weight);
        b.Arms((6 + 2.5f * br) * weight);
        b.Head(2 * br * weight, 13 * Sin(t, 1 / 6.4f) * weight);
        b.Hips(0.012f * Sin(t, 1 / 6.4f) * weight);
    }

    static Motion Idle() => new(6.4f, true, (in MotionContext c, Pose p) => Breathe(new Limbs(p), c.Time),
        "standing, breathing, glancing about");

    // ---- getting about ----

    /// <summary>Walk and run by "Forward" (0 to 1), leaning into "Turn" (-1 to 1), lower with "Crouch";
    /// airborne when "OnGround" is false, legs set by "JumpLeg" and arms by the vertical speed "Jump".</summary>
    static Motion Locomotion(bool alwaysAirborne) => new(1f, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        float forward = MathX.Clamp01(c.Float("Forward")), turn = Math.Clamp(c.Float("Turn"), -1f, 1f);
        bool grounded = !alwaysAirborne && (!c.Has("OnGround") || c.Bool("OnGround"));
        if (!grounded)
        {
            float up = Math.Clamp(c.Float("Jump") / 6f, -1f, 1f), leg = c.Float("JumpLeg") >= 0 ? 1 : -1;
            b.Leg(true, 30 * leg + 10); b.Leg(false, -20 * leg + 10);
            b.Arms(70 + 30 * up, 15, 0);
            b.Torso(6 - 6 * up);
            b.Head(-6 * up);
            return;
        }
        float phase = MathF.Tau * c.Phase, swing = MathF.Sin(phase);
        float stride = StrideDegrees(forward);
        b.Leg(true, stride * swing); b.Leg(false, -stride * swing);
        b.Arm(true, 6, -0.75f * stride * swing - 12 * forward); b.Arm(false, 6, 0.75f * stride * swing - 12 * forward);
        b.Torso(3 + 10 * forward, 5 * swing * forward, -8 * turn * forward);
        b.Head(-4 * forward, 15 * turn);
        b.Whole(up: (0.02f + 0.06f * forward) * MathF.Abs(MathF.Cos(phase)) * MathF.Min(1, forward * 5), roll: -6 * turn * forward);
        if (forward < 0.2f) Breathe(b, c.Time, 1 - forward * 5);
        if (c.Bool("Crouch"))
        {
            b.Whole(up: -0.28f);
            b.Leg(true, 35); b.Leg(false, 35);
            b.Torso(18);
        }
    }, alwaysAirborne ? "in the air, legs tucked" : "walk and run cycle following Forward",
        cycleRate: a => CyclesPerSecond(a.GetFloat("Forward")));

    const float LegLength = 0.9f;
    static float StrideDegrees(float forward) => 40 * MathF.Min(1, forward * 2.5f) + 12 * MathF.Max(0, forward - 0.5f);
    static float CyclesPerSecond(float forward) => 0.4f + 1.5f * MathX.Clamp01(forward);

    /// <summary>Ground speed at which the walk cycle's feet do not slide: two steps a cycle, each as long as a leg's swing
    /// covers, for a <see cref="FigureModel"/> at scale 1.</summary>
    public static float GroundSpeed(float forward)
    {
        forward = MathX.Clamp01(forward);
        if (forward <= 0) return 0;
        return CyclesPerSecond(forward) * 4 * LegLength * MathF.Sin(StrideDegrees(forward) * MathX.Deg2Rad);
    }
}
