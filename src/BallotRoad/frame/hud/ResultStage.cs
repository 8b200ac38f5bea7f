using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The little stage of the result screen: one figure of every hero on the left, one of every rival on the right, each
/// with a floating crown, and confetti for a win. It stands in front of the game camera, turned to face it, with its
/// feet on the bottom edge of a HUD rectangle (<see cref="anchor"/>) and its width matching that rectangle's, so the
/// figures sit between the vote bars at any window size. Its own object is the HUD's <c>resultItems</c>.
/// </summary>
public sealed class ResultStage : Behaviour
{
    /// <summary>The HUD rectangle the stage stands in.</summary>
    public UiRect? anchor;
    /// <summary>World width the anchor's width stands for; the stage is placed as deep as that width needs.</summary>
    public float designWidth = 3.3f;
    /// <summary>Turn about the camera's right axis, so the camera sees a little of the stage's top.</summary>
    public float tilt = -12f;
    /// <summary>Crown meshes that turn and bob while shown.</summary>
    public Transform[] spinners = [];
    /// <summary>Confetti systems whose gravity follows the camera's down, so paper falls down the screen.</summary>
    public ParticleSystem[] confetti = [];
    public float confettiGravity = 6f;

    /// <summary>Where the stage stood last frame, as the camera's depth of its feet.</summary>
    public float Depth { get; private set; }

    float _t;

    protected override void OnEnable() => Place();

    protected override void LateUpdate()
    {
        Place();
        _t += Time.DeltaTime;
        for (int i = 0; i < spinners.Length; i++)
        {
            var s = spinners[i];
            if (!s.SceneObject.ActiveInHierarchy) continue;
            s.LocalRotation = Rotations.Euler(0, _t * 120f + i * 40f, 0);
            s.LocalPosition = new Vector3(0, 0.06f * MathF.Sin(_t * 3.2f + i), 0);
        }
    }

    /// <summary>Stands the stage in its anchor as the camera sees it now; false when there is no camera or anchor yet.</summary>
    public bool Place()
    {
        var cam = Runtime.MainCamera;
        if (cam == null || anchor == null || anchor.IsDestroyed) return false;
        var r = anchor.ScreenRect;
        if (r.Width < 1 || Runtime.Screen.Height <= 0) return false;
        float tan = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f);
        Depth = designWidth * Runtime.Screen.Height / (r.Width * 2f * tan);
        Transform.Position = cam.ScreenToWorldPoint(new Vector2(r.Center.X, r.YMin), Depth);
        Transform.Rotation = cam.Transform.Rotation * Rotations.Euler(tilt, 0, 0);
        var down = -cam.Transform.Up * confettiGravity;
        foreach (var ps in confetti) ps.Gravity = down;
        return true;
    }

    /// <summary>The parts <see cref="Build"/> made, for the HUD controller's fields.</summary>
    public sealed record Parts(ResultStage Stage, Animator[] Heroes, Animator[] Rivals, SceneObject[] HeroCrowns, SceneObject[] RivalCrowns, SceneObject Confetti);

    public const float SpotX = 0.82f;

    /// <summary>
    /// Builds the stage under <paramref name="parent"/> (the game camera), inactive: "ResultItems" holding "Stage",
    /// "Hero_i" and "Rival_i" figures (each with an animator and a "Crown" over its head) and "ResultConfetti".
    /// </summary>
    public static Parts Build(Transform parent, UiRect anchor)
    {
        var root = SceneObject.Create("ResultItems", parent);
        root.SetActive(false);
        var stage = root.AddBehaviour<ResultStage>();
        stage.anchor = anchor;

        var deck = SceneObject.Create("Stage", root);
        deck.AddPart("base", SharedMeshes.RoundedBox(new Vector3(3.3f, 0.22f, 1.3f), 0.1f), new Material(Color.FromHex(0xF3F6FB)), new Vector3(0, -0.11f, 0));
        deck.AddPart("trim", SharedMeshes.RoundedBox(new Vector3(3.36f, 0.08f, 1.36f), 0.04f), new Material(Palette.Gold), new Vector3(0, -0.23f, 0));
        foreach (var (name, x, color) in new[] { ("heroSpot", -SpotX, Palette.PlayerBlue), ("rivalSpot", SpotX, Palette.RivalRed) })
        {
            deck.AddPart(name, SharedMeshes.Cylinder(0.6f, 0.08f, 32), new Material(color), new Vector3(x, 0.04f, 0));
            deck.AddPart(name + "Ring", SharedMeshes.Ring(0.6f, 0.68f, 0.06f, 32), new Material(Color.White), new Vector3(x, 0.03f, 0));
        }

        int n = CharacterCatalog.Count;
        var heroes = new Animator[n]; var rivals = new Animator[n];
        var heroCrowns = new SceneObject[n]; var rivalCrowns = new SceneObject[n];
        var spinners = new List<Transform>();
        var crownMesh = CrownShape.Value;
        var gemMesh = GemShape.Value;
        var gold = new Material(Palette.Gold) { Name = "crown", Emission = 0.18f };
        var gems = new Material(Palette.RivalRed) { Name = "crown gems", Emission = 0.1f };
        for (int i = 0; i < n; i++)
        {
            heroes[i] = Figure(root, "Hero_" + i, CharacterCatalog.Hero(i), -SpotX, 165f, out heroCrowns[i]);
            rivals[i] = Figure(root, "Rival_" + i, CharacterCatalog.Rival(i), SpotX, 195f, out rivalCrowns[i]);
        }
        SceneObject Crown(SceneObject head, CharacterLook look)
        {
            var crown = SceneObject.Create("Crown", head).At(new Vector3(0, CrownHeight(look), 0), scale: new Vector3(1.15f));
            var spin = SceneObject.Create("crown_mesh", crown);
            spin.AddPart("crown_gold", crownMesh, gold, Vector3.Zero);
            spin.AddPart("crown_gems", gemMesh, gems, Vector3.Zero);
            spinners.Add(spin.Transform);
            crown.SetActive(false);
            return crown;
        }
        Animator Figure(SceneObject under, string name, CharacterLook look, float x, float yaw, out SceneObject crown)
        {
            var o = SceneObject.Create(name, under).At(new Vector3(x, 0.08f, 0), new Vector3(0, yaw, 0));
            // Built when first shown: the stage shows one hero and one rival of the eight.
            var figure = o.AddBehaviour<LazyFigure>();
            figure.look = look;
            crown = Crown(o, look);
            figure.headAttachment = crown;
            figure.headAttachmentPosition = crown.Transform.LocalPosition;
            var anim = o.AddBehaviour<Animator>();
            // Only the selected character's figures show; the controller picks them at start.
            o.SetActive(false);
            return anim;
        }

        var confetti = SceneObject.Create("ResultConfetti", root).At(new Vector3(-SpotX, 1.2f, -0.2f));
        var burst = ParticlePresets.Confetti(confetti, 110);
        burst.StartSpeed = new FloatRange(4.5f, 7.5f);
        burst.ConeAngle = 38f;
        burst.StartSize = new FloatRange(0.1f, 0.16f);
        var rainHolder = SceneObject.Create("rain", confetti).At(new Vector3(SpotX, 3.2f, 0));
        var rain = ParticlePresets.ConfettiRain(rainHolder, new Vector3(4.2f, 0.2f, 1f), 45f);
        rain.StartSize = new FloatRange(0.09f, 0.14f);
        confetti.SetActive(false);
        stage.confetti = [burst, rain];
        stage.spinners = spinners.ToArray();

        // Shadows fall along the world's down, which is not this stage's down.
        foreach (var r in root.GetBehavioursInChildren<MeshRenderer>(includeInactive: true)) r.CastsShadow = false;
        return new Parts(stage, heroes, rivals, heroCrowns, rivalCrowns, confetti);
    }

    /// <summary>Above the head joint: on the hair, or resting on a tall hat.</summary>
    static float CrownHeight(CharacterLook look) => look.Headwear switch
    {
        Headwear.TopHat => 0.98f,
        Headwear.ChefHat => 0.94f,
        Headwear.Cowboy => 0.8f,
        Headwear.Beanie => 0.74f,
        _ => look.HairStyle == HairStyle.Bun || look.HairStyle == HairStyle.Spiky ? 0.76f : 0.66f,
    };

    // Every level's result stage wears the same crowns; the meshes are made once, as the shared primitives are.
    static readonly Lazy<Mesh> CrownShape = new(CrownMesh), GemShape = new(CrownGems);

    static Mesh CrownMesh()
    {
        var parts = new List<(Mesh, Matrix4x4)> { (MeshBuilders.Ring(0.2f, 0.27f, 0.13f, 28), Matrix4x4.Identity) };
        var spike = Primitives.Cone(0.075f, 0.24f, 12);
        var ball = Primitives.Sphere(0.045f, 10, 8);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5;
            var at = new Vector3(MathF.Cos(a) * 0.235f, 0, MathF.Sin(a) * 0.235f);
            parts.Add((spike, Matrix4x4.CreateTranslation(at + new Vector3(0, 0.185f, 0))));
            parts.Add((ball, Matrix4x4.CreateTranslation(at + new Vector3(0, 0.32f, 0))));
        }
        return MeshBuilders.Combine(parts, "Crown");
    }

    static Mesh CrownGems()
    {
        var gem = Primitives.Sphere(0.04f, 10, 8);
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int k = 0; k < 5; k++)
        {
            float a = (k + 0.5f) * MathF.Tau / 5;
            parts.Add((gem, Matrix4x4.CreateTranslation(new Vector3(MathF.Cos(a) * 0.27f, 0, MathF.Sin(a) * 0.27f))));
        }
        return MeshBuilders.Combine(parts, "Crown gems");
    }
}
