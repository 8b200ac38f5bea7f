/*
 * Builds the figure motions that GameMotions puts in its library before freezing it. AddTo calls a
 * factory for each motion and registers the result under a string key; a factory returns a Motion
 * made of a length in seconds, a loop flag, a pose function and a description. The pose function
 * wraps the given Pose in Limbs and sets angles and offsets purely from the context's timing, so
 * nothing is carried from frame to frame. Speed, mirror and variant arguments let one dance
 * factory serve several keys. The crowd reactions do not loop and ask to return to idle.
 */
using Platform;
using static Platform.MotionMath;

namespace BallotRoad.Art;

/// <summary>
/// The game's motions of humanoid figures (parts "hips", "body", "head", "armL", "armR", "legL", "legR"):
/// dances, driving, hanging, waiting and crowd reactions. Dances keep a beat of 120 per minute unless sped up or slowed.
/// </summary>
internal static class FigureMotions
{
    /// <summary>
    /// A dance lasting 2 / k seconds at Beat * k beats per second spans four beats whatever k is:
    /// at k = 1.25 that is 1.6 s at 2.5 beats a second. Keep the product a multiple of four when
    /// changing Beat, because the side steps in Clapping take four beats and must end where they
    /// began for the loop to join.
    /// </summary>
    const float Beat = 2f; // beats per second

    /// <summary>
    /// The keys are plain text, so dance_2 and dance_02 are separate entries with different moves:
    /// a hip sway and a fast arms-up wave.
    /// </summary>
    public static void AddTo(MotionLibrary lib)
    {
        // Result-screen dances.
        lib.Add("dance_1", ArmsUpWave(1f, false, false, "arms up, waving side to side"));
        lib.Add("dance_2", HipSway(1f, false, 35f, "hip sway with swinging arms"));
        lib.Add("dance_3", Jumping(1f, false, "jumping with arms thrown up"));
        lib.Add("dance_4", Spinning(1f, false, "spinning with arms out"));
        lib.Add("dance_5", Clapping(1f, false, "clapping on the beat, knees bouncing"));
        lib.Add("dance_6", DiscoPoint(1f, false, "disco point up and down across the body"));
        lib.Add("dance_7", Robot(1f, false, "robot: stiff snaps between poses"));
        lib.Add("frustrated_1", Frustrated());

        // The blindfold victory dances: variations of the same moves.
        lib.Add("dance_02", ArmsUpWave(1.25f, false, false, "fast arms-up wave"));
        lib.Add("dance_04", HipSway(1.1f, true, 70f, "hip sway, arms high, the other way round"));
        lib.Add("dance_05", Jumping(0.9f, true, "jumps with half turns"));
        lib.Add("dance_10", Clapping(1.1f, true, "clapping with side steps"));
        lib.Add("dance_31", DiscoPoint(1f, true, "disco point with the left hand"));
        lib.Add("dance_32", Robot(0.8f, true, "slow robot, mirrored"));
        lib.Add("dance_34", Spinning(0.7f, true, "slow spin with arms overhead"));
        lib.Add("dance_39", ArmsUpWave(1f, true, true, "arms-up wave with hops"));

        lib.Add("idle_drive", Drive(0f, "seated, hands on the wheel"));
        lib.Add("bend_left", Drive(1f, "seated, the whole body leaning left, steering"));
        lib.Add("bend_right", Drive(-1f, "seated, the whole body leaning right, steering"));
        lib.Add("idle_look", IdleLook());
        lib.Add("hanging_idle", Hanging());

        // Crowd reactions, fired as triggers; each returns to idle.
        lib.Add("cheer", Cheer());
        lib.Add("clap", ClapOnce());
        lib.Add("jump", JumpOnce());
        lib.Add("wave", WaveOnce());
    }

    // ---- dances ----

    static Motion ArmsUpWave(float k, bool mirror, bool hops, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p, mirror);
        // The sway runs at half the beat rate and the hop at the full rate, so the figure bobs
        // once for each side it leans to.
        float t = c.Time, s = Sin(t, Beat * k / 2), hop = Hop(t, Beat * k);
        // Opposite signs of s lift one arm while the other drops, each moving between 128 and 168
        // degrees.
        b.Arm(true, 148 + 20 * s, 10);
        b.Arm(false, 148 - 20 * s, 10);
        b.Torso(-3, 0, 7 * s);
        b.Head(-6, 0, -6 * s);
        b.Hips(0.03f * s);
        b.Whole(up: (hops ? 0.16f : 0.05f) * hop, roll: 2 * s);
        b.Leg(true, hops ? 10 * hop : 0); b.Leg(false, hops ? 10 * hop : 0);
    }, what);

    static Motion HipSway(float k, bool mirror, float armRaise, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p, mirror);
        float t = c.Time, s = Sin(t, Beat * k / 2), hop = Hop(t, Beat * k);
        b.Hips(0.08f * s, 8 * s);
        // The roll changes sign from hips to torso to head, which bends the body into a curve
        // instead of tipping it over in one piece.
        b.Torso(2, 6 * s, -11 * s);
        b.Head(0, -8 * s, 7 * s);
        b.Arm(true, armRaise + 18 * s, 25, 10);
        b.Arm(false, armRaise - 18 * s, 25, 10);
        b.Leg(true, 0, 4 + 4 * s); b.Leg(false, 0, 4 - 4 * s);
        b.Whole(up: -0.04f * hop);
    }, what);

    static Motion Jumping(float k, bool turns, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        // The half sine over each beat makes one arc per hop: 0 at both ends of the beat and 1 in
        // the middle.
        float t = c.Time, u = Frac(t * Beat * k), air = MathF.Sin(MathF.PI * u);
        // Land, crouch a touch, spring: the crouch sits where the hop is lowest.
        float crouch = MathF.Max(0, 1 - air * 4);
        b.Whole(up: 0.34f * air - 0.05f * crouch, yaw: turns ? 180 * Smooth(Frac(t * Beat * k / 2) * 2 - 0.5f) : 0);
        b.Arms(40 + 120 * air, 15 * air);
        b.Leg(true, 22 * air + 10 * crouch); b.Leg(false, 22 * air + 10 * crouch);
        b.Torso(8 * crouch - 4 * air);
        b.Head(-12 * air);
    }, what);

    static Motion Spinning(float k, bool armsUp, string what) => new(1.6f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        float t = c.Time, s = Sin(t, Beat * k);
        // Dividing by the motion's own duration gives exactly one full turn per loop at any speed,
        // so the last frame faces the same way as the first.
        b.Whole(up: 0.05f * Hop(t, Beat * k), yaw: 360 * t / c.Duration);
        b.Arms(armsUp ? 160 + 8 * s : 86 + 8 * s, armsUp ? 0 : 6);
        b.Head(-4, 0, 9);
        b.Torso(0, 0, 5 * s);
        b.Leg(true, 0, 6); b.Leg(false, 0, 6);
    }, what);

    static Motion Clapping(float k, bool steps, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        float t = c.Time, u = Frac(t * Beat * k);
        // Hands meet halfway through each beat, with the knees dipping into it.
        float together = 0.5f - 0.5f * MathF.Cos(MathF.Tau * u);
        b.Arms(4, 78, 6 + 21 * together);
        // Squaring keeps the dip shallow until the hands are nearly together: at half closed it is
        // 0.015, at the clap 0.06. The side step runs at a quarter of the beat rate, so one step
        // out and back to each side fills the loop.
        b.Whole(up: -0.06f * together * together, right: steps ? 0.12f * Sin(t, Beat * k / 4) : 0);
        b.Torso(5 + 4 * together);
        b.Head(4 + 6 * together, steps ? 10 * Sin(t, Beat * k / 4) : 0);
        b.Leg(true, 8 * together); b.Leg(false, 8 * together);
    }, what);

    static Motion DiscoPoint(float k, bool mirror, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p, mirror);
        float t = c.Time, u = Frac(t * Beat * k / 2);
        // Up on one beat, down across the body on the next, with a quick move between.
        float up = u < 0.5f ? Smooth(u / 0.12f) : 1 - Smooth((u - 0.5f) / 0.12f);
        // Remaps up from 0..1 to -1..1, so hips, torso and head swing to both sides of centre
        // instead of to one side only.
        float w = 2 * up - 1;
        b.Arm(false, MathX.LerpUnclamped(-25, 150, up), MathX.LerpUnclamped(40, 12, up), MathX.LerpUnclamped(25, 0, up));
        b.Arm(true, 42, -22, -12);
        b.Hips(0.06f * w, 5 * w);
        b.Torso(0, 8 * w, -7 * w);
        b.Head(-14 * up + 6 * (1 - up), 22 * w);
        b.Whole(up: 0.035f * Hop(t, Beat * k));
        b.Leg(true, 0, 6); b.Leg(false, 12 * up, 4);
    }, what);

    /// <summary>
    /// Target poses in degrees, played from top to bottom and then from the last row back to the
    /// first. Robot blends from the previous row to the current one, so the order of the rows is
    /// the choreography.
    /// </summary>
    static readonly (float RaiseL, float ForwardL, float RaiseR, float ForwardR, float Head, float Yaw)[] RobotPoses =
    [
        (0, 90, 0, 90, 0, 0),
        (90, 0, 0, 90, 30, 15),
        (90, 0, 90, 0, 0, 0),
        (0, 90, 90, 0, -30, -15),
        (0, 0, 0, 0, 0, 0),
        (170, 0, 0, 0, 0, 30),
        (0, 0, 170, 0, 0, -30),
        (45, 45, 45, 45, 0, 0),
    ];

    /// <summary>
    /// The 8 is the number of rows in RobotPoses and must change with it, or the loop length no
    /// longer matches one pass through the table. At k = 0.8 a step takes 0.3125 s and the loop 2.5
    /// s.
    /// </summary>
    static Motion Robot(float k, bool mirror, string what) => new(8 * 0.25f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p, mirror);
        // The step is half a beat at the current tempo, but it is written out here and does not
        // follow Beat.
        float step = 0.25f / k, x = c.Time / step;
        // Adding Length - 1 before the modulo steps back one row without going negative: row 0
        // follows row 7. At k = 1 and 0.6 s, x is 2.4, so row 2 is current, row 1 is previous, and
        // the blend has already finished. The time must not be negative, since i is used as an
        // index.
        int i = (int)MathF.Floor(x) % RobotPoses.Length, prev = (i + RobotPoses.Length - 1) % RobotPoses.Length;
        // Stiff: all the movement happens in the first fifth of each step.
        float e = Smooth(Frac(x) * 5f);
        var a = RobotPoses[prev]; var z = RobotPoses[i];
        float L(float from, float to) => MathX.LerpUnclamped(from, to, e);
        b.Arm(true, L(a.RaiseL, z.RaiseL), L(a.ForwardL, z.ForwardL));
        b.Arm(false, L(a.RaiseR, z.RaiseR), L(a.ForwardR, z.ForwardR));
        b.Head(0, L(a.Head, z.Head));
        b.Whole(up: -0.02f * (1 - e), yaw: L(a.Yaw, z.Yaw));
    }, what);

    static Motion Frustrated() => new(2.4f, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        // Folds the time into one cycle, because the windows below are placed in seconds from the
        // start of the cycle. The 2.4 must equal the duration given above.
        float t = c.Time % 2.4f;
        float shrug = Window(t, 0.15f, 0.95f, 0.25f);
        float shake = Window(t, 1.0f, 1.9f, 0.15f);
        float sigh = Window(t, 1.9f, 2.4f, 0.2f);
        // The constants are the slump itself, which stays when no window is open. The windows
        // follow one another: the shrug straightens the torso from 14 to 7, and the sigh at the
        // end sinks it to 19.
        b.Torso(14 - 7 * shrug + 5 * sigh);
        // Subtracting 1 starts the shake's sine at zero just as its window opens at 1.0 s, so the
        // head leaves the centre without a jerk.
        b.Head(24 - 14 * shrug + 6 * sigh, 28 * shake * Sin(t - 1f, 3.2f));
        b.Arms(8 + 26 * shrug, 6 + 14 * shrug, 4);
        b.Shoulder(true, 0.07f * shrug); b.Shoulder(false, 0.07f * shrug);
        b.Whole(up: -0.025f - 0.02f * sigh);
    }, "slumped, shrugging and shaking the head");

    // ---- idles ----

    static Motion Drive(float lean, string what) => new(2f, true, (in MotionContext c, Pose p) =>
    {
        // The formulas describe a left lean only; a negative lean mirrors them and a supplies the
        // amount. With lean 0 the terms in a vanish and the plain driving pose is left.
        var b = new Limbs(p, lean < 0);
        float t = c.Time, a = MathF.Abs(lean), wobble = Sin(t, 0.7f);
        b.Leg(true, 80); b.Leg(false, 80);
        b.Torso(-4, 0, 8 * a);
        // In a full lean the arms reach unequally, 50 forward on this side and 70 on the other,
        // which reads as a turned wheel.
        b.Arm(true, 5 + 10 * a + 3 * wobble, 62 - 12 * a, 14 - 4 * a);
        b.Arm(false, 5 - 3 * wobble, 62 + 8 * a, 14 + 4 * a);
        b.Head(2 * Sin(t, 0.5f), 0, -10 * a);
        b.Whole(up: 0.012f * Sin(t, 1.3f), roll: (16 + 2 * Sin(t, 1.2f)) * a);
    }, what);

    static Motion IdleLook() => new(4.8f, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        float t = c.Time % 4.8f;
        // Holds each side for 1.2 s and returns to 0 before the cycle ends, so the fold at 4.8 s
        // does not show.
        float look = Keys(t, [(0f, 0f), (0.6f, -40f), (1.8f, -40f), (2.6f, 40f), (3.8f, 40f), (4.6f, 0f)]);
        // Takes the unfolded time, so the modulo above does not cut a breath short.
        HumanMotions.Breathe(b, c.Time, 0.6f);
        b.Head(-5, look);
        b.Torso(0, 0.3f * look);
        b.Hips(0.02f * look / 40f);
        // The arm in use changes as look crosses zero, where the lift is at its smallest, 6,
        // against 16 at a full turn.
        b.Arm(look > 0, 6 + 10 * MathF.Abs(look) / 40, 8);
    }, "looking left and right, waiting");

    static Motion Hanging() => new(1f / 0.55f, true, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        float t = c.Time, s = Sin(t, 0.55f);
        b.Arm(true, 168 + 4 * s, 4); b.Arm(false, 168 - 4 * s, 4);
        b.Leg(true, 14 * Sin(t, 1.1f)); b.Leg(false, -14 * Sin(t, 1.1f, 0.15f));
        b.Torso(3 * s, 0, 2 * Sin(t, 0.4f));
        b.Head(-8 + 3 * Sin(t, 0.55f, 0.25f));
    }, "hanging by the hands, legs dangling");

    // ---- crowd reactions ----

    static Motion Cheer() => new(1.3f, false, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        // The envelope fades in and out over 0.2 s and scales the movements, so the reaction
        // starts from and ends in a neutral pose.
        float t = c.Time, env = Window(t, 0, 1.3f, 0.2f), pump = 0.5f + 0.5f * Sin(t, 2.5f);
        b.Arms(env * (135 + 30 * pump), 10 * env);
        b.Whole(up: env * 0.2f * Hop(t, 1.6f));
        b.Head(-12 * env);
        b.Torso(-6 * env);
    }, "both arms punching up, two hops", returnsToIdle: true);

    static Motion ClapOnce() => new(1.4f, false, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        // At 2.6 claps a second four claps begin within 1.4 s; the hands meet for the last one at
        // about 1.35 s, inside the closing fade.
        float t = c.Time, env = Window(t, 0, 1.4f, 0.2f), u = Frac(t * 2.6f);
        float together = 0.5f - 0.5f * MathF.Cos(MathF.Tau * u);
        b.Arms(4 * env, 75 * env, env * (6 + 21 * together));
        b.Whole(up: -0.04f * env * together);
        b.Head(6 * env * together);
    }, "a few claps", returnsToIdle: true);

    static Motion JumpOnce() => new(0.9f, false, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        float t = c.Time;
        // The range test keeps the sine to its one positive arc, peaking at 0.43 s; outside it the
        // value would turn negative and push the figure down. The arc overlaps crouch and landing
        // by 0.02 s each, so the phases run into one another.
        float crouch = Window(t, 0, 0.2f, 0.09f), air = t > 0.18f && t < 0.68f ? MathF.Sin(MathF.PI * (t - 0.18f) / 0.5f) : 0;
        float land = Window(t, 0.66f, 0.9f, 0.1f);
        b.Whole(up: 0.5f * air - 0.1f * crouch - 0.07f * land);
        b.Arms(160 * air + 10 * crouch, -30 * crouch);
        b.Leg(true, 25 * air + 15 * (crouch + land)); b.Leg(false, 25 * air + 15 * (crouch + land));
        b.Torso(12 * (crouch + land) - 5 * air);
        b.Head(-10 * air);
    }, "a single jump with arms up", returnsToIdle: true);

    static Motion WaveOnce() => new(1.6f, false, (in MotionContext c, Pose p) =>
    {
        var b = new Limbs(p);
        float t = c.Time, env = Window(t, 0, 1.6f, 0.25f);
        b.Arm(false, env * (145 + 18 * Sin(t, 2.8f)), 12 * env);
        b.Arm(true, 5);
        b.Head(-4 * env, 0, 8 * env);
        b.Torso(0, 0, -4 * env);
    }, "a raised hand waving", returnsToIdle: true);
}
