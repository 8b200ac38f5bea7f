/*
 * Holds the fixed looks of the playable characters and their rivals, and turns a look into either
 * a jointed 3D figure or a painted 2D portrait. Callers pick a look by index through Hero or
 * Rival, then hand it to BuildFigure or Portrait. The two renderings share nothing but the look:
 * BuildFigure places scaled meshes on joints through AddHair and AddHeadwear, while Portrait
 * repeats the same features as flat shapes in its own switches, so a change of style has to be
 * made in both. Meshes are created on first use and shared by the figures, and finished portraits
 * stay in a cache.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// Each value is handled twice, in AddHair for the figure and in Portrait for the picture. Neither
/// switch has a default, so a new style missing from one of them draws no hair there and raises no
/// error.
/// </summary>
public enum HairStyle { Short, Long, Bun, Spiky, Bald }
/// <summary>
/// As with hair, AddHeadwear and Portrait each need a case for a new value. None has no case in
/// either, which is how a bare head comes about.
/// </summary>
public enum Headwear { None, Cap, TopHat, Cowboy, Beanie, Headphones, ChefHat, Bow }

/// <summary>How one playable character looks; every model and picture of the character is built from it.</summary>
public sealed record CharacterLook(string Name, Color Shirt, Color Trousers, Color Skin, Color Hair, HairStyle HairStyle,
    Headwear Headwear, Color HatColor, bool Glasses = false, bool Moustache = false);

/// <summary>
/// The playable characters, in the one order shared by the store, both cars and the result figures, and each one's
/// opponent (the enemy car's entry i is the rival of the player's entry i).
/// </summary>
public static class CharacterCatalog
{
    /// <summary>
    /// Static initialisers run in textual order, so these skin tones must stay above Heroes and
    /// Rivals, which read them while being built. Moved below, they would still hold their default
    /// value at that moment.
    /// </summary>
    static readonly Color Fair = new(0.98f, 0.82f, 0.68f), Tan = new(0.86f, 0.64f, 0.46f), Deep = new(0.55f, 0.36f, 0.24f), Light = new(1f, 0.88f, 0.78f);

    /// <summary>
    /// Position is identity here: an index picks the hero and, with the same number, the rival, so
    /// reordering or inserting in one list changes the pairings. Names must differ within the list
    /// because Portrait caches by name. The hat colour is required even with Headwear.None, where
    /// it has no visible effect.
    /// </summary>
    public static IReadOnlyList<CharacterLook> Heroes { get; } =
    [
        new("Max", Color.FromHex(0x2F7BF0), Color.FromHex(0x2B3A55), Fair, Color.FromHex(0x6B3E1E), HairStyle.Short, Headwear.None, Color.White),
        new("Luna", Color.FromHex(0x8E4FE0), Color.FromHex(0x3A2C5A), Light, Color.FromHex(0x1E1A2E), HairStyle.Long, Headwear.Bow, Color.FromHex(0xFF6FA8)),
        new("Ace", Color.FromHex(0xFF8A1E), Color.FromHex(0x33415C), Tan, Color.FromHex(0x3A2412), HairStyle.Short, Headwear.Cap, Color.FromHex(0x1F6FEB)),
        new("Bella", Color.FromHex(0xFF5FA2), Color.FromHex(0x6A2E55), Fair, Color.FromHex(0xF2C24B), HairStyle.Bun, Headwear.None, Color.White),
        new("Doc", Color.FromHex(0xF4F6FA), Color.FromHex(0x4A5568), Light, Color.FromHex(0xC8CCD4), HairStyle.Spiky, Headwear.None, Color.White, Glasses: true),
        new("Rex", Color.FromHex(0x3CB95A), Color.FromHex(0x5A4632), Tan, Color.FromHex(0x7A4B22), HairStyle.Short, Headwear.Cowboy, Color.FromHex(0xA8743A), Moustache: true),
        new("Zoe", Color.FromHex(0x17B8B0), Color.FromHex(0x24334A), Deep, Color.FromHex(0x1B1410), HairStyle.Bun, Headwear.Headphones, Color.FromHex(0xFFD23F)),
        new("King Kev", Color.FromHex(0xF2B51E), Color.FromHex(0x5B2A86), Fair, Color.FromHex(0x4A2A12), HairStyle.Short, Headwear.TopHat, Color.FromHex(0x22222A), Moustache: true),
    ];

    /// <summary>
    /// Must hold at least as many entries as Heroes, since Rival folds its index by the hero count;
    /// a shorter list would throw for the last indices, and extra entries would never be reached
    /// through Rival.
    /// </summary>
    public static IReadOnlyList<CharacterLook> Rivals { get; } =
    [
        new("Boss Bruno", Color.FromHex(0xE23B3B), Color.FromHex(0x3B2020), Tan, Color.FromHex(0x2A1A10), HairStyle.Bald, Headwear.TopHat, Color.FromHex(0x1D1D22), Moustache: true),
        new("Vera Vex", Color.FromHex(0xD7263D), Color.FromHex(0x2E1A24), Fair, Color.FromHex(0x111111), HairStyle.Long, Headwear.None, Color.White, Glasses: true),
        new("Duke", Color.FromHex(0xF25C3B), Color.FromHex(0x3D2A22), Light, Color.FromHex(0xB8860B), HairStyle.Spiky, Headwear.Cap, Color.FromHex(0xB31B1B)),
        new("Madame Mo", Color.FromHex(0xC2185B), Color.FromHex(0x3A1330), Deep, Color.FromHex(0x2B1B12), HairStyle.Bun, Headwear.Bow, Color.FromHex(0xFFB300)),
        new("Baron", Color.FromHex(0xB71C1C), Color.FromHex(0x2B2B2B), Fair, Color.FromHex(0x9E9E9E), HairStyle.Short, Headwear.TopHat, Color.FromHex(0x8B0000), Glasses: true, Moustache: true),
        new("Sly Sam", Color.FromHex(0xEF4444), Color.FromHex(0x4A3728), Tan, Color.FromHex(0x3B2A1A), HairStyle.Short, Headwear.Beanie, Color.FromHex(0x2E2E38)),
        new("Rosa Rouge", Color.FromHex(0xFF3D57), Color.FromHex(0x2C1A2E), Light, Color.FromHex(0xC0392B), HairStyle.Long, Headwear.None, Color.White),
        new("Chef Chad", Color.FromHex(0xE53935), Color.FromHex(0x333333), Fair, Color.FromHex(0x5D4037), HairStyle.Short, Headwear.ChefHat, Color.White, Moustache: true),
    ];

    /// <summary>
    /// Taken from Heroes alone, yet it serves as the range for both lists because they are kept the
    /// same length.
    /// </summary>
    public static int Count => Heroes.Count;

    /// <summary>
    /// Takes any int, including negative ones and ones past the end, so a caller can step forward
    /// or back through the characters without checking bounds.
    /// </summary>
    public static CharacterLook Hero(int index) => Heroes[Fold(index)];
    public static CharacterLook Rival(int index) => Rivals[Fold(index)];
    /// <summary>
    /// The remainder in C# keeps the sign of the left operand, so a single % would leave negative
    /// indices negative. Adding the count and taking the remainder again brings them into range:
    /// with 8 heroes, 8 gives 0, and -1 gives (-1 + 8) % 8 = 7.
    /// </summary>
    static int Fold(int i) => ((i % Heroes.Count) + Heroes.Count) % Heroes.Count;

    // Figures stand small on screen and many share a frame, so their meshes are kept coarse; the head stays round.
    static readonly Lazy<Mesh> Torso = new(() => Primitives.Capsule(0.27f, 0.78f, 14, 4));
    /// <summary>
    /// Torso, pelvis and limb capsules are made at their final size and added without a scale,
    /// unlike the unit shapes further down.
    /// </summary>
    static readonly Lazy<Mesh> Pelvis = new(() => Primitives.Capsule(0.22f, 0.5f, 10, 3));
    static readonly Lazy<Mesh> Arm = new(() => Primitives.Capsule(0.09f, 0.62f, 8, 3));
    static readonly Lazy<Mesh> Leg = new(() => Primitives.Capsule(0.11f, 0.86f, 8, 3));
    /// <summary>
    /// Made with radius 1, so the scale given to AddPart is the final radius on each axis. The same
    /// holds for Ball, which has fewer segments and serves for small parts, hair and hats.
    /// </summary>
    static readonly Lazy<Mesh> HeadBall = new(() => Primitives.Sphere(1f, 16, 12));
    static readonly Lazy<Mesh> Ball = new(() => Primitives.Sphere(1f, 10, 7));
    static readonly Lazy<Mesh> Disc = new(() => Primitives.Cylinder(1f, 1f, 16));
    static readonly Lazy<Mesh> ConeMesh = new(() => Primitives.Cone(1f, 1f, 10));
    static readonly Lazy<Mesh> RingMesh = new(() => MeshBuilders.Torus(1f, 0.16f, 14, 6));
    /// <summary>
    /// A box one unit wide rather than one of radius 1, so its scale gives full width, height and
    /// depth, where a Ball's scale gives half of each.
    /// </summary>
    static readonly Lazy<Mesh> Rounded = new(() => MeshBuilders.RoundedBox(Vector3.One, 0.2f));

    /// <summary>
    /// A chunky toy figure jointed like the animation rig expects ("hips", "body", "head", "armL", "armR", "legL", "legR"),
    /// feet at the origin, facing +z, about two units tall, with its hair, hat and face details.
    /// </summary>
    public static SceneObject BuildFigure(SceneObject root, CharacterLook look)
    {
        // Materials are created anew for each figure while the meshes are shared, so recolouring
        // one figure's shirt leaves the others as they are.
        var shirt = new Material(look.Shirt) { Name = "shirt" };
        var trousers = new Material(look.Trousers) { Name = "trousers" };
        var skin = new Material(look.Skin) { Name = "skin" };
        var ink = new Material(new Color(0.08f, 0.08f, 0.1f)) { Name = "ink" };
        var shoe = new Material(new Color(0.15f, 0.15f, 0.18f)) { Name = "shoe" };

        // Body and legs hang from the hips, and head and arms from the body, so moving a joint
        // carries all that is below it. Offsets are relative to the parent: the head joint ends up
        // at 0.9 + 0.06 + 0.7 = 1.66 above the root.
        var hips = Joint(root, "hips", new Vector3(0, 0.9f, 0));
        // The capsule stands upright by default, as the limbs show; a quarter turn about z lays it
        // across the body from hip to hip.
        hips.AddPart("hips_mesh", Pelvis.Value, trousers, Vector3.Zero, euler: new Vector3(0, 0, 90));
        foreach (var (name, x) in new[] { ("legL", -0.13f), ("legR", 0.13f) })
        {
            // The joint sits at the top of the leg and the mesh is offset downwards, so turning
            // the joint swings the leg from the hip instead of spinning it about its middle. The
            // foot centre lands at 0.9 - 0.05 - 0.84 = 0.01, just above the root's origin.
            var leg = Joint(hips, name, new Vector3(x, -0.05f, 0));
            leg.AddPart(name + "_mesh", Leg.Value, trousers, new Vector3(0, -0.42f, 0));
            leg.AddPart(name + "_foot", Ball.Value, shoe, new Vector3(0, -0.84f, 0.06f), new Vector3(0.13f, 0.08f, 0.19f));
        }
        var body = Joint(hips, "body", new Vector3(0, 0.06f, 0));
        body.AddPart("body_mesh", Torso.Value, shirt, new Vector3(0, 0.34f, 0));
        var head = Joint(body, "head", new Vector3(0, 0.7f, 0));
        head.AddPart("head_mesh", HeadBall.Value, skin, new Vector3(0, 0.27f, 0), new Vector3(0.29f));
        // The eye centre lies about 0.277 from the centre of the head, whose radius is 0.29, so
        // the eye is partly sunk and only its front shows. Changing the head's scale means moving
        // the eyes, nose, glasses and moustache too.
        head.AddPart("eyeL", Ball.Value, ink, new Vector3(-0.1f, 0.31f, 0.255f), new Vector3(0.04f, 0.05f, 0.03f));
        head.AddPart("eyeR", Ball.Value, ink, new Vector3(0.1f, 0.31f, 0.255f), new Vector3(0.04f, 0.05f, 0.03f));
        head.AddPart("nose", Ball.Value, skin, new Vector3(0, 0.24f, 0.29f), new Vector3(0.05f));
        foreach (var (name, x) in new[] { ("armL", -0.34f), ("armR", 0.34f) })
        {
            // Same scheme as the legs, but parented to the body so the arms follow the torso. The
            // joint is the shoulder, with sleeve and hand hanging below it.
            var arm = Joint(body, name, new Vector3(x, 0.6f, 0));
            arm.AddPart(name + "_mesh", Arm.Value, shirt, new Vector3(0, -0.28f, 0));
            arm.AddPart(name + "_hand", Ball.Value, skin, new Vector3(0, -0.6f, 0), new Vector3(0.1f));
        }
        AddHair(head, look);
        AddHeadwear(head, look);
        if (look.Glasses)
        {
            var frame = new Material(new Color(0.1f, 0.1f, 0.12f)) { Name = "glasses" };
            foreach (var x in new[] { -0.1f, 0.1f })
                head.AddPart("glass", RingMesh.Value, frame, new Vector3(x, 0.31f, 0.27f), new Vector3(0.075f), new Vector3(90, 0, 0));
        }
        // Uses the hair colour, so that colour matters even for a bald look: Boss Bruno shows it
        // only here.
        if (look.Moustache)
            head.AddPart("moustache", Ball.Value, new Material(look.Hair), new Vector3(0, 0.19f, 0.27f), new Vector3(0.12f, 0.035f, 0.04f));
        // This is the object passed in, now filled with joints. Nothing already under it is
        // removed, so a second call on the same root adds a second figure.
        return root;
    }

    static void AddHair(SceneObject head, CharacterLook look)
    {
        var hair = new Material(look.Hair) { Name = "hair" };
        switch (look.HairStyle)
        {
            case HairStyle.Short:
                // The ball is centred 0.09 above and 0.03 behind the head's centre, so it covers
                // the crown and back and leaves the lower face clear.
                head.AddPart("hair", Ball.Value, hair, new Vector3(0, 0.36f, -0.03f), new Vector3(0.3f, 0.24f, 0.3f));
                break;
            case HairStyle.Long:
                head.AddPart("hair", Ball.Value, hair, new Vector3(0, 0.35f, -0.04f), new Vector3(0.31f, 0.26f, 0.31f));
                // The slab spans heights -0.13 to 0.37 on the head joint, while the head ball ends
                // at -0.02, so the hair falls below the head at the back.
                head.AddPart("hair_back", Rounded.Value, hair, new Vector3(0, 0.12f, -0.14f), new Vector3(0.56f, 0.5f, 0.22f));
                break;
            case HairStyle.Bun:
                head.AddPart("hair", Ball.Value, hair, new Vector3(0, 0.36f, -0.03f), new Vector3(0.3f, 0.24f, 0.3f));
                head.AddPart("bun", Ball.Value, hair, new Vector3(0, 0.58f, -0.08f), new Vector3(0.13f));
                break;
            case HairStyle.Spiky:
                head.AddPart("hair", Ball.Value, hair, new Vector3(0, 0.36f, -0.03f), new Vector3(0.3f, 0.22f, 0.3f));
                for (int i = 0; i < 5; i++)
                {
                    // Fans five spikes over the crown at -50, -25, 0, 25 and 50 degrees. The angle
                    // sets the sideways offset, and 0.6 of it with the sign reversed sets the
                    // roll: -50 gives x of about -0.12 and a roll of 30.
                    float a = -50 + i * 25;
                    head.AddPart("spike", ConeMesh.Value, hair, new Vector3(MathF.Sin(a * MathX.Deg2Rad) * 0.16f, 0.55f, -0.02f), new Vector3(0.07f, 0.18f, 0.07f), new Vector3(0, 0, -a * 0.6f));
                }
                break;
            case HairStyle.Bald:
                break;
        }
    }

    static void AddHeadwear(SceneObject head, CharacterLook look)
    {
        var hat = new Material(look.HatColor) { Name = "hat" };
        switch (look.Headwear)
        {
            case Headwear.Cap:
                // Slightly larger than the short hair so that the hair does not poke through:
                // radius 0.31 against 0.3, and a top at 0.42 + 0.2 = 0.62 against 0.60.
                head.AddPart("cap", Ball.Value, hat, new Vector3(0, 0.42f, 0), new Vector3(0.31f, 0.2f, 0.31f));
                head.AddPart("cap_peak", Disc.Value, hat, new Vector3(0, 0.42f, 0.24f), new Vector3(0.2f, 0.03f, 0.16f));
                break;
            case Headwear.TopHat:
                head.AddPart("hat_brim", Disc.Value, hat, new Vector3(0, 0.5f, 0), new Vector3(0.36f, 0.03f, 0.36f));
                head.AddPart("hat_top", Disc.Value, hat, new Vector3(0, 0.7f, 0), new Vector3(0.22f, 0.4f, 0.22f));
                // The band keeps its own red whatever the hat colour, and its radius of 0.225
                // against the crown's 0.22 lets it show outside the crown. Portrait repeats the
                // same red.
                head.AddPart("hat_band", Disc.Value, new Material(Color.FromHex(0xE23B3B)), new Vector3(0, 0.56f, 0), new Vector3(0.225f, 0.06f, 0.225f));
                break;
            case Headwear.Cowboy:
                head.AddPart("hat_brim", Disc.Value, hat, new Vector3(0, 0.47f, 0), new Vector3(0.5f, 0.03f, 0.5f));
                head.AddPart("hat_top", Ball.Value, hat, new Vector3(0, 0.56f, 0), new Vector3(0.24f, 0.18f, 0.24f));
                break;
            case Headwear.Beanie:
                head.AddPart("beanie", Ball.Value, hat, new Vector3(0, 0.4f, 0), new Vector3(0.31f, 0.27f, 0.31f));
                // The pompom is centred at 0.67, exactly the top of the beanie (0.4 + 0.27), so
                // half of it stands out.
                head.AddPart("pompom", Ball.Value, new Material(Color.White), new Vector3(0, 0.67f, 0), new Vector3(0.07f));
                break;
            case Headwear.Headphones:
                head.AddPart("band", RingMesh.Value, hat, new Vector3(0, 0.3f, 0), new Vector3(0.31f), new Vector3(0, 0, 0));
                // The cups are discs turned about z so that their flat faces point sideways,
                // against the ears.
                foreach (var x in new[] { -0.3f, 0.3f })
                    head.AddPart("cup", Disc.Value, hat, new Vector3(x, 0.27f, 0), new Vector3(0.1f, 0.06f, 0.1f), new Vector3(0, 0, 90));
                break;
            case Headwear.ChefHat:
                head.AddPart("chef_band", Disc.Value, hat, new Vector3(0, 0.5f, 0), new Vector3(0.25f, 0.1f, 0.25f));
                head.AddPart("chef_puff", Ball.Value, hat, new Vector3(0, 0.68f, 0), new Vector3(0.3f, 0.2f, 0.3f));
                break;
            case Headwear.Bow:
                head.AddPart("bow_l", Ball.Value, hat, new Vector3(-0.09f, 0.55f, 0.05f), new Vector3(0.09f, 0.06f, 0.05f));
                head.AddPart("bow_r", Ball.Value, hat, new Vector3(0.09f, 0.55f, 0.05f), new Vector3(0.09f, 0.06f, 0.05f));
                head.AddPart("bow_knot", Ball.Value, hat, new Vector3(0, 0.55f, 0.06f), new Vector3(0.04f));
                break;
        }
    }

    static SceneObject Joint(SceneObject parent, string name, Vector3 at) => SceneObject.Create(name, parent).At(at);

    /// <summary>
    /// Keyed by name and the rival flag, because the flag changes the background. Colours and
    /// styles are not in the key, so a look with a name already seen gets the picture painted
    /// first. Entries are not removed, and callers share the same texture object.
    /// </summary>
    static readonly Dictionary<(string, bool), Texture2D> PortraitCache = new();

    /// <summary>A round picture of the character's head and shoulders, for store tiles and HUD faces.</summary>
    public static Texture2D Portrait(CharacterLook look, bool rival = false)
    {
        // The lock covers lookup, painting and storing, so two threads asking for the same
        // portrait get one texture painted once. The cost is that a first request for one
        // character also holds up requests for others.
        lock (PortraitCache)
        {
            if (PortraitCache.TryGetValue((look.Name, rival), out var cached)) return cached;
            var p = new SdfPainter(256, 256);
            var bg = rival ? Color.FromHex(0xFFD9D9) : Color.FromHex(0xD9E8FF);
            // Shapes are placed in coordinates centred on the picture with y upwards, the disc
            // nearly reaching the edge at 1. Later fills cover earlier ones, so the order below is
            // the layering: background, shirt, back hair, face, hair, hat, features.
            p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.98f), bg);
            // The shoulders are the top of a large circle centred below the picture. Subtracting
            // the negated background disc takes away what lies outside that disc, so the shirt
            // keeps to the round outline.
            p.Fill(q => Sdf.Subtract(Sdf.Circle(q, new Vector2(0, -1.25f), 0.85f), -Sdf.Circle(q, Vector2.Zero, 0.98f)), look.Shirt);
            // Long hair needs this extra layer before the face: the face then covers its middle
            // and leaves hair showing at the sides. The fringe comes later, in the switch.
            if (look.HairStyle == HairStyle.Long) p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.0f), new Vector2(0.5f, 0.42f), 0.25f), look.Hair);
            p.Fill(q => Sdf.Circle(q, new Vector2(0, 0.12f), 0.46f), look.Skin);
            var hairTop = new Vector2(0, 0.34f);
            switch (look.HairStyle)
            {
                case HairStyle.Short:
                case HairStyle.Long:
                    // The second distance, -(q.Y - 0.3), is negative above y = 0.3, so the
                    // intersection keeps only the top of the circle as a hairline. That circle
                    // tops out at 0.65 and the face at 0.58, which leaves a rim of hair above the
                    // head.
                    p.Fill(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(0, 0.16f), 0.49f), -(q.Y - 0.3f)), look.Hair); break;
                case HairStyle.Bun:
                    p.Fill(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(0, 0.16f), 0.49f), -(q.Y - 0.3f)), look.Hair);
                    p.Fill(q => Sdf.Circle(q, new Vector2(0, 0.7f), 0.17f), look.Hair); break;
                case HairStyle.Spiky:
                    p.Fill(q => Sdf.Polygon(q, [new(-0.45f, 0.3f), new(-0.35f, 0.72f), new(-0.18f, 0.48f), new(0, 0.8f), new(0.18f, 0.48f), new(0.35f, 0.72f), new(0.45f, 0.3f)]), look.Hair); break;
            }
            switch (look.Headwear)
            {
                case Headwear.Cap:
                    // Cut off at 0.36 rather than at the hairline's 0.3, so a strip of hair stays
                    // visible under the cap. Its top at 0.68 covers the rounded hair, which ends
                    // at 0.65.
                    p.Fill(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(0, 0.2f), 0.48f), -(q.Y - 0.36f)), look.HatColor);
                    p.Fill(q => Sdf.RoundBox(q, new Vector2(0.22f, 0.37f), new Vector2(0.3f, 0.05f), 0.05f), look.HatColor); break;
                case Headwear.TopHat:
                    p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.5f), new Vector2(0.5f, 0.05f), 0.03f), look.HatColor);
                    p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.75f), new Vector2(0.3f, 0.24f), 0.04f), look.HatColor);
                    p.Fill(q => Sdf.Box(q, new Vector2(0, 0.6f), new Vector2(0.3f, 0.05f)), Color.FromHex(0xE23B3B)); break;
                case Headwear.Cowboy:
                    p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.48f), new Vector2(0.66f, 0.06f), 0.05f), look.HatColor);
                    p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.64f), new Vector2(0.32f, 0.18f), 0.12f), look.HatColor); break;
                case Headwear.Beanie:
                    p.Fill(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(0, 0.2f), 0.5f), -(q.Y - 0.3f)), look.HatColor);
                    p.Fill(q => Sdf.Circle(q, new Vector2(0, 0.74f), 0.1f), Color.White); break;
                case Headwear.Headphones:
                    p.Fill(q => Sdf.Arc(q, new Vector2(0, 0.14f), 0.52f, 0.08f, 90, 80), look.HatColor);
                    p.Fill(q => Sdf.RoundBox(q, new Vector2(-0.5f, 0.1f), new Vector2(0.08f, 0.15f), 0.06f), look.HatColor);
                    p.Fill(q => Sdf.RoundBox(q, new Vector2(0.5f, 0.1f), new Vector2(0.08f, 0.15f), 0.06f), look.HatColor); break;
                case Headwear.ChefHat:
                    p.Fill(q => Sdf.Box(q, new Vector2(0, 0.5f), new Vector2(0.34f, 0.1f)), look.HatColor);
                    p.Fill(q => Sdf.Union(Sdf.Circle(q, new Vector2(-0.2f, 0.72f), 0.2f), Sdf.Union(Sdf.Circle(q, new Vector2(0.2f, 0.72f), 0.2f), Sdf.Circle(q, new Vector2(0, 0.82f), 0.22f))), look.HatColor); break;
                case Headwear.Bow:
                    p.Fill(q => Sdf.Polygon(q, [new(0, 0.55f), new(-0.3f, 0.72f), new(-0.3f, 0.4f)]), look.HatColor);
                    p.Fill(q => Sdf.Polygon(q, [new(0, 0.55f), new(0.3f, 0.4f), new(0.3f, 0.72f)]), look.HatColor);
                    p.Fill(q => Sdf.Circle(q, new Vector2(0, 0.55f), 0.07f), look.HatColor); break;
            }
            // Eyes, mouth, glasses and moustache are painted after hair and hat so that neither
            // can hide them.
            var ink = new Color(0.1f, 0.1f, 0.12f);
            p.Fill(q => Sdf.Circle(q, new Vector2(-0.16f, 0.14f), 0.06f), ink);
            p.Fill(q => Sdf.Circle(q, new Vector2(0.16f, 0.14f), 0.06f), ink);
            p.Fill(q => Sdf.Arc(q, new Vector2(0, 0.0f), 0.16f, 0.05f, -90, 55), ink);
            if (look.Glasses)
            {
                // The rings share their centres with the eyes, so moving an eye means moving its
                // ring as well.
                p.Fill(q => Sdf.Ring(q, new Vector2(-0.16f, 0.14f), 0.12f, 0.035f), ink);
                p.Fill(q => Sdf.Ring(q, new Vector2(0.16f, 0.14f), 0.12f, 0.035f), ink);
            }
            if (look.Moustache) p.Fill(q => Sdf.RoundBox(q, new Vector2(0, -0.04f), new Vector2(0.17f, 0.04f), 0.04f), look.Hair);
            var tex = p.ToTexture($"portrait-{look.Name}");
            // Stored only once painting and conversion have succeeded; if either throws, nothing
            // is cached and the next call tries again.
            PortraitCache[(look.Name, rival)] = tex;
            return tex;
        }
    }
}
