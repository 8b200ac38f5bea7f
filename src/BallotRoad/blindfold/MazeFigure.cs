using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using Platform;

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

    // The eight dances are the game's own, shared with the result figures of the election.
    static MotionLibrary BuildLibrary()
    {
        var lib = new MotionLibrary(GameMotions.Library);
        HumanoidLocomotion.AddTo(lib);
        return lib;
    }
}
