using System.Numerics;
using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// The humanoid of a maze character (the player or an enemy): a figure from the cast on a child object "Figure",
/// its <see cref="Animator"/> and this behaviour, which keeps the animator in "Grounded" or "Airborne" by the
/// character's "OnGround" while no other state plays. A dance started with <see cref="Dance"/> (or the animator's
/// Play) runs until <see cref="PlayLocomotion"/>. The figure faces the character's +z with its feet at its origin.
/// </summary>
public sealed class MazeFigure : Behaviour
{
    public static readonly IReadOnlyList<string> DanceNames =
        ["dance_02", "dance_04", "dance_05", "dance_10", "dance_31", "dance_32", "dance_34", "dance_39"];

    /// <summary>Seconds the switch between ground and air poses takes.</summary>
    public float AirFade = 0.12f;

    public Animator Animator { get; private set; } = null!;

    /// <summary>The built-in motions, the walk/run/air cycle and the eight victory dances.</summary>
    public static MotionLibrary Library => LibraryValue.Value;
    static readonly Lazy<MotionLibrary> LibraryValue = new(BuildLibrary);

    /// <summary>Builds the figure of <paramref name="look"/> under <paramref name="character"/> (the object that carries
    /// the <see cref="ThirdPersonCharacter"/>) and returns its driver.</summary>
    public static MazeFigure Build(SceneObject character, CharacterLook look)
    {
        var figure = SceneObject.Create("Figure", character);
        CharacterCatalog.BuildFigure(figure, look);
        AddJoints(figure);
        var animator = figure.AddBehaviour<Animator>();
        animator.Library = Library;
        animator.DefaultState = HumanoidLocomotion.Grounded;
        var driver = figure.AddBehaviour<MazeFigure>();
        driver.Animator = animator;
        return driver;
    }

    static readonly Lazy<Mesh> Thigh = new(() => Primitives.Capsule(0.11f, 0.48f, 8, 3));
    static readonly Lazy<Mesh> Shin = new(() => Primitives.Capsule(0.1f, 0.46f, 8, 3));
    static readonly Lazy<Mesh> UpperArm = new(() => Primitives.Capsule(0.09f, 0.34f, 8, 3));
    static readonly Lazy<Mesh> Forearm = new(() => Primitives.Capsule(0.085f, 0.32f, 8, 3));

    /// <summary>Splits the cast figure's straight legs and arms at knees and elbows ("kneeL", "elbowR"…), which the
    /// run bends; everything else keeps the look.</summary>
    static void AddJoints(SceneObject figure)
    {
        foreach (var (limb, joint, end, upper, lower, length) in new[]
        {
            ("legL", "kneeL", "legL_foot", Thigh, Shin, 0.42f), ("legR", "kneeR", "legR_foot", Thigh, Shin, 0.42f),
            ("armL", "elbowL", "armL_hand", UpperArm, Forearm, 0.3f), ("armR", "elbowR", "armR_hand", UpperArm, Forearm, 0.3f),
        })
        {
            if (figure.Transform.Find(limb) is not { } top || top.Find(limb + "_mesh") is not { } mesh || top.Find(end) is not { } tip) continue;
            var r = mesh.SceneObject.GetBehaviour<MeshRenderer>()!;
            r.Mesh = upper.Value;
            mesh.LocalPosition = new Vector3(0, -length / 2, 0);
            var bend = SceneObject.Create(joint, top.SceneObject).At(new Vector3(0, -length, 0));
            bend.AddPart(joint + "_mesh", lower.Value, r.Material!, new Vector3(0, -length / 2, 0));
            var at = tip.LocalPosition;
            tip.SetParent(bend.Transform, false);
            tip.LocalPosition = at + new Vector3(0, length, 0);
        }
    }

    /// <summary>The player's figure: the chosen character of the cast.</summary>
    public static MazeFigure BuildPlayer(SceneObject character, int characterIndex) => Build(character, CharacterCatalog.Hero(characterIndex));

    /// <summary>An enemy's figure: one of the rivals, by <paramref name="index"/>.</summary>
    public static MazeFigure BuildEnemy(SceneObject character, int index = 0) => Build(character, CharacterCatalog.Rival(index));

    public bool IsDancing => Animator.CurrentState is { } s && DanceNames.Contains(s);

    /// <summary>Plays a dance by name from its start; an unknown name is logged by the animator and the pose held.</summary>
    public void Dance(string name) => Animator.Play(name);

    /// <summary>Plays one of the eight dances, drawn from <paramref name="rng"/>; returns its name.</summary>
    public string DanceRandom(Rng rng)
    {
        var name = DanceNames[rng.Range(0, DanceNames.Count)];
        Dance(name);
        return name;
    }

    /// <summary>Back to walking and running after a dance.</summary>
    public void PlayLocomotion() => Animator.CrossFade(Wanted(), AirFade);

    protected override void Awake() => Animator ??= GetBehaviour<Animator>()!;

    protected override void Update()
    {
        var state = Animator.CurrentState;
        if (state is not (null or HumanoidLocomotion.Grounded or HumanoidLocomotion.Airborne)) return;
        Animator.CrossFade(Wanted(), AirFade);
    }

    string Wanted() => !Animator.HasParameter("OnGround") || Animator.GetBool("OnGround") ? HumanoidLocomotion.Grounded : HumanoidLocomotion.Airborne;

    // ---- motions ----

    static MotionLibrary BuildLibrary()
    {
        var lib = new MotionLibrary(MotionLibrary.Default);
        HumanoidLocomotion.AddTo(lib);
        lib.Add("dance_02", WaveUp(1.25f, hops: false, "fast arms-up wave"));
        lib.Add("dance_04", HipSway(1.1f, "hip sway with arms high"));
        lib.Add("dance_05", TurnJumps(0.9f, "jumps with half turns"));
        lib.Add("dance_10", ClapSteps(1.1f, "clapping with side steps"));
        lib.Add("dance_31", DiscoPoint(1f, "disco point with the left hand"));
        lib.Add("dance_32", Robot(0.8f, "slow robot"));
        lib.Add("dance_34", Spin(0.7f, "slow spin with arms overhead"));
        lib.Add("dance_39", WaveUp(1f, hops: true, "arms-up wave with hops"));
        return lib;
    }

    const float Beat = 2f; // beats per second: 120 a minute

    static float Sin(float t, float hz, float phase = 0) => MathF.Sin(MathF.Tau * (hz * t + phase));
    static float Hop(float t, float hz) => MathF.Abs(MathF.Sin(MathF.PI * hz * t));
    static float Frac(float x) => x - MathF.Floor(x);
    static float Smooth(float x) { x = MathX.Clamp01(x); return x * x * (3 - 2 * x); }

    /// <summary>Plain-words moves on a pose; <c>left</c> is the figure's own left. See <see cref="Pose"/> for the angles.</summary>
    readonly struct Body(Pose p)
    {
        /// <summary>raise: 0 hanging, 90 out to the side, 180 overhead; forward swings it to the front.</summary>
        public void Arm(bool left, float raise, float forward = 0, float inward = 0)
        {
            float side = left ? -1 : 1;
            p.Rotate(left ? "armL" : "armR", -forward, -side * inward, side * raise);
        }
        public void Arms(float raise, float forward = 0, float inward = 0) { Arm(true, raise, forward, inward); Arm(false, raise, forward, inward); }
        public void Leg(bool left, float forward, float outward = 0) => p.Rotate(left ? "legL" : "legR", -forward, 0, (left ? -1 : 1) * outward);
        public void Head(float nod, float turn = 0, float tilt = 0) => p.Rotate("head", nod, turn, tilt);
        public void Torso(float lean, float turn = 0, float side = 0) => p.Rotate("body", lean, turn, side);
        public void Hips(float right, float roll = 0) { p.Move("hips", new Vector3(right, 0, 0)); if (roll != 0) p.Rotate("hips", 0, 0, roll); }
        public void Whole(float up = 0, float right = 0, float yaw = 0, float roll = 0)
        {
            if (up != 0 || right != 0) p.MoveWhole(new Vector3(right, up, 0));
            if (yaw != 0 || roll != 0) p.RotateWhole(0, yaw, roll);
        }
    }

    static Motion WaveUp(float k, bool hops, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Body(p);
        float t = c.Time, s = Sin(t, Beat * k / 2), hop = Hop(t, Beat * k);
        b.Arm(true, 150 + 22 * s, 8);
        b.Arm(false, 150 - 22 * s, 8);
        b.Torso(-3, 0, 8 * s);
        b.Head(-8, 0, -7 * s);
        b.Hips(0.04f * s);
        b.Whole(up: (hops ? 0.18f : 0.05f) * hop, roll: 2 * s);
        b.Leg(true, hops ? 14 * hop : 0); b.Leg(false, hops ? 14 * hop : 0);
    }, what);

    static Motion HipSway(float k, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Body(p);
        float t = c.Time, s = Sin(t, Beat * k / 2), hop = Hop(t, Beat * k);
        b.Hips(0.09f * s, 9 * s);
        b.Torso(2, 7 * s, -12 * s);
        b.Head(0, -9 * s, 8 * s);
        b.Arm(true, 120 + 25 * s, 20, 10);
        b.Arm(false, 120 - 25 * s, 20, 10);
        b.Leg(true, 0, 4 + 5 * s); b.Leg(false, 0, 4 - 5 * s);
        b.Whole(up: -0.04f * hop);
    }, what);

    static Motion TurnJumps(float k, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Body(p);
        float t = c.Time, u = Frac(t * Beat * k), air = MathF.Sin(MathF.PI * u);
        float crouch = MathF.Max(0, 1 - air * 4);
        b.Whole(up: 0.36f * air - 0.06f * crouch, yaw: 180 * Smooth(Frac(t * Beat * k / 2) * 2 - 0.5f));
        b.Arms(40 + 125 * air, 15 * air);
        b.Leg(true, 24 * air + 12 * crouch); b.Leg(false, 24 * air + 12 * crouch);
        b.Torso(9 * crouch - 4 * air);
        b.Head(-12 * air);
    }, what);

    static Motion ClapSteps(float k, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Body(p);
        float t = c.Time, u = Frac(t * Beat * k);
        float together = 0.5f - 0.5f * MathF.Cos(MathF.Tau * u);
        float step = Sin(t, Beat * k / 4);
        b.Arms(4, 80, 6 + 22 * together);
        b.Whole(up: -0.06f * together * together, right: 0.14f * step);
        b.Torso(5 + 4 * together, 0, -4 * step);
        b.Head(4 + 6 * together, 12 * step);
        b.Leg(true, 8 * together, 6 + 6 * step); b.Leg(false, 8 * together, 6 - 6 * step);
    }, what);

    static Motion DiscoPoint(float k, string what) => new(2f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Body(p);
        float t = c.Time, u = Frac(t * Beat * k / 2);
        float up = u < 0.5f ? Smooth(u / 0.12f) : 1 - Smooth((u - 0.5f) / 0.12f);
        float w = 2 * up - 1;
        b.Arm(true, MathX.LerpUnclamped(-25, 150, up), MathX.LerpUnclamped(40, 12, up), MathX.LerpUnclamped(25, 0, up));
        b.Arm(false, 42, -22, -12);
        b.Hips(-0.06f * w, -5 * w);
        b.Torso(0, -8 * w, 7 * w);
        b.Head(-14 * up + 6 * (1 - up), -22 * w);
        b.Whole(up: 0.035f * Hop(t, Beat * k));
        b.Leg(false, 0, 6); b.Leg(true, 12 * up, 4);
    }, what);

    static readonly (float RaiseL, float ForwardL, float RaiseR, float ForwardR, float Head, float Yaw)[] RobotPoses =
    [
        (0, 90, 0, 90, 0, 0), (0, 90, 90, 0, 30, -15), (90, 0, 90, 0, 0, 0), (90, 0, 0, 90, -30, 15),
        (0, 0, 0, 0, 0, 0), (0, 0, 170, 0, 0, -30), (170, 0, 0, 0, 0, 30), (45, 45, 45, 45, 0, 0),
    ];

    static Motion Robot(float k, string what) => new(8 * 0.25f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Body(p);
        float x = c.Time / (0.25f / k);
        int i = (int)MathF.Floor(x) % RobotPoses.Length, prev = (i + RobotPoses.Length - 1) % RobotPoses.Length;
        // Stiff: the whole move happens in the first fifth of each beat.
        float e = Smooth(Frac(x) * 5f);
        var a = RobotPoses[prev]; var z = RobotPoses[i];
        float L(float from, float to) => MathX.LerpUnclamped(from, to, e);
        b.Arm(true, L(a.RaiseL, z.RaiseL), L(a.ForwardL, z.ForwardL));
        b.Arm(false, L(a.RaiseR, z.RaiseR), L(a.ForwardR, z.ForwardR));
        b.Head(0, L(a.Head, z.Head));
        b.Whole(up: -0.02f * (1 - e), yaw: L(a.Yaw, z.Yaw));
    }, what);

    static Motion Spin(float k, string what) => new(1.6f / k, true, (in MotionContext c, Pose p) =>
    {
        var b = new Body(p);
        float t = c.Time, s = Sin(t, Beat * k);
        b.Whole(up: 0.05f * Hop(t, Beat * k), yaw: 360 * t / c.Duration);
        b.Arms(162 + 8 * s);
        b.Head(-6, 0, 9);
        b.Torso(0, 0, 5 * s);
        b.Leg(true, 0, 6); b.Leg(false, 0, 6);
    }, what);
}
