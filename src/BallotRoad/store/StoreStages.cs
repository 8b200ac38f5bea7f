/*
 * Builds the two 3D sets that the store panel and the prize pop-up show through their windows.
 * StoreStage and PrizeStage both start from Stage, which makes the inactive root, backdrop and
 * turntable, then add figures and, for the prize, a gift box and confetti. Both finish with
 * NoShadows, which has to follow the creation of the parts it covers. The returned roots and
 * objects let the caller switch things on. Backdrop textures are drawn once per name and shared
 * through a static dictionary.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Store;

/// <summary>The 3D stages of the store and the prize pop-up: a backdrop, a turntable and one figure per character.</summary>
public static class StoreStages
{
    /// <summary>Turntable top, in stage units; figures stand on it.</summary>
    const float TableTop = 0.32f;

    /// <summary>The store's stage: every character on one turntable, one shown at a time.</summary>
    public static (SceneObject Root, SceneObject?[] Displays) StoreStage(Scene scene, UiRect window)
    {
        var (root, spinner) = Stage(scene, "StoreStage", window, BackdropTexture("store-backdrop", Color.FromHex(0xFFFFFF), Color.FromHex(0x8FC1F4), rays: 0),
            Color.FromHex(0xF4F7FC), Color.FromHex(0x2F7BF0));
        // The array follows the catalog's order, so a character's number is also the index of its
        // display.
        var displays = Figures(spinner, "StoreCharacter");
        // The window runs under the sheet's rounded top; the figure stands a little higher to stay clear of it.
        root.GetBehaviour<CharacterStage>()!.drop = -0.05f;
        NoShadows(root);
        return (root, displays);
    }

    /// <summary>The prize's stage: a closed gift box, every character, and confetti for the claim.</summary>
    public static (SceneObject Root, SceneObject PrizeBox, SceneObject?[] Displays, SceneObject Confetti) PrizeStage(Scene scene, UiRect window)
    {
        // The number of rays should be even: lit and unlit sectors alternate, and an odd count
        // would not close evenly round the circle.
        var (root, spinner) = Stage(scene, "PrizeStage", window, BackdropTexture("prize-backdrop", Color.FromHex(0xFFF3C4), Color.FromHex(0xFF9F1C), rays: 14),
            Color.FromHex(0xFFD54F), Color.FromHex(0xE53935));
        // The box is left active while the figures and confetti start inactive, so it is what the
        // stage shows first.
        var box = GiftBox(spinner);
        var displays = Figures(spinner, "PrizeCharacter");
        // A child of the root, not of the spinner, so the confetti does not turn with the table.
        var confetti = SceneObject.Create("Confetti", root).At(new Vector3(0, -0.4f, -0.6f));
        confetti.SetActive(false);
        var ps = ParticlePresets.Confetti(confetti, 120);
        ps.StartSpeed = new(4.5f, 7f);
        ps.Gravity = new(0, -4f, 0);
        ps.StartSize = new(0.1f, 0.16f);
        NoShadows(root);
        return (root, box, displays, confetti);
    }

    /// <summary>
    /// Nests the root, content, tilt and turntable in that order and returns the turntable as the
    /// parent for whatever should spin. The root is inactive on return, so a stage stays hidden
    /// until it is switched on.
    /// </summary>
    static (SceneObject Root, Transform Spinner) Stage(Scene scene, string name, UiRect window, Texture2D backdrop, Color table, Color rim)
    {
        var root = scene.CreateObject(name);
        root.SetActive(false);
        var stage = root.AddBehaviour<CharacterStage>();
        stage.frame = window;
        // Unlit, so the gradient keeps its own colours whatever the scene's lights do.
        var back = root.AddPart("Backdrop", Primitives.UnitPlane, new Material(Color.White, backdrop) { Lit = false, Name = "backdrop" },
            new Vector3(0, 0, stage.backdropDistance), euler: new Vector3(-90, 0, 0));
        stage.backdrop = back.Transform;
        // Feet at the bottom of the content, its middle (a standing figure's waist) on the stage's centre.
        var content = SceneObject.Create("Content", root).At(new Vector3(0, -stage.contentHeight / 2 + 0.1f, 0));
        // The tilt has an object of its own above the turntable. Were both rotations on one
        // object, setting the spin could overwrite the lean.
        var tilt = SceneObject.Create("Tilt", content).At(Vector3.Zero, new Vector3(-14, 0, 0));
        var spinner = SceneObject.Create("Turntable", tilt);
        stage.spinner = spinner.Transform;
        // Parts are placed by their middles: at half its height the table runs from 0 to TableTop,
        // where the rim and the figures' feet are.
        spinner.AddPart("table", SharedMeshes.Cylinder(1.15f, TableTop, 40), new Material(table) { Emission = 0.15f }, new Vector3(0, TableTop / 2, 0));
        spinner.AddPart("rim", SharedMeshes.Torus(1.15f, 0.07f, 40, 10), new Material(rim) { Emission = 0.1f }, new Vector3(0, TableTop, 0));
        spinner.AddPart("foot", SharedMeshes.Cylinder(1.25f, 0.08f, 40), new Material(rim), new Vector3(0, 0.04f, 0));
        return (root, spinner.Transform);
    }

    /// <summary>
    /// Creates one inactive display per catalog character, all on the same spot, so showing two at
    /// once would make them overlap. The outer object holds the place and the on/off state; its
    /// "Figure" child carries the look and the animator.
    /// </summary>
    static SceneObject?[] Figures(Transform spinner, string prefix)
    {
        var displays = new SceneObject?[CharacterCatalog.Count];
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            var d = SceneObject.Create(prefix + i.ToString(CultureInfo.InvariantCulture), spinner).At(new Vector3(0, TableTop, 0));
            var figure = SceneObject.Create("Figure", d);
            figure.AddBehaviour<LazyFigure>().look = CharacterCatalog.Hero(i);
            figure.AddBehaviour<Animator>().DefaultState = "idle";
            d.SetActive(false);
            displays[i] = d;
        }
        return displays;
    }

    static SceneObject GiftBox(Transform spinner)
    {
        var box = SceneObject.Create("GiftBox", spinner).At(new Vector3(0, TableTop, 0));
        var red = new Material(Color.FromHex(0xE53935)) { Name = "gift" };
        var lid = new Material(Color.FromHex(0xF0504D)) { Name = "lid" };
        var gold = new Material(Color.FromHex(0xFFD54F)) { Name = "ribbon", Emission = 0.2f };
        box.AddPart("body", SharedMeshes.RoundedBox(new Vector3(1.3f, 1.1f, 1.3f), 0.08f), red, new Vector3(0, 0.55f, 0));
        // The lid spans 1.08 to 1.42 and the body ends at 1.1, so they overlap by 0.02 and no gap
        // shows.
        box.AddPart("lid", SharedMeshes.RoundedBox(new Vector3(1.46f, 0.34f, 1.46f), 0.08f), lid, new Vector3(0, 1.25f, 0));
        // The ribbons are slightly larger than the lid, 1.49 against 1.46 across and 1.43 against
        // 1.42 at the top, so their faces do not coincide with its faces and flicker.
        box.AddPart("band_x", Primitives.UnitCube, gold, new Vector3(0, 0.71f, 0), new Vector3(0.3f, 1.44f, 1.49f));
        box.AddPart("band_z", Primitives.UnitCube, gold, new Vector3(0, 0.71f, 0), new Vector3(1.49f, 1.44f, 0.3f));
        box.AddPart("bow_l", SharedMeshes.Torus(0.26f, 0.08f, 20, 8), gold, new Vector3(-0.24f, 1.62f, 0), euler: new Vector3(0, 0, 60));
        box.AddPart("bow_r", SharedMeshes.Torus(0.26f, 0.08f, 20, 8), gold, new Vector3(0.24f, 1.62f, 0), euler: new Vector3(0, 0, -60));
        box.AddPart("knot", SharedMeshes.Sphere(0.13f, 16, 10), gold, new Vector3(0, 1.46f, 0));
        return box;
    }

    /// <summary>
    /// Reaches inactive children too, which matters because the root itself is inactive here.
    /// Renderers added after the call are not covered.
    /// </summary>
    static void NoShadows(SceneObject root)
    {
        // The stage floats far above the level; a blob shadow would land on the road below it.
        foreach (var r in root.GetBehavioursInChildren<MeshRenderer>(includeInactive: true)) r.CastsShadow = false;
    }

    /// <summary>
    /// Keyed by name alone: asking for a known name with other colours or rays returns the texture
    /// drawn first. Each different look needs its own name.
    /// </summary>
    static readonly Dictionary<string, Texture2D> Backdrops = new();

    /// <summary>A soft glow from the middle out to the edge colour, with sun rays when <paramref name="rays"/> is above 0.</summary>
    static Texture2D BackdropTexture(string name, Color centre, Color edge, int rays)
    {
        // Held while drawing as well, so two callers cannot draw the same backdrop twice or change
        // the dictionary together.
        lock (Backdrops)
        {
            if (Backdrops.TryGetValue(name, out var cached)) return cached;
            const int size = 256;
            var t = new Texture2D(size, size) { Name = name, Repeat = false };
            float c = (size - 1) / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x - c) / c, dy = (y - c) / c;
                    // Distance from the middle, scaled to 0..1 and capped. The middle of a side is
                    // at 1 / 1.2 = 0.83, while a corner at 1.41 is capped to 1 and gets the pure
                    // edge colour.
                    float d = MathF.Min(1.2f, MathF.Sqrt(dx * dx + dy * dy)) / 1.2f;
                    // Smoothstep: flat at both ends, so the glow has no visible ring. A d of 0.5
                    // gives 0.5, and 0.83 gives about 0.93.
                    float k = d * d * (3 - 2 * d);
                    var col = Color.Lerp(centre, edge, k);
                    if (rays > 0)
                    {
                        // Turns the angle into a sector number: 14 rays give -7 to 7. Adding 100,
                        // an even number, shifts this above zero without changing which sectors
                        // are even, and seven of them are lit.
                        float a = MathF.Atan2(dy, dx) / MathF.Tau * rays;
                        bool lit = (int)MathF.Floor(a + 100) % 2 == 0;
                        // The ray fades outwards: the blend towards the centre colour is 0.14 at k
                        // = 0.5 and 0 at the corners.
                        if (lit) col = Color.Lerp(col, centre, 0.28f * (1 - k));
                    }
                    t.SetPixel(x, y, col);
                }
            Backdrops[name] = t;
            return t;
        }
    }
}
