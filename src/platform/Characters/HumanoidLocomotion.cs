namespace Platform;

/// <summary>
/// Walk, run and airborne poses of a humanoid rig ("hips", "body", "head", "armL", "armR", "legL", "legR", and when
/// present "kneeL", "kneeR", "elbowL", "elbowR" under the limbs), driven by
/// the parameters <see cref="ThirdPersonCharacter"/> writes. The legs swing with "RunCycle" (the distance covered over
/// <see cref="LocomotionCycle.CycleLength"/>), as wide as keeps a planted foot still at that stride, so feet do not
/// slide at any speed; a figure without "RunCycle" paces by the cycle's cadence instead.
/// </summary>
public static class HumanoidLocomotion
{
    public const string Grounded = "Grounded", Airborne = "Airborne";

    /// <summary>Hip-to-sole length of the legs the stride is worked out for.</summary>
    public const float LegLength = 0.85f;
    const float MaxStride = 40f;

    /// <summary>Adds <see cref="Grounded"/> and <see cref="Airborne"/> to <paramref name="library"/>.</summary>
    public static void AddTo(MotionLibrary library)
    {
        library.Add(Grounded, GroundedMotion());
        library.Add(Airborne, AirborneMotion());
    }

    /// <summary>Degrees each way a leg swings at <paramref name="forward"/>: half a cycle's travel under a planted foot.</summary>
    public static float StrideDegrees(float forward)
    {
        if (forward <= 0) return 0;
        float sin = MathF.Min(1, LocomotionCycle.CycleLength(forward) / (4 * LegLength));
        float full = MathF.Min(MaxStride, MathF.Asin(sin) * MathX.Rad2Deg);
        // Shuffling steps fade in rather than snapping to a walk's stride.
        return full * MotionMath.Smooth(forward * 5);
    }

    public static Motion GroundedMotion() => new(1f, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        if (c.Has("OnGround") && !c.Bool("OnGround")) { AirPose(b, c); return; }
        float f = MathX.Clamp01(c.Float("Forward")), turn = Math.Clamp(c.Float("Turn"), -1f, 1f);
        float run = MotionMath.Smooth((f - LocomotionCycle.WalkForward) / (1 - LocomotionCycle.WalkForward));
        float cycle = c.Has("RunCycle") ? c.Float("RunCycle") : c.Phase;
        float a = MathF.Tau * cycle, s = MathF.Sin(a);
        float stride = StrideDegrees(f);
        float moving = MotionMath.Smooth(f * 6);

        // Legs swing further forward than back when running: the trailing leg lifts off early.
        float bias = 6 * run;
        b.Leg(true, stride * s + bias);
        b.Leg(false, -stride * s + bias);
        // A runner pumps the arms harder than the legs swing, held forward of the body.
        float armSwing = stride * MathX.LerpUnclamped(0.75f, 1.5f, run);
        b.Arm(true, 7 + 9 * run, -armSwing * s + 18 * run, 10 * run);
        b.Arm(false, 7 + 9 * run, armSwing * s + 18 * run, 10 * run);
        // Knees fold most while a leg swings through under the body; runners carry their elbows bent.
        float swingL = MathF.Max(0, MathF.Cos(a)), swingR = MathF.Max(0, -MathF.Cos(a));
        float kneeBase = MathX.LerpUnclamped(4, 16, run), kneeSwing = MathX.LerpUnclamped(50, 95, run) * moving;
        p.Rotate("kneeL", kneeBase * moving + kneeSwing * swingL * swingL, 0, 0);
        p.Rotate("kneeR", kneeBase * moving + kneeSwing * swingR * swingR, 0, 0);
        float elbow = 8 + MathX.LerpUnclamped(14, 80, run) * moving;
        p.Rotate("elbowL", -(elbow + 10 * run * s), 0, 0);
        p.Rotate("elbowR", -(elbow - 10 * run * s), 0, 0);
        // Shoulders turn against the hips; the body leans into the pace and into turns.
        float lean = 3 * moving + 13 * run;
        b.Torso(lean, 7 * s * moving, -6 * turn * f);
        b.Head(-lean * 0.6f, 14 * turn);
        p.Rotate("hips", 0, -5 * s * moving, 0);
        // A walk is highest over the planted foot, a run in its flight between steps.
        float bob = (0.025f + 0.06f * run) * moving;
        float lift = MathX.LerpUnclamped(MathF.Abs(MathF.Cos(a)), MathF.Abs(s), run);
        b.Whole(up: bob * (lift - 0.5f) - 0.04f * run, roll: -5 * turn * f, pitch: 3 * run);
        if (f < 0.2f) Breathe(b, c.Time, 1 - f * 5);
        if (c.Bool("Crouch"))
        {
            b.Whole(up: -0.3f);
            b.Leg(true, 38); b.Leg(false, 38);
            p.Rotate("kneeL", 60, 0, 0); p.Rotate("kneeR", 60, 0, 0);
            b.Torso(20);
        }
    }, "walk and run by Forward, legs on RunCycle", cycleRate: a => LocomotionCycle.Cadence(a.GetFloat("Forward")));

    public static Motion AirborneMotion() => new(1f, true, (in MotionContext c, Pose p) => AirPose(new Limbs(p), c),
        "in the air: leading leg by JumpLeg, arms by the vertical speed Jump");

    static void AirPose(Limbs b, in MotionContext c)
    {
        float up = Math.Clamp(c.Float("Jump") / 8f, -1f, 1f);
        float leg = c.Float("JumpLeg") >= 0 ? 1 : -1;
        b.Leg(true, 12 + 28 * leg); b.Leg(false, 12 - 28 * leg);
        var p = b.Pose;
        p.Rotate("kneeL", leg > 0 ? 25 : 60, 0, 0); p.Rotate("kneeR", leg > 0 ? 60 : 25, 0, 0);
        p.Rotate("elbowL", -45, 0, 0); p.Rotate("elbowR", -45, 0, 0);
        b.Arms(55 + 45 * up, 18, 0);
        b.Torso(8 - 8 * up);
        b.Head(-8 * up);
    }

    static void Breathe(Limbs b, float t, float weight)
    {
        float br = MotionMath.Sin(t, 1 / 3.2f);
        b.Torso(2f * br * weight);
        b.Arms((6 + 2.5f * br) * weight);
        b.Head(2 * br * weight, 10 * MotionMath.Sin(t, 1 / 6.4f) * weight);
    }
}
