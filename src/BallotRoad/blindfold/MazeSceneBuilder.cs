/*
 * Turns a MazeLayout into the objects of a playable scene. Build makes the level manager and its
 * navigation surface first, then floor, walls, finish and items, and last the enemy sets, and
 * returns the manager with its references filled in. The helpers place objects through the
 * layout's cell-to-world mapping, in which rows grow toward -z. Two orders matter: the surface
 * must exist before cages and fences hand it their blockers, and fences must be built before the
 * levers that receive their animators.
 */
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>
/// Builds a maze level scene from its layout: floor, walls and finish (drawn with the shared maze materials), the level
/// manager tagged "level_manager" with its walkable surface, the enemy sets (additional ones inactive), diamonds, keys,
/// cages, levers with their fences and the sliding red boundaries.
/// </summary>
public static class MazeSceneBuilder
{
    public const float EnemyRadius = 0.38f;
    public const float CharacterHeight = 1.9f;
    const float Cell = MazeLayout.Cell;

    public static LevelManager Build(Scene scene, MazeLayout m)
    {
        var managerObj = scene.CreateObject("Level Manager");
        managerObj.Tag = "level_manager";
        var lm = managerObj.AddBehaviour<LevelManager>();
        lm.layout = m;
        lm.theme = m.Theme;
        lm.color = m.Fog;
        lm.minEnemySpeed = m.MinEnemySpeed;
        lm.maxEnemySpeed = m.MaxEnemySpeed;
        var surface = managerObj.AddBehaviour<NavSurface>();
        // One unit of extra height below and above the layout, so the floor at Y = 0 lies inside
        // the volume and not on its edge.
        surface.volume = Bounds.FromMinMax(m.Min - new Vector3(0, 1, 0), m.Max + new Vector3(0, 1, 0));
        surface.cellSize = 0.3f;
        // The same radius goes to each enemy's NavAgent and body, so the surface is planned for
        // the size that walks on it. Change it through EnemyRadius.
        surface.agentRadius = EnemyRadius;
        lm.navSurface = surface;

        var start = scene.CreateObject("Player Start").At(m.World(m.PlayerStart.C, m.PlayerStart.R) + new Vector3(0, 0.02f, 0));
        lm.playerStartingPoint = start.Transform;

        BuildFloorAndWalls(scene, m);
        lm.destination = BuildDestination(scene, m);

        var items = scene.CreateObject("Items");
        foreach (var (c, r) in m.Diamonds) LevelTemplates.Diamond(items.Transform, m.World(c, r));
        foreach (var (c, r) in m.Keys) Key(items.Transform, m.World(c, r));
        foreach (var (c, r) in m.Cages) CageAt(items.Transform, m, c, r, surface);
        // One list per lever, indexed like m.Levers. A fence names its lever by that index, so it
        // must lie between 0 and Levers.Count - 1, or the lookup throws. A lever without fences
        // gets an empty array.
        var fenceAnims = new List<Animator>[m.Levers.Count];
        for (int i = 0; i < fenceAnims.Length; i++) fenceAnims[i] = new();
        foreach (var (c, r, lever) in m.Fences) fenceAnims[lever].Add(Fence(items.Transform, m, c, r, surface));
        for (int i = 0; i < m.Levers.Count; i++) Lever(items.Transform, m, m.Levers[i].C, m.Levers[i].R, fenceAnims[i].ToArray());
        foreach (var (c, r, target, speed) in m.Boundaries) Boundary(items.Transform, m, c, r, target, speed);
        foreach (var (c, r) in m.JumpPads) Pad(items.Transform, m.World(c, r));

        var baseObj = scene.CreateObject("Base Set");
        lm.baseSet = baseObj.AddBehaviour<LevelSet>();
        lm.baseSet.enemy = m.BaseEnemies.Select((e, i) => Enemy(baseObj.Transform, m, e, m.BaseTargetDist, i)).ToArray();
        lm.additionalSets = new LevelSet[m.SetEnemies.Count];
        for (int k = 0; k < m.SetEnemies.Count; k++)
        {
            var setObj = scene.CreateObject($"Additional Set {k + 1}");
            var set = setObj.AddBehaviour<LevelSet>();
            // The last argument picks the enemy's look and emoji. Set 0 starts at 3 and set 1 at
            // 5, so two-enemy sets follow one another without repeating a number. SetTargetDist
            // needs an entry for each set.
            set.enemy = m.SetEnemies[k].Select((e, i) => Enemy(setObj.Transform, m, e, m.SetTargetDist[k], 3 + k * 2 + i)).ToArray();
            // Switched off only after its enemies are built beneath it, so the whole set waits
            // until something activates the set object.
            setObj.SetActive(false);
            lm.additionalSets[k] = set;
        }
        return lm;
    }

    static void BuildFloorAndWalls(Scene scene, MazeLayout m)
    {
        var floor = new List<(Vector3, Vector3)>();
        var finish = new List<(Vector3, Vector3)>();
        var walls = new List<(Vector3, Vector3)>();
        for (int r = 0; r < m.Rows; r++)
        {
            int c = 0;
            while (c < m.Columns)
            {
                // Merges neighbouring cells of a row into one long box to save colliders and
                // faces. For wall, wall, floor, floor the first run has c = 0 and end = 1 and the
                // next starts at c = 2. Floor runs also break where the finish flag changes, since
                // finish cells go to another object.
                var kind = m.Cells[c, r];
                bool fin = kind == MazeLayout.Kind.Floor && m.Finish[c, r];
                int end = c;
                while (end + 1 < m.Columns && m.Cells[end + 1, r] == kind && (kind != MazeLayout.Kind.Floor || m.Finish[end + 1, r] == fin)) end++;
                // World gives a cell's middle, so half a cell on each side takes the box to the
                // outer edges: a run of three cells is 3 * Cell long and one Cell deep.
                var a = m.World(c, r) - new Vector3(Cell / 2, 0, Cell / 2);
                var b = m.World(end, r) + new Vector3(Cell / 2, 0, Cell / 2);
                if (kind == MazeLayout.Kind.Wall)
                {
                    // Walls start half a unit below the ground, level with the underside of the
                    // floor boxes, so no gap shows at their foot. Floor boxes end at Y = 0, the
                    // walking height. A run of any other kind adds no box.
                    walls.Add((a with { Y = -0.5f }, b with { Y = MazeLayout.WallHeight }));
                }
                else if (kind == MazeLayout.Kind.Floor) (fin ? finish : floor).Add((a with { Y = -0.5f }, b with { Y = 0 }));
                c = end + 1;
            }
        }
        var ground = scene.CreateObject("Floor");
        ground.Tag = "Ground";
        Solid(ground, floor, "Ground");
        Draw(ground, floor, MazeLook.Ground, topOnly: true);
        // The finish floor's own object stands at the finish's middle: the camera looks there after a win.
        var centre = finish.Aggregate(Vector3.Zero, (a, b) => a + (b.Item1 + b.Item2) / 2) / finish.Count;
        // Finish boxes run from Y = -0.5 to 0, so their mean height is -0.25. Setting it to 0
        // keeps the object at walking height and leaves the box heights unchanged by the shift
        // below. The mean needs at least one finish run, as dividing by a count of 0 gives no
        // usable position.
        centre.Y = 0;
        var finishObj = scene.CreateObject("Finish Floor").At(centre);
        finishObj.Tag = "finish";
        // The colliders and the mesh hang on an object standing at centre, so the boxes must be
        // relative to it; world coordinates would be offset twice.
        var local = finish.Select(b => (b.Item1 - centre, b.Item2 - centre)).ToList();
        Solid(finishObj, local, "finish");
        Draw(finishObj, local, MazeLook.FinishFloor, topOnly: true);
        var wallObj = scene.CreateObject("Walls");
        Solid(wallObj, walls, "Untagged");
        Draw(wallObj, walls, MazeLook.Wall, topOnly: false);
    }

    /// <summary>
    /// Gives each box a child object with its own collider, placed at the middle of the box. The
    /// tag goes on the child because that is the object carrying the collider.
    /// </summary>
    static void Solid(SceneObject parent, List<(Vector3 Min, Vector3 Max)> boxes, string tag)
    {
        int i = 0;
        foreach (var (min, max) in boxes)
        {
            var o = SceneObject.Create($"{parent.Name} {i++}", parent).At((min + max) / 2);
            o.Tag = tag;
            o.AddBehaviour<BoxCollider>().Size = max - min;
        }
    }

    /// <summary>
    /// Draws all the boxes as one mesh on the object itself, in that object's local space. With no
    /// boxes it adds no renderer. Surfaces drawn with their top alone cast no shadow.
    /// </summary>
    static void Draw(SceneObject on, List<(Vector3, Vector3)> boxes, Material material, bool topOnly)
    {
        if (boxes.Count == 0) return;
        var r = on.AddBehaviour<MeshRenderer>();
        r.Mesh = MazeLook.Boxes(boxes, topOnly);
        r.Material = material;
        r.CastsShadow = !topOnly;
    }

    static SceneObject BuildDestination(Scene scene, MazeLayout m)
    {
        var cells = new List<Vector3>();
        for (int r = 0; r < m.Rows; r++)
            for (int c = 0; c < m.Columns; c++)
                if (m.Finish[c, r]) cells.Add(m.World(c, r));
        // Averages cells, whereas the finish floor averages runs, so the two points can differ.
        // With cells at x = 0, 1, 2 in one row and x = 0 in the next, this gives 0.75 and the runs
        // give 0.5. It too needs at least one finish cell.
        var centre = cells.Aggregate(Vector3.Zero, (a, b) => a + b) / cells.Count;
        var dest = scene.CreateObject("Destination").At(centre);
        var line = dest.AddBehaviour<FinishLine>();
        // A flag on a pole marks the finish from afar.
        var pole = dest.AddPart("pole", Primitives.Cylinder(0.07f, 3.2f, 10), MazeLook.Metal, new Vector3(0, 1.6f, 0));
        pole.GetBehaviour<MeshRenderer>()!.CastsShadow = true;
        // The flag is 1.3 wide and centred at 0.7, so it begins at x = 0.05, inside the pole's
        // radius of 0.07, and looks attached. Its top at 3.15 stays just under the pole's 3.2.
        dest.AddPart("flag", Primitives.Box(new Vector3(1.3f, 0.8f, 0.05f)), MazeLook.FinishFloor, new Vector3(0.7f, 2.75f, 0));
        var confetti = SceneObject.Create("Confetti", dest).At(new Vector3(0, 3.5f, 0));
        ParticlePresets.ConfettiRain(confetti, new Vector3(Cell * 2, 0.5f, Cell * 2), 80f);
        // Built but switched off; FinishLine keeps the reference through which it can be shown.
        confetti.SetActive(false);
        line.confetti = confetti;
        return dest;
    }

    static void Key(Transform parent, Vector3 at)
    {
        var root = SceneObject.Create("Key", parent).At(at);
        var key = root.AddBehaviour<KeyCollectable>();
        var visible = SceneObject.Create("Key Visual", root).At(new Vector3(0, 1.1f, 0), scale: new Vector3(1.6f));
        visible.Tag = "key";
        visible.Layer = GameLayers.Pickups;
        visible.AddPart("ring", MeshBuilders.Torus(0.22f, 0.07f, 18, 8), MazeLook.Gold, new Vector3(0, 0.25f, 0), euler: new Vector3(90, 0, 0));
        visible.AddPart("shaft", Primitives.Box(new Vector3(0.09f, 0.55f, 0.09f)), MazeLook.Gold, new Vector3(0, -0.15f, 0));
        visible.AddPart("bit", Primitives.Box(new Vector3(0.2f, 0.09f, 0.09f)), MazeLook.Gold, new Vector3(0.1f, -0.35f, 0));
        var box = visible.AddBehaviour<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.75f, 1.0f, 0.75f);
        visible.AddBehaviour<SpinInPlace>();
        key.keyObj = visible;
        // The burst is a sibling of the visual, not its child, so switching keyObj off does not
        // hide the particles as well. The bot also reads keyObj's active flag to tell whether the
        // key is still there.
        var burst = SceneObject.Create("Key Burst", root).At(new Vector3(0, 1.1f, 0));
        ParticlePresets.Pickup(burst, Color.FromHex(0xFFD34D));
        key.particleEffect = burst;
    }

    /// <summary>
    /// Neighbour offsets in columns and rows. The order decides which side a cage door takes when
    /// several are open: the next row first, then the previous row, then the columns.
    /// </summary>
    static readonly (int Dc, int Dr)[] Sides = [(0, 1), (0, -1), (1, 0), (-1, 0)];

    static void CageAt(Transform parent, MazeLayout m, int c, int r, NavSurface surface)
    {
        var at = m.World(c, r);
        // A neighbouring cage does not count as open, so two cages side by side never face each
        // other. At least one floor neighbour without a cage is required, because First throws
        // when there is none.
        var (dc, dr) = Sides.First(s => m.IsFloor(c + s.Dc, r + s.Dr) && !m.Cages.Contains((c + s.Dc, r + s.Dr)));
        // The door faces the open neighbour; its world direction (rows grow toward -z).
        var toDoor = new Vector3(dc, 0, -dr);
        var root = SceneObject.Create("Cage", parent).At(at, new Vector3(0, MathF.Atan2(toDoor.X, toDoor.Z) * MathX.Rad2Deg, 0));
        root.Tag = "cage";
        var trigger = root.AddBehaviour<BoxCollider>();
        trigger.IsTrigger = true;
        // Centre and size together reach from -0.25 to 0.95 of a cell along the front, well past
        // the cell edge at 0.5, so someone standing outside the door is already within the
        // trigger.
        trigger.Center = new Vector3(0, 1, 0.35f * Cell);
        trigger.Size = new Vector3(Cell * 0.9f, 2, Cell * 1.2f);
        var anim = root.AddBehaviour<Animator>();
        root.AddBehaviour<Cage>();
        float h = 2.0f, half = Cell * 0.42f;
        for (int i = -3; i <= 3; i++)
        {
            // Seven bars evenly spaced from -half to half on the back and both sides. The front is
            // left open for the door.
            float t = i * half / 3;
            root.AddPart("bar", Primitives.Cylinder(0.04f, h, 6), MazeLook.Metal, new Vector3(t, h / 2, -half));
            root.AddPart("bar", Primitives.Cylinder(0.04f, h, 6), MazeLook.Metal, new Vector3(-half, h / 2, t));
            root.AddPart("bar", Primitives.Cylinder(0.04f, h, 6), MazeLook.Metal, new Vector3(half, h / 2, t));
        }
        root.AddPart("roof", Primitives.Box(new Vector3(half * 2.1f, 0.1f, half * 2.1f)), MazeLook.Metal, new Vector3(0, h, 0));
        var door = SceneObject.Create("door", root).At(new Vector3(0, h / 2, half));
        for (int i = -3; i <= 3; i++) door.AddPart("door bar", Primitives.Cylinder(0.04f, h, 6), MazeLook.Gold, new Vector3(i * half / 3, 0, 0));
        door.AddPart("lock", Primitives.Box(new Vector3(0.3f, 0.3f, 0.12f)), MazeLook.Gold, new Vector3(0, 0, 0.05f));
        // The collider has an object of its own beside the door, so moving the door bars does not
        // carry it along. The gate holds it as its blocker.
        var blockerObj = SceneObject.Create("Door Blocker", root).At(new Vector3(0, h / 2, half));
        var blocker = blockerObj.AddBehaviour<BoxCollider>();
        blocker.Size = new Vector3(half * 2, h, 0.2f);
        var gate = root.AddBehaviour<FenceGate>();
        gate.animator = anim;
        gate.blocker = blocker;
        gate.openState = "lock_door_open_up";
        surface.Track(blocker);
        // Whatever waits in the cage is the reward for opening it.
        LevelTemplates.Diamond(root.Transform, Vector3.Zero);
    }

    /// <summary>
    /// True only if both the previous and the next column are closed. A junction or open room has a
    /// floor neighbour there and counts as running along x, which turns the piece by 90 degrees.
    /// </summary>
    static bool RunsAlongZ(MazeLayout m, int c, int r) => !m.IsFloor(c - 1, r) && !m.IsFloor(c + 1, r);

    static Animator Fence(Transform parent, MazeLayout m, int c, int r, NavSurface surface)
    {
        // A fence spans its corridor: across x when the corridor runs along z.
        float yaw = RunsAlongZ(m, c, r) ? 0 : 90;
        var root = SceneObject.Create("Fence", parent).At(m.World(c, r), new Vector3(0, yaw, 0));
        var anim = root.AddBehaviour<Animator>();
        // The fence begins open, and the disabled blocker below has to agree with this state;
        // change the two together or the fence will look open and still block, or the reverse.
        anim.DefaultState = "fence_open";
        var fence = SceneObject.Create("fence", root).At(new Vector3(0, 0.7f, 0));
        // Nine pickets, the outermost at 4 / 9.2 = 0.43 of a cell from the middle, which keeps
        // them within the rails' width of one cell.
        for (int i = -4; i <= 4; i++) fence.AddPart("picket", Primitives.Box(new Vector3(0.14f, 1.4f, 0.1f)), MazeLook.FencePaint, new Vector3(i * Cell / 9.2f, 0, 0));
        fence.AddPart("rail", Primitives.Box(new Vector3(Cell, 0.12f, 0.12f)), MazeLook.FencePaint, new Vector3(0, 0.35f, 0));
        fence.AddPart("rail", Primitives.Box(new Vector3(Cell, 0.12f, 0.12f)), MazeLook.FencePaint, new Vector3(0, -0.35f, 0));
        var blockerObj = SceneObject.Create("Fence Blocker", root).At(new Vector3(0, 1.0f, 0));
        var blocker = blockerObj.AddBehaviour<BoxCollider>();
        blocker.Size = new Vector3(Cell, 2.0f, 0.5f);
        blocker.Enabled = false;
        var gate = root.AddBehaviour<FenceGate>();
        gate.animator = anim;
        gate.blocker = blocker;
        gate.solidState = "fence_close";
        gate.openState = "fence_open";
        surface.Track(blocker);
        return anim;
    }

    /// <summary>
    /// Builds a solid lever, with no trigger set, and gives it the animators of its own fences, so
    /// one pull can reach them all. The knob is a child of the tilted stick and therefore moves
    /// with it.
    /// </summary>
    static void Lever(Transform parent, MazeLayout m, int c, int r, Animator[] fences)
    {
        var root = SceneObject.Create("Lever", parent).At(m.World(c, r));
        root.Tag = "lever";
        var col = root.AddBehaviour<BoxCollider>();
        col.Center = new Vector3(0, 0.6f, 0);
        col.Size = new Vector3(0.8f, 1.2f, 0.8f);
        var anim = root.AddBehaviour<Animator>();
        root.AddPart("base", Primitives.Box(new Vector3(0.8f, 0.5f, 0.8f)), MazeLook.LeverBase, new Vector3(0, 0.25f, 0));
        // Tall enough to show over the walls, so a lever can be spotted down the corridors.
        var lever = root.AddPart("lever", Primitives.Box(new Vector3(0.14f, 1.3f, 0.14f)), MazeLook.Metal, new Vector3(0, 1.15f, 0), euler: new Vector3(-35, 0, 0));
        lever.AddPart("knob", Primitives.Sphere(0.24f, 14, 10), MazeLook.LeverKnob, new Vector3(0, 0.7f, 0));
        var toggle = root.AddBehaviour<LeverToggle>();
        toggle.animLever = anim;
        toggle.animFence = fences;
    }

    /// <summary>
    /// Builds a barrier across its corridor. The target is given in cells, X as column and Y as
    /// row, and being floating point it may lie between two cell middles.
    /// </summary>
    static void Boundary(Transform parent, MazeLayout m, int c, int r, Vector2 target, float speed)
    {
        float yaw = RunsAlongZ(m, c, r) ? 0 : 90;
        var root = SceneObject.Create("Red Boundary", parent).At(m.World(c, r), new Vector3(0, yaw, 0));
        root.Tag = "red";
        var body = root.AddBehaviour<Rigidbody>();
        // RedBoundary moves this body itself in the physics step, so forces and gravity must not
        // push it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var col = root.AddBehaviour<BoxCollider>();
        col.IsTrigger = true;
        col.Center = new Vector3(0, 0.8f, 0);
        col.Size = new Vector3(Cell, 1.6f, 0.3f);
        root.AddPart("glow", Primitives.Box(new Vector3(Cell * 0.9f, 1.3f, 0.22f)), MazeLook.RedLine, new Vector3(0, 0.75f, 0)).GetBehaviour<MeshRenderer>()!.CastsShadow = false;
        // Two posts hold the line, so it reads as a gate from any side.
        var post = new Material(Color.FromHex(0x8C1420)) { Name = "red post" };
        // One post near each end of the cell-wide line, at 0.46 of a cell from the middle. They
        // are children of the root, so they slide along with the line.
        foreach (float x in new[] { -Cell * 0.46f, Cell * 0.46f })
            root.AddPart("post", Primitives.Box(new Vector3(0.16f, 1.6f, 0.3f)), post, new Vector3(x, 0.8f, 0));
        root.AddPart("sill", Primitives.Box(new Vector3(Cell, 0.08f, 0.3f)), new Material(Color.FromHex(0xD8283A)) { Emission = 0.5f }, new Vector3(0, 0.04f, 0));
        var red = root.AddBehaviour<RedBoundary>();
        red.targetPos = m.World(target.X, target.Y);
        red.speed = speed;
    }

    static void Pad(Transform parent, Vector3 at)
    {
        var root = SceneObject.Create("Jump Pad", parent).At(at);
        var trigger = root.AddBehaviour<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.5f, 0);
        // The trigger is 0.6 of a cell wide and the plate 0.64 across, so along both axes the
        // trigger stays just within what the player sees.
        trigger.Size = new Vector3(Cell * 0.6f, 1f, Cell * 0.6f);
        var anim = root.AddBehaviour<Animator>();
        root.AddPart("plate", Primitives.Cylinder(Cell * 0.32f, 0.06f, 20), MazeLook.Metal, new Vector3(0, 0.03f, 0));
        // The spring's top throws up like a lever when it goes off.
        root.AddPart("lever", Primitives.Cylinder(Cell * 0.26f, 0.1f, 20), MazeLook.LeverKnob, new Vector3(0, 0.1f, 0));
        root.AddBehaviour<JumpPad>().anim = anim;
    }

    static readonly string[] Emojis = ["?", "!", "zZ", "?!"];

    static AICharacterControl Enemy(Transform parent, MazeLayout m, (int C, int R) cell, float targetDist, int look)
    {
        // Starts slightly above the floor, like the player's starting point, and turned by 180
        // degrees to look toward -z, the direction in which rows grow.
        var root = SceneObject.Create("Enemy", parent).At(m.World(cell.C, cell.R) + new Vector3(0, 0.02f, 0), new Vector3(0, 180, 0));
        root.Tag = "Enemy";
        ThirdPersonCharacter.AddTo(root, CharacterHeight, EnemyRadius);
        MazeFigure.BuildEnemy(root, look);
        var agent = root.AddBehaviour<NavAgent>();
        agent.stoppingDistance = 0.2f;
        agent.radius = EnemyRadius;
        // The character moves the body by the agent's velocity; the agent only plans and follows.
        agent.drivenExternally = true;
        var ai = root.AddBehaviour<AICharacterControl>();
        ai.targetDist = targetDist;
        // The probe sits 0.43 in front of the middle, just beyond the body radius of 0.38, so a
        // ray cast forward from it starts outside the enemy's own body.
        ai.raycastPoint = SceneObject.Create("Probe", root).At(new Vector3(0, 1.0f, EnemyRadius + 0.05f)).Transform;
        var emoji = SceneObject.Create("Emoji", root).At(new Vector3(0, 2.5f, 0));
        var text = emoji.AddBehaviour<WorldText>();
        // The remainder wraps larger look numbers round the four texts: look 5 shows the second
        // one. Look must not be negative.
        text.Text = Emojis[look % Emojis.Length];
        text.Size = 0.7f;
        text.Color = Color.FromHex(0xFFE14D);
        emoji.AddBehaviour<EmojiBubble>();
        emoji.SetActive(false);
        ai.enemyEmojiObj = emoji;
        return ai;
    }
}
