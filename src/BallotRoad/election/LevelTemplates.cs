using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// The building blocks of an election level, made in code: the two car templates the draw manager copies, the crash
/// effect, the placeholders that mark where the cars stand, and the pieces of a play set (votes, diamonds, start
/// marker and hints, goal zone, the rival's road and finish, spectators).
/// </summary>
public static class LevelTemplates
{
    public const string CrashEffectName = "Crash FX";
    public static readonly string[] CrowdAnimations = ["cheer", "clap", "jump", "wave"];
    /// <summary>The car's box: wide and long enough to cover the model, so a touch that looks like a touch is one.</summary>
    public static readonly Vector3 CarBoxSize = new(1.5f, 1.2f, 2.6f);
    public static readonly Vector3 CarBoxCenter = new(0, 0.65f, 0);
    /// <summary>Light enough that the crash forces throw a car clear of the road.</summary>
    public const float CarMass = 0.5f;
    public static readonly Vector3 VoteTriggerSize = new(1.8f, 2.6f, 1.8f);
    public static readonly Vector3 GoalTriggerSize = new(3.6f, 3f, 3.6f);
    public static readonly Vector3 StartTriggerSize = new(3.6f, 0.6f, 3.6f);
    public static readonly Vector3 EnemyFinishTriggerSize = new(2.6f, 2.4f, 2.6f);

    public static readonly Color Ink = Color.FromHex(0x1D2B4F);
    static readonly Color Gold = Color.FromHex(0xFFD23F);
    static readonly Color Cyan = Color.FromHex(0x38E1F0);

    static readonly Lazy<Mesh> CardMesh = new(() => MeshBuilders.RoundedBox(new Vector3(1.5f, 1.8f, 0.12f), 0.12f));
    static readonly Lazy<Mesh> CardBackMesh = new(() => MeshBuilders.RoundedBox(new Vector3(1.72f, 2.02f, 0.1f), 0.16f));
    static readonly Lazy<Mesh> PostMesh = new(() => Primitives.Cylinder(0.07f, 1.0f, 10));
    static readonly Lazy<Mesh> FootMesh = new(() => Primitives.Cylinder(0.34f, 0.12f, 18));
    static readonly Lazy<Mesh> GemMesh = new(() => MeshBuilders.Gem(0.62f, 1.05f, 8));
    static readonly Lazy<Mesh> PadMesh = new(() => Primitives.Cylinder(1.7f, 0.1f, 40));
    static readonly Lazy<Mesh> PadRingMesh = new(() => MeshBuilders.Ring(1.2f, 1.45f, 0.02f, 40));
    static readonly Lazy<Mesh> HintRingMesh = new(() => MeshBuilders.Torus(2.05f, 0.11f, 40, 8));
    static readonly Lazy<Mesh> ArrowShaftMesh = new(() => MeshBuilders.RoundedBox(new Vector3(0.5f, 0.12f, 0.9f), 0.05f));
    static readonly Lazy<Mesh> ArrowTipMesh = new(() => Primitives.Cone(0.55f, 0.8f, 3));
    static readonly Lazy<Mesh> GoalPadMesh = new(() => Primitives.Box(new Vector3(3.4f, 0.08f, 3.4f)));
    static readonly Lazy<Mesh> ArchPostMesh = new(() => Primitives.Cylinder(0.15f, 3f, 14));
    static readonly Lazy<Mesh> BannerMesh = new(() => MeshBuilders.RoundedBox(new Vector3(4.1f, 0.8f, 0.18f), 0.12f));
    static readonly Lazy<Mesh> RedPadMesh = new(() => Primitives.Cylinder(1.3f, 0.1f, 32));
    static readonly Lazy<Mesh> PoleMesh = new(() => Primitives.Cylinder(0.06f, 2.4f, 8));
    static readonly Lazy<Mesh> FlagMesh = new(() => MeshBuilders.Wedge(new Vector3(0.05f, 0.7f, 1.1f)));
    static readonly Lazy<Texture2D> CheckerTexture = new(() => Textures.Checker(64, 8, Color.FromHex(0x22252E), Color.FromHex(0xF7F7F7)));

    static readonly Material Paper = new(Color.FromHex(0xFBFBF8)) { Name = "paper" };
    static readonly Material Metal = new(Color.FromHex(0x9AA3B2)) { Name = "metal" };
    static readonly Material PlayerBlue = new(CarModels.PlayerColor) { Name = "player blue" };
    static readonly Material RivalRed = new(CarModels.EnemyColor) { Name = "rival red" };
    static readonly Material HintWhite = new(Color.FromHex(0xE8F3FF)) { Name = "hint", Lit = false };
    static readonly Material HintYellow = new(Color.FromHex(0xFFE14D)) { Name = "hint arrow", Lit = false };
    static readonly Material GemCyan = new(Cyan) { Name = "gem", Emission = 0.25f };
    static readonly Material FinishChecker = new(Color.White, CheckerTexture.Value) { Name = "finish checker" };
    static readonly Material White = new(Color.FromHex(0xF7F7FA)) { Name = "white" };

    /// <summary>The colours a vote's frame may take, one drawn per vote.</summary>
    public static Material[] VoteColours() =>
    [
        new(Gold) { Name = "vote gold" },
        new(Color.FromHex(0x35C46A)) { Name = "vote green" },
        new(Color.FromHex(0x9B5CF0)) { Name = "vote purple" },
        new(Color.FromHex(0xFF8A3D)) { Name = "vote orange" },
    ];

    // ---- car templates ----

    /// <summary>The player's car template: the blue car with one driver per character, parked (its box off) and kinematic.</summary>
    public static SceneObject PlayerCar(float speed, SceneObject crashFx)
    {
        var root = new SceneObject("Player Car") { Tag = "Player", Layer = GameLayers.Cars };
        var drivers = CarModels.Build(root, enemy: false);
        AddCarBody(root, trigger: true);
        var car = root.AddBehaviour<ElectionPlayerController>();
        car.playerSpeed = speed;
        car.playerCharacters = drivers;
        car.crashFxPrefab = crashFx;
        return root;
    }

    /// <summary>The rival's car template: the red car tagged "Enemy" with a solid box, so the player's touch becomes a collision.</summary>
    public static SceneObject EnemyCar(float speed)
    {
        var root = new SceneObject("Enemy Car") { Tag = "Enemy", Layer = GameLayers.Cars };
        var drivers = CarModels.Build(root, enemy: true);
        AddCarBody(root, trigger: false);
        var car = root.AddBehaviour<ElectionCarEnemyManager>();
        car.mySpeed = speed;
        car.movableObject = root;
        car.playerCharacters = drivers;
        return root;
    }

    static void AddCarBody(SceneObject root, bool trigger)
    {
        var box = root.AddBehaviour<BoxCollider>();
        box.Size = CarBoxSize;
        box.Center = CarBoxCenter;
        box.IsTrigger = trigger;
        // Parked cars have no box: the press on the start marker must reach the marker under the car.
        box.Enabled = false;
        var body = root.AddBehaviour<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = CarMass;
        body.Drag = 0.4f;
    }

    /// <summary>Smoke and sparks where the cars met.</summary>
    public static SceneObject CrashEffect()
    {
        var root = new SceneObject(CrashEffectName);
        ParticlePresets.Crash(root, 1.3f);
        return root;
    }

    /// <summary>Where the player's car stands in a set; the draw manager puts a copy of the template here.</summary>
    public static SceneObject PlayerPlaceholder(Transform set, Vector3 position, float yaw)
    {
        var o = SceneObject.Create("Player Car (placeholder)", set).At(position, new Vector3(0, yaw, 0));
        o.AddBehaviour<ElectionPlayerController>();
        return o;
    }

    /// <summary>Where the rival's car stands, and how fast it drives in this set.</summary>
    public static SceneObject EnemyPlaceholder(Transform set, Vector3 position, float yaw, float speed)
    {
        var o = SceneObject.Create("Enemy Car (placeholder)", set).At(position, new Vector3(0, yaw, 0));
        o.AddBehaviour<ElectionCarEnemyManager>().mySpeed = speed;
        return o;
    }

    // ---- pickups ----

    /// <summary>A ballot card on a post with its worth in large figures, a trigger tagged "vote" beside it and a burst.</summary>
    public static VoteCollectable Vote(Transform parent, Vector3 groundPoint, int worth, LevelContent.VoteRange range, Material[] colours)
    {
        var root = SceneObject.Create("Vote", parent).At(groundPoint);
        root.Layer = GameLayers.Pickups;
        var vote = root.AddBehaviour<VoteCollectable>();
        vote.noOfVotes = worth;
        vote.minVotes = range.MinVotes;
        vote.maxVotes = range.MaxVotes;
        vote.minScale = range.MinScale;
        vote.maxScale = range.MaxScale;
        vote.materialOptions = colours;

        var trigger = SceneObject.Create("Vote Trigger", root);
        trigger.Tag = "vote";
        trigger.Layer = GameLayers.Pickups;
        var box = trigger.AddBehaviour<BoxCollider>();
        box.IsTrigger = true;
        box.Size = VoteTriggerSize;
        box.Center = new Vector3(0, VoteTriggerSize.Y / 2, 0);

        var model = SceneObject.Create("Ballot", root);
        model.AddPart("foot", FootMesh.Value, Metal, new Vector3(0, 0.06f, 0));
        model.AddPart("post", PostMesh.Value, Metal, new Vector3(0, 0.6f, 0));
        // The card leans back so its face looks up at the game camera.
        var card = SceneObject.Create("Card Face", model).At(new Vector3(0, 1.55f, 0), new Vector3(50, 0, 0));
        card.AddPart("card", CardBackMesh.Value, colours[0], new Vector3(0, 0, 0.05f));
        card.AddPart("paper", CardMesh.Value, Paper, Vector3.Zero);
        card.AddPart("card", Primitives.UnitCube, colours[0], new Vector3(0, 0.62f, -0.07f), new Vector3(1.3f, 0.3f, 0.02f));
        var label = WorldText.Create(card.Transform, "Worth", worth.ToString(System.Globalization.CultureInfo.InvariantCulture), 1.05f, Ink);
        label.SceneObject.At(new Vector3(0, -0.12f, -0.2f));
        label.OutlineColor = Color.White;
        label.OutlineWidth = 0.07f;
        vote.voteObj = model;
        vote.voteCountText = label;

        var burst = SceneObject.Create("Vote Burst", root).At(new Vector3(0, 1.5f, 0));
        vote.myParticleSystem = ParticlePresets.Pickup(burst, material: colours[0]);
        ParticlePresets.Confetti(SceneObject.Create("Vote Confetti", burst), 24);
        vote.particleEffect = burst;
        return vote;
    }

    /// <summary>A floating cyan gem that turns; its trigger tagged "diamond" is on the gem itself.</summary>
    public static DiamondCollectable Diamond(Transform parent, Vector3 groundPoint)
    {
        var root = SceneObject.Create("Diamond", parent).At(groundPoint);
        var diamond = root.AddBehaviour<DiamondCollectable>();
        var gem = SceneObject.Create("Gem", root).At(new Vector3(0, 1.15f, 0));
        gem.Tag = "diamond";
        gem.Layer = GameLayers.Pickups;
        var r = gem.AddBehaviour<MeshRenderer>();
        r.Mesh = GemMesh.Value;
        r.Material = GemCyan;
        var box = gem.AddBehaviour<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.3f, 1.6f, 1.3f);
        gem.AddBehaviour<SpinInPlace>();
        diamond.diamondObj = gem;
        var burst = SceneObject.Create("Diamond Burst", root).At(new Vector3(0, 1.15f, 0));
        ParticlePresets.Pickup(burst, Cyan);
        diamond.particleEffect = burst;
        return diamond;
    }

    // ---- markers ----

    /// <summary>The start marker tagged "GameController" (a blue pad the press must land on) and its two hints.</summary>
    public static (SceneObject Marker, SceneObject[] Hints) StartMarker(Transform parent, Vector3 groundPoint, Vector3 goalPoint)
    {
        var root = SceneObject.Create("Start", parent).At(groundPoint);
        root.Tag = "GameController";
        var box = root.AddBehaviour<BoxCollider>();
        box.IsTrigger = true;
        box.Size = StartTriggerSize;
        box.Center = new Vector3(0, StartTriggerSize.Y / 2, 0);
        root.AddPart("pad", PadMesh.Value, PlayerBlue, new Vector3(0, 0.05f, 0));
        root.AddPart("pad ring", PadRingMesh.Value, White, new Vector3(0, 0.11f, 0));

        var ring = SceneObject.Create("Start Hint Ring", parent).At(groundPoint + new Vector3(0, 0.18f, 0));
        ring.AddPart("ring", HintRingMesh.Value, HintWhite, Vector3.Zero).GetBehaviour<MeshRenderer>()!.CastsShadow = false;
        ring.AddBehaviour<HintPulse>();

        var toGoal = goalPoint - groundPoint;
        float yaw = MathF.Atan2(toGoal.X, toGoal.Z) * MathX.Rad2Deg;
        var dir = Vector3.Normalize(new Vector3(toGoal.X, 0, toGoal.Z));
        var arrow = SceneObject.Create("Start Hint Arrow", parent).At(groundPoint + dir * 2.9f + new Vector3(0, 0.25f, 0), new Vector3(0, yaw, 0));
        arrow.AddPart("shaft", ArrowShaftMesh.Value, HintYellow, new Vector3(0, 0, -0.3f)).GetBehaviour<MeshRenderer>()!.CastsShadow = false;
        arrow.AddPart("tip", ArrowTipMesh.Value, HintYellow, new Vector3(0, 0, 0.45f), new Vector3(1, 1, 0.25f), new Vector3(90, 0, 0))
            .GetBehaviour<MeshRenderer>()!.CastsShadow = false;
        var nudge = arrow.AddBehaviour<HintPulse>();
        nudge.minScale = nudge.maxScale = 1f;
        nudge.nudge = 0.7f;
        return (root, [ring, arrow]);
    }

    /// <summary>The goal zone: a chequered pad under a blue finish arch, tagged "finish", whose tall trigger the pointer hovers.</summary>
    public static SceneObject GoalZone(Transform parent, Vector3 groundPoint, DrawManagerScript manager)
    {
        var root = SceneObject.Create("Goal", parent).At(groundPoint);
        root.Tag = "finish";
        var box = root.AddBehaviour<BoxCollider>();
        box.IsTrigger = true;
        box.Size = GoalTriggerSize;
        box.Center = new Vector3(0, GoalTriggerSize.Y / 2, 0);
        root.AddBehaviour<PlayerEndDetector>().levelManager = manager;
        root.AddPart("pad", GoalPadMesh.Value, FinishChecker, new Vector3(0, 0.04f, 0));
        foreach (var x in new[] { -1.85f, 1.85f }) root.AddPart("post", ArchPostMesh.Value, White, new Vector3(x, 1.5f, 0.6f));
        var banner = root.AddPart("banner", BannerMesh.Value, PlayerBlue, new Vector3(0, 3f, 0.6f), euler: new Vector3(30, 0, 0));
        var words = WorldText.Create(banner.Transform, "Finish Words", "FINISH", 0.62f, Color.White);
        words.SceneObject.At(new Vector3(0, 0, -0.2f));
        words.OutlineColor = Ink;
        var star = SceneObject.Create("Star", root).At(new Vector3(0, 4.1f, 0.6f));
        star.AddPart("star", GemMesh.Value, new Material(Gold) { Name = "star", Emission = 0.2f }, Vector3.Zero, new Vector3(0.7f));
        star.AddBehaviour<SpinInPlace>().bobHeight = 0.1f;
        return root;
    }

    /// <summary>The rival's finish: a red pad and flag with the "enemy_finish" trigger the rival's road ends in.</summary>
    public static SceneObject EnemyFinish(Transform parent, Vector3 groundPoint)
    {
        var root = SceneObject.Create("Enemy Finish", parent).At(groundPoint);
        root.Tag = "enemy_finish";
        // The pointer looks through it, so it never stands between the pointer and the goal zone.
        root.Layer = Layers.IgnoreRaycast;
        var box = root.AddBehaviour<BoxCollider>();
        box.IsTrigger = true;
        box.Size = EnemyFinishTriggerSize;
        box.Center = new Vector3(0, EnemyFinishTriggerSize.Y / 2, 0);
        root.AddPart("pad", RedPadMesh.Value, RivalRed, new Vector3(0, 0.05f, 0));
        root.AddPart("pole", PoleMesh.Value, White, new Vector3(1.15f, 1.2f, 0.6f));
        root.AddPart("flag", FlagMesh.Value, RivalRed, new Vector3(1.15f, 2.0f, 0.05f), euler: new Vector3(0, 0, 0));
        return root;
    }

    /// <summary>The rival's road object, red-tinted, with its renderers and materials; its curve and geometry come
    /// with <see cref="LayEnemyRoad"/> when its set is chosen, as only one set of a level's five is played.</summary>
    public static RoadMeshCreator EnemyRoad(Transform parent)
    {
        var o = SceneObject.Create("Enemy Road", parent);
        o.AddBehaviour<PathCreator>();
        var road = o.AddBehaviour<RoadMeshCreator>();
        road.RoadWidth = 2.0f;
        road.Thickness = 0.05f;
        road.RoadMaterial = new Material(new Color(1f, 0.66f, 0.66f), RoadTexture.Shared) { Name = "rival road" };
        road.AssignMeshComponents();
        road.AssignMaterials();
        return road;
    }

    /// <summary>The rival's authored road through [x, z] points, at its drawing height.</summary>
    public static void LayEnemyRoad(RoadMeshCreator road, IEnumerable<Vector3> points)
    {
        var path = road.GetBehaviour<PathCreator>()!;
        path.BezierPath = new BezierPath(points, isClosed: false, PathSpace.XYZ);
        road.TextureTiling = path.Path.Length / 6f;
        road.CreateRoadMesh();
    }

    /// <summary>The player's road, rebuilt by the draw manager as the pointer moves: wide, blue-tinted, on top of the rival's.</summary>
    public static (PathCreator Path, RoadMeshCreator Mesh) PlayerRoad(Scene scene)
    {
        var o = scene.CreateObject("Player Road");
        var path = o.AddBehaviour<PathCreator>();
        var road = o.AddBehaviour<RoadMeshCreator>();
        road.RoadWidth = 2.3f;
        road.Thickness = 0.15f;
        road.RoadMaterial = new Material(new Color(0.78f, 0.87f, 1f), RoadTexture.Shared) { Name = "player road" };
        return (path, road);
    }

    /// <summary>A cheering figure of the player's cast (blue side) or the rival's (red side), with its animator.</summary>
    public static Animator Spectator(Transform parent, Vector3 footPoint, float yaw, string side, int look)
    {
        var root = SceneObject.Create("Spectator", parent).At(footPoint, new Vector3(0, yaw, 0), new Vector3(1.1f));
        CharacterCatalog.BuildFigure(root, side == "red" ? CharacterCatalog.Rival(look) : CharacterCatalog.Hero(look));
        var anim = root.AddBehaviour<Animator>();
        anim.DefaultState = "idle";
        return anim;
    }
}
