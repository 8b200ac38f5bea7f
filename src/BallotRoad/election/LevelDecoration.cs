/*
 * Builds the visible surroundings of a level out of simple meshes, and the ground platforms the
 * roads are drawn on. LevelSceneBuilder calls BuildWorld once per scene for water, shores and
 * props, then Platform for each ground entry of each play set. Heights hang on WaterLevel,
 * ShoreTop and LevelFrame.GroundTop, so moving one of them shifts the parts stacked on it. Meshes
 * in the static fields are created on first use and shared between props, which vary them by
 * scale, while colours that differ per prop get a material of their own. Content is expected to
 * have passed LevelContentLoader, because names and sizes are not checked again here.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// What surrounds the play: the water below the platforms, the shores the scenery stands on, the scenery itself, and
/// the ground platforms of a set (tagged "Ground" on the ground layer: the only thing a drawing ray can hit).
/// </summary>
public static class LevelDecoration
{
    /// <summary>
    /// Lowest of the three surfaces: water 0.3, shore 1.2, ground 2.25.
    /// </summary>
    public const float WaterLevel = 0.3f;
    /// <summary>
    /// LevelSceneBuilder also stands spectators at this height when they are not on a platform.
    /// </summary>
    public const float ShoreTop = 1.2f;
    /// <summary>The shores begin this far out, clear of the level frame on every side.</summary>
    public const float ShoreInnerX = 10.2f;
    /// <summary>
    /// Lies 3 units past LevelFrame.FarZ, as ShoreNearZ lies 2.2 before NearZ, so platforms inside
    /// the frame do not run into the shores.
    /// </summary>
    public const float ShoreFarZ = 36f;
    public const float ShoreNearZ = -3.2f;
    const float SlabThickness = 0.35f;

    /// <summary>
    /// These meshes are shared by the props that use them, so a prop must change its part's scale
    /// and not the mesh.
    /// </summary>
    static readonly Lazy<Mesh> TrunkMesh = new(() => Primitives.Cylinder(0.26f, 1.8f, 10, 0.2f));
    static readonly Lazy<Mesh> BallMesh = new(() => Primitives.Sphere(1f, 16, 10));
    static readonly Lazy<Mesh> LeafMesh = new(() => MeshBuilders.RoundedBox(new Vector3(0.55f, 0.08f, 2.3f), 0.04f));
    /// <summary>
    /// One unit tall, so a part's y scale is its height and half of that its y position: the
    /// umbrella's pole uses 2.2 and 1.1.
    /// </summary>
    static readonly Lazy<Mesh> PoleMesh = new(() => Primitives.Cylinder(0.07f, 1f, 8));
    static readonly Lazy<Mesh> CanopyMesh = new(() => Primitives.Cone(1.4f, 0.6f, 10));
    static readonly Lazy<Mesh> BoardMesh = new(() => MeshBuilders.RoundedBox(new Vector3(4.4f, 2.2f, 0.25f), 0.15f));
    static readonly Lazy<Mesh> HullMesh = new(() => MeshBuilders.RoundedBox(new Vector3(1.3f, 0.6f, 2.8f), 0.25f));
    static readonly Lazy<Mesh> SailMesh = new(() => MeshBuilders.Wedge(new Vector3(0.06f, 2f, 1.4f)));
    static readonly Lazy<Mesh> FlagMesh = new(() => Primitives.Box(new Vector3(0.04f, 0.55f, 0.9f)));
    static readonly Lazy<Mesh> RailMesh = new(() => Primitives.UnitCube);
    static readonly Lazy<Texture2D> WindowTexture = new(() => Textures.Checker(32, 4, Color.FromHex(0xCFE8FF), Color.FromHex(0xF2F2EE)));

    /// <summary>
    /// Shared like the meshes: changing one of these materials changes each prop that wears it.
    /// </summary>
    static readonly Material Bark = new(Color.FromHex(0x8A5A36)) { Name = "bark" };
    static readonly Material Stone = new(Color.FromHex(0xA7ADB8)) { Name = "stone" };
    static readonly Material DarkMetal = new(Color.FromHex(0x3B4150)) { Name = "dark metal" };
    static readonly Material Glow = new(Color.FromHex(0xFFF1B8)) { Name = "lamp glow", Lit = false, Emission = 0.6f };
    static readonly Material WhitePaint = new(Color.FromHex(0xF7F7FA)) { Name = "white paint" };
    static readonly Color[] BuildingColours = [Color.FromHex(0xF2B880), Color.FromHex(0x9ED2C6), Color.FromHex(0xF4A6A6), Color.FromHex(0xB8B5E8), Color.FromHex(0xF7E08A)];
    static readonly Color[] CanopyColours = [Color.FromHex(0xFF5E7E), Color.FromHex(0x2F7BF0), Color.FromHex(0xFFC83D), Color.FromHex(0x35C46A)];

    /// <summary>Water everywhere below, and low shores on the far side, the near side and left and right of the frame.</summary>
    public static void BuildWorld(Scene scene, LevelTheme theme, LevelContent.DecorationData decoration)
    {
        var world = scene.CreateObject("World");
        world.AddPart("water", SharedMeshes.Plane(220, 220), theme.Water, new Vector3(0, WaterLevel, 20)).GetBehaviour<MeshRenderer>()!.CastsShadow = false;
        // The added 40 is half the shore's depth of 80, which puts its inner edge exactly on
        // ShoreFarZ. The other shores are placed the same way.
        Shore(world, "far shore", new Vector3(0, 0, ShoreFarZ + 40), new Vector2(240, 80), theme);
        Shore(world, "near shore", new Vector3(0, 0, ShoreNearZ - 40), new Vector2(240, 80), theme);
        // Runs from z = -14 to 46, past the inner edges of the near and far shores, so no water
        // shows at the corners.
        Shore(world, "left shore", new Vector3(-ShoreInnerX - 40, 0, 16), new Vector2(80, 60), theme);
        Shore(world, "right shore", new Vector3(ShoreInnerX + 40, 0, 16), new Vector2(80, 60), theme);
        var props = SceneObject.Create("Scenery", world);
        // Counts through the whole list and picks colours in Prop, so inserting a prop can
        // recolour those after it.
        int n = 0;
        foreach (var p in decoration.Props) Prop(props.Transform, p, theme, n++);
    }

    static void Shore(SceneObject world, string name, Vector3 centre, Vector2 size, LevelTheme theme)
    {
        var o = SceneObject.Create(name, world).At(centre);
        // The slab is 0.3 thick, so a centre 0.15 below ShoreTop brings its upper face level with
        // ShoreTop.
        o.AddPart("top", SharedMeshes.Box(new Vector3(size.X, 0.3f, size.Y)), theme.Shore, new Vector3(0, ShoreTop - 0.15f, 0));
        // Works out to a block 1.9 high centred on y = 0, from -0.95 to 0.95. It ends well under
        // the water and reaches 0.05 into the slab above, whose underside is at 0.9.
        o.AddPart("bank", SharedMeshes.Box(new Vector3(size.X - 0.2f, ShoreTop + 0.7f, size.Y - 0.2f)), theme.ShoreSide, new Vector3(0, (ShoreTop - 0.3f - 1f) / 2 + 0.05f, 0));
    }

    /// <summary>Scenery stands on a shore when it is out there, else it floats on the water (boats) or stands on the bed.</summary>
    static float HeightAt(float x, float z) =>
        MathF.Abs(x) >= ShoreInnerX || z >= ShoreFarZ || z <= ShoreNearZ ? ShoreTop : WaterLevel;

    /// <summary>
    /// Places the object at the height of shore or water, turned and scaled as a whole, then adds
    /// parts in its local space. The switch has no default, so an unknown kind yields an object
    /// without parts.
    /// </summary>
    static void Prop(Transform parent, LevelContent.PropData p, LevelTheme theme, int index)
    {
        var o = SceneObject.Create(p.Kind, parent).At(new Vector3(p.X, HeightAt(p.X, p.Z), p.Z), new Vector3(0, p.Yaw, 0), new Vector3(p.Scale));
        var leaf = new Material(theme.Foliage) { Name = "leaves" };
        switch (p.Kind)
        {
            case "tree":
                o.AddPart("trunk", TrunkMesh.Value, Bark, new Vector3(0, 0.9f, 0));
                o.AddPart("crown", BallMesh.Value, leaf, new Vector3(0, 2.3f, 0), new Vector3(1.25f, 1.1f, 1.25f));
                o.AddPart("crown top", BallMesh.Value, leaf, new Vector3(0.15f, 3.2f, -0.1f), new Vector3(0.85f));
                break;
            case "bush":
                o.AddPart("bush", BallMesh.Value, leaf, new Vector3(0, 0.45f, 0), new Vector3(0.75f, 0.6f, 0.75f));
                o.AddPart("bush", BallMesh.Value, leaf, new Vector3(0.6f, 0.35f, 0.2f), new Vector3(0.5f, 0.45f, 0.5f));
                o.AddPart("bush", BallMesh.Value, leaf, new Vector3(-0.5f, 0.35f, -0.2f), new Vector3(0.55f, 0.45f, 0.55f));
                break;
            case "palm":
                // Each trunk piece is 1.8 * 0.85 = 1.53 long but only 1.45 above the last, so they
                // overlap. Growing x offset and tilt bend the palm towards +x, and the scale
                // narrows it from 1 to 0.76.
                for (int k = 0; k < 4; k++)
                    o.AddPart("trunk", TrunkMesh.Value, Bark, new Vector3(k * 0.12f, 0.85f + k * 1.45f, 0), new Vector3(1f - k * 0.08f, 0.85f, 1f - k * 0.08f), new Vector3(0, 0, -4 - k * 3));
                // Sits about where the leaning top piece ends, so it has to move along with the
                // trunk numbers above.
                var top = SceneObject.Create("fronds", o).At(new Vector3(0.55f, 6.1f, 0));
                // The seven fronds are about 51 degrees apart. Turning the 1-unit offset by the
                // same angles as the frond pushes it out along its own length, so its inner end
                // stays near the centre.
                for (int k = 0; k < 7; k++)
                    top.AddPart("frond", LeafMesh.Value, leaf, Vector3.Zero, euler: new Vector3(28, k * 360f / 7, 0))
                        .Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, 1.0f), Rotations.Euler(28, k * 360f / 7, 0));
                break;
            case "building":
            case "tower":
            {
                float h = p.Kind == "tower" ? 11f : 6f;
                var paint = new Material(BuildingColours[index % BuildingColours.Length]) { Name = "wall" };
                // Vertical tiling follows the height, 5 for a tower and about 2.7 for a building,
                // so the taller walls do not stretch the pattern.
                var windows = new Material(Color.White, WindowTexture.Value) { Name = "windows", Tiling = new Vector2(2, h / 2.2f) };
                o.AddPart("block", SharedMeshes.RoundedBox(new Vector3(4.2f, h, 4.2f), 0.2f), paint, new Vector3(0, h / 2, 0));
                // At 4.3 deep against walls of 4.2, this box shows 0.05 proud on two opposite
                // faces; the next one does the same for the other two. Both run from 0.9 above the
                // foot to 0.5 below the top.
                o.AddPart("windows", SharedMeshes.Box(new Vector3(3.4f, h - 1.4f, 4.3f)), windows, new Vector3(0, h / 2 + 0.2f, 0));
                o.AddPart("windows", SharedMeshes.Box(new Vector3(4.3f, h - 1.4f, 3.4f)), windows, new Vector3(0, h / 2 + 0.2f, 0));
                o.AddPart("roof", SharedMeshes.RoundedBox(new Vector3(4.5f, 0.4f, 4.5f), 0.15f), Stone, new Vector3(0, h + 0.2f, 0));
                break;
            }
            case "umbrella":
                o.AddPart("pole", PoleMesh.Value, WhitePaint, new Vector3(0, 1.1f, 0), new Vector3(1, 2.2f, 1));
                o.AddPart("canopy", CanopyMesh.Value, new Material(CanopyColours[index % CanopyColours.Length]) { Name = "canopy" }, new Vector3(0, 2.4f, 0));
                // Takes the next colour, wrapping at the end, so towel and canopy differ: index 3
                // gives canopy 3 and towel 0.
                o.AddPart("towel", Primitives.UnitCube, new Material(CanopyColours[(index + 1) % CanopyColours.Length]) { Name = "towel" },
                    new Vector3(0.9f, 0.03f, 0.4f), new Vector3(0.9f, 0.05f, 1.8f));
                break;
            case "lamp":
                o.AddPart("pole", PoleMesh.Value, DarkMetal, new Vector3(0, 1.6f, 0), new Vector3(1, 3.2f, 1));
                o.AddPart("lamp", BallMesh.Value, Glow, new Vector3(0, 3.3f, 0), new Vector3(0.3f));
                break;
            case "billboard":
            {
                foreach (var x in new[] { -1.6f, 1.6f }) o.AddPart("leg", PoleMesh.Value, DarkMetal, new Vector3(x, 1.3f, 0), new Vector3(1.4f, 2.6f, 1.4f));
                // Odd places in the prop list get the enemy colour, even ones the player's.
                bool red = index % 2 == 1;
                o.AddPart("frame", BoardMesh.Value, new Material(red ? CarModels.EnemyColor : CarModels.PlayerColor) { Name = "board frame" }, new Vector3(0, 3.6f, 0));
                // The front faces -z, towards the level camera when yaw is 0. The board's face is
                // at -0.17, ahead of the frame's -0.125, and the words stand at -0.3 so that the
                // board does not hide them.
                o.AddPart("board", SharedMeshes.Box(new Vector3(4f, 1.8f, 0.3f)), WhitePaint, new Vector3(0, 3.6f, -0.02f));
                var words = WorldText.Create(o.Transform, "words", p.Text ?? "VOTE!", 1.1f, red ? CarModels.EnemyColor : CarModels.PlayerColor);
                words.SceneObject.At(new Vector3(0, 3.6f, -0.3f));
                words.OutlineColor = Color.White;
                break;
            }
            case "flags":
                for (int k = 0; k < 3; k++)
                {
                    var c = k % 2 == 0 ? CarModels.PlayerColor : CarModels.EnemyColor;
                    o.AddPart("pole", PoleMesh.Value, WhitePaint, new Vector3(k * 1.2f - 1.2f, 1.5f, 0), new Vector3(1, 3f, 1));
                    // The flag is 0.9 long and centred at 0.47, so it starts beside the pole and
                    // flies to one side of it.
                    o.AddPart("flag", FlagMesh.Value, new Material(c) { Name = "flag" }, new Vector3(k * 1.2f - 1.2f, 2.7f, 0.47f));
                }
                break;
            case "rock":
                o.AddPart("rock", BallMesh.Value, Stone, new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.6f, 0.9f));
                o.AddPart("rock", BallMesh.Value, Stone, new Vector3(0.7f, 0.2f, 0.4f), new Vector3(0.55f, 0.4f, 0.5f));
                break;
            case "boat":
                o.AddPart("hull", HullMesh.Value, WhitePaint, new Vector3(0, 0.15f, 0));
                // Slightly wider than the hull, 1.34 against 1.3, so the stripe shows on both
                // flanks instead of being buried.
                o.AddPart("stripe", Primitives.UnitCube, new Material(CanopyColours[index % CanopyColours.Length]) { Name = "hull stripe" },
                    new Vector3(0, 0.3f, 0), new Vector3(1.34f, 0.12f, 2.6f));
                o.AddPart("mast", PoleMesh.Value, Bark, new Vector3(0, 1.4f, 0.2f), new Vector3(1, 2.4f, 1));
                o.AddPart("sail", SailMesh.Value, WhitePaint, new Vector3(0, 1.5f, -0.5f));
                break;
        }
    }

    /// <summary>A ground block: a slab in the kind's top with a body beneath, tagged "Ground" on the ground layer.
    /// Bridges are slabs on two piers with rails along their long sides.</summary>
    public static SceneObject Platform(Transform set, LevelContent.PlatformData p, LevelTheme theme, int index)
    {
        // The object stays at y = 0, so part and collider heights below can be written directly
        // from GroundTop and WaterLevel.
        var o = SceneObject.Create($"Ground {index}", set).At(new Vector3(p.X, 0, p.Z), new Vector3(0, p.Yaw, 0));
        o.Tag = "Ground";
        o.Layer = GameLayers.Ground;
        string kind = p.Kind.Length == 0 ? theme.DefaultKind : p.Kind;
        bool bridge = LevelTheme.IsBridge(kind);
        // A bridge ends at 1.65, leaving open space above the water; other blocks go down to -0.1,
        // below the water surface.
        float bottom = bridge ? LevelFrame.GroundTop - 0.6f : WaterLevel - 0.4f;
        var box = o.AddBehaviour<BoxCollider>();
        // The collider spans from bottom to GroundTop, so a drawing ray from above meets it at the
        // visible top face: 2.35 high for a block, 0.6 for a bridge.
        box.Size = new Vector3(p.Width, LevelFrame.GroundTop - bottom, p.Depth);
        box.Center = new Vector3(0, (LevelFrame.GroundTop + bottom) / 2, 0);

        o.AddPart("top", SharedMeshes.RoundedBox(new Vector3(p.Width, SlabThickness, p.Depth), 0.14f), theme.Top(kind, p.Width, p.Depth),
            new Vector3(0, LevelFrame.GroundTop - SlabThickness / 2, 0));
        var side = theme.Side(kind);
        if (!bridge)
        {
            // The extra 0.05 pushes the body into the slab so no seam shows: it runs from -0.1 to
            // 1.95, and the slab's underside is at 1.9.
            float h = LevelFrame.GroundTop - SlabThickness - bottom + 0.05f;
            // Inset 0.08 on each side so the top overhangs. The minimum keeps a very narrow
            // platform from getting a zero or negative size: a width of 0.1 would otherwise give
            // -0.06.
            o.AddPart("body", SharedMeshes.Box(new Vector3(MathF.Max(0.1f, p.Width - 0.16f), h, MathF.Max(0.1f, p.Depth - 0.16f))), side,
                new Vector3(0, bottom + h / 2, 0));
            return o;
        }
        // The bridge runs along its longer side, and a square one along z. From here on, length
        // and width are meant relative to that direction.
        bool alongZ = p.Depth >= p.Width;
        float length = alongZ ? p.Depth : p.Width, width = alongZ ? p.Width : p.Depth;
        o.AddPart("deck", SharedMeshes.Box(new Vector3(p.Width - 0.1f, 0.25f, p.Depth - 0.1f)), side, new Vector3(0, LevelFrame.GroundTop - SlabThickness - 0.12f, 0));
        // Piers stand at 32 percent of the length either side of the middle, so at -3.2 and 3.2 on
        // a bridge 10 long.
        foreach (float f in new[] { -0.32f, 0.32f })
        {
            var at = alongZ ? new Vector3(0, 0, f * length) : new Vector3(f * length, 0, 0);
            float ph = LevelFrame.GroundTop - SlabThickness - WaterLevel;
            // With ph at 1.6 and the centre lowered by 0.2, a pier spans 0.1 to 1.7: its foot is
            // under water and its head inside the deck, which starts near 1.65.
            o.AddPart("pier", SharedMeshes.Box(alongZ ? new Vector3(width * 0.7f, ph, 0.6f) : new Vector3(0.6f, ph, width * 0.7f)), theme.Side("plaza"),
                at + new Vector3(0, WaterLevel + ph / 2 - 0.2f, 0));
        }
        foreach (float s in new[] { -1f, 1f })
        {
            var offset = alongZ ? new Vector3(s * (width / 2 - 0.08f), 0, 0) : new Vector3(0, 0, s * (width / 2 - 0.08f));
            var size = alongZ ? new Vector3(0.12f, 0.12f, length - 0.3f) : new Vector3(length - 0.3f, 0.12f, 0.12f);
            o.AddPart("rail", RailMesh.Value, WhitePaint, offset + new Vector3(0, LevelFrame.GroundTop + 0.45f, 0), size);
            // Counts gaps, not posts, hence the <= in the loop: a length of 10 gives 6 gaps and 7
            // posts. At least two gaps keep a middle post on short bridges and the division below
            // away from zero.
            int posts = Math.Max(2, (int)(length / 1.6f));
            for (int k = 0; k <= posts; k++)
            {
                // Runs from -0.5 to 0.5; the cast prevents integer division. Multiplied by the
                // rail's own length, it puts the first and last posts at the rail's ends.
                float t = -0.5f + (float)k / posts;
                var along = alongZ ? new Vector3(0, 0, t * (length - 0.3f)) : new Vector3(t * (length - 0.3f), 0, 0);
                o.AddPart("post", RailMesh.Value, WhitePaint, offset + along + new Vector3(0, LevelFrame.GroundTop + 0.22f, 0), new Vector3(0.1f, 0.45f, 0.1f));
            }
        }
        return o;
    }
}
