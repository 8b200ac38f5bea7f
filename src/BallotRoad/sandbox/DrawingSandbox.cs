/*
 * Assembles a test scene through BuildAt, which the sandbox entries share and differ from only in
 * quality level or in what they add afterwards. Small behaviours then keep it alive: Spin and
 * Orbit move objects, Repeat replays particles, and QualityKeys changes settings on key presses.
 * Two render hooks, registered once per runtime, draw the text corner and a wire frame around the
 * crate. The hooks look up their data anew when they run, so they hold no object of a particular
 * scene.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;
using Raylib = Raylib_cs.Raylib;


namespace BallotRoad.Sandbox;

/// <summary>
/// The renderer on its own: lit toy shapes on a ground with fog and a sky gradient, confetti and a crash going off in
/// turn, a trail circling, blob shadows. Keys 1, 2, 3 switch the quality level, F the camera's fog image effect.
/// The corner shows the level, the frame rate and what the renderer drew.
/// </summary>
public static class DrawingSandbox
{
    /// <summary>
    /// Null leaves the quality level as it is; 0 could not mean that, being a level itself.
    /// </summary>
    [Sandbox("drawing", "lit shapes, fog, sky, shadows, particles and a trail; keys 1/2/3 quality, F fog effect")]
    public static void Build(Scene scene) => BuildAt(scene, null);

    [Sandbox("drawing-low", "the drawing sandbox at the Low quality level")]
    public static void BuildLow(Scene scene) => BuildAt(scene, 0);

    [Sandbox("drawing-high", "the drawing sandbox at the High quality level")]
    public static void BuildHigh(Scene scene) => BuildAt(scene, 2);

    [Sandbox("drawing-fog", "the drawing sandbox with the camera's full-screen fog effect on")]
    public static void BuildFog(Scene scene)
    {
        // Must come first: it creates the camera and its disabled fog effect, which the next lines
        // look up and take to be there.
        BuildAt(scene, 2);
        var fx = scene.Runtime.FindObjectOfType<Platform.Camera>()!.GetBehaviour<FogImageEffect>()!;
        fx.Enabled = true;
    }

    [Sandbox("drawing-crowd", "the drawing sandbox with 300 extra small objects, to see what many draws cost")]
    public static void BuildCrowd(Scene scene)
    {
        BuildAt(scene, null);
        var mesh = Primitives.UnitCube;
        // One material per colour, shared by the blocks. ToArray matters, since the query would
        // otherwise make new materials each time it was enumerated.
        var colours = ParticlePresets.ConfettiColors.Select(c => new Material(c)).ToArray();
        // Twenty blocks to a row, fifteen rows. Block 45 has column 5 and row 2, so it stands at x
        // -3.5, z 3.6.
        for (int i = 0; i < 300; i++)
            Prop(scene, "Block", mesh, colours[i % colours.Length], new Vector3(-7 + (i % 20) * 0.7f, 0.25f, 2 + (i / 20) * 0.8f), scale: new Vector3(0.4f));
    }

    static void BuildAt(Scene scene, int? quality)
    {
        var rt = scene.Runtime;
        // Matches for a non-null value, including 0.
        if (quality is { } q) rt.Quality.SetLevel(q, applyExpensiveChanges: true);
        // Unpaced, so the corner shows what the machine can draw rather than the 60 fps pacing.
        rt.Time.TargetFrameRate = 0;

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Platform.Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0, 8.5f, -13f);
        camObj.Transform.LookAt(new Vector3(0, 0.6f, 5f));
        var cam = camObj.AddBehaviour<Platform.Camera>();
        cam.FieldOfView = 58f;
        cam.ClearColor = Color.FromHex(0x5DB6F2);
        var fog = camObj.AddBehaviour<FogImageEffect>();
        // Added switched off but fully set up, so the F key and BuildFog need only flip Enabled.
        fog.Enabled = false;
        fog.Density = 0.035f;
        fog.StartDistance = 10f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(0.45f, -1f, 0.55f));
        sun.AddBehaviour<Light>();

        var settings = RenderSettings.Of(rt);
        // The far pillars below stand about 29 to 92 units in front of the camera along z, which
        // takes them past the fog's end at 70.
        settings.FogStart = 18f;
        settings.FogEnd = 70f;

        var ground = scene.CreateObject("Ground");
        ground.AddPart("Grass", Primitives.Plane(160, 160),
            new Material(Color.White, Textures.Checker(64, 2, Color.FromHex(0x86D65E), Color.FromHex(0x7ACB53))) { Tiling = new Vector2(20, 20) },
            Vector3.Zero);
        var road = new Material(Color.White, Textures.Stripes(64, 1, Color.FromHex(0xEDEEF3), Color.FromHex(0xD9DCE6), fraction: 0.5f, horizontal: true)) { Tiling = new Vector2(1, 30) };
        // Raised by 0.01, because two planes at the same height would flicker against each other.
        // The goal ring sits at 0.03 for the same reason.
        ground.AddPart("Road", Primitives.Plane(4, 120), road, new Vector3(0, 0.01f, 40));

        var red = new Material(Color.FromHex(0xF0464B));
        var blue = new Material(Color.FromHex(0x3C82F0));
        var yellow = new Material(Color.FromHex(0xFFCC33));
        var purple = new Material(Color.FromHex(0xA86BF0));
        var orange = new Material(Color.FromHex(0xFF8C3A));
        var white = new Material(Color.FromHex(0xF7F7FA));
        var cyan = new Material(Color.FromHex(0x38E1F0)) { Emission = 0.15f };
        var glass = new Material(Color.FromHex(0x9FE8FF, 0.45f));

        Car(scene, "Blue car", blue, new Vector3(-1.1f, 0, 1f));
        Car(scene, "Red car", red, new Vector3(1.4f, 0, 3.5f));

        Prop(scene, "Crate", MeshBuilders.RoundedBox(new Vector3(1.4f, 1.4f, 1.4f), 0.25f), yellow, new Vector3(-4.2f, 0.7f, 3f), new Vector3(0, 20, 0));
        Prop(scene, "Ball", Primitives.Sphere(0.8f, 28, 18), purple, new Vector3(4.3f, 0.8f, 1.5f));
        Prop(scene, "Ring", MeshBuilders.Torus(0.9f, 0.28f), orange, new Vector3(-3.6f, 1.2f, 7.5f), new Vector3(90, 30, 0));
        Prop(scene, "Ramp", MeshBuilders.Wedge(new Vector3(2.4f, 1f, 2.6f)), white, new Vector3(4.2f, 0.5f, 7f), new Vector3(0, -30, 0));
        Prop(scene, "Pillar", Primitives.Cylinder(0.45f, 2.4f), blue, new Vector3(-5.6f, 1.2f, 11f));
        Prop(scene, "Cone", Primitives.Cone(0.6f, 1.4f), orange, new Vector3(2.2f, 0.7f, -1.5f));
        Prop(scene, "Capsule", Primitives.Capsule(0.45f, 1.8f), red, new Vector3(-2.6f, 0.9f, -1.2f));
        Prop(scene, "Glass", MeshBuilders.RoundedBox(new Vector3(1.2f, 1.8f, 1.2f), 0.3f), glass, new Vector3(0.3f, 0.9f, 9.5f));
        var marker = Prop(scene, "Goal", MeshBuilders.Ring(1.6f, 2.1f), new Material(Color.FromHex(0xFFE14D)) { Lit = false }, new Vector3(0, 0.03f, 14f));
        marker.GetBehaviour<MeshRenderer>()!.CastsShadow = false;

        for (int i = 0; i < 3; i++)
        {
            var gem = Prop(scene, "Gem", MeshBuilders.Gem(0.45f, 0.75f), cyan, new Vector3(-1.5f + i * 1.5f, 1.1f, 5.8f));
            // Gives the three gems 90, 110 and 130 degrees per second, so they drift out of step.
            gem.AddBehaviour<Spin>().DegreesPerSecond = 90 + i * 20;
        }

        // Pillars marching into the distance show the fog.
        for (int i = 0; i < 10; i++)
        {
            // The same parity picks colour and side: even pillars are red on the left, odd ones
            // blue on the right, 7 units apart in depth.
            var m = i % 2 == 0 ? red : blue;
            Prop(scene, "Far pillar", MeshBuilders.RoundedBox(new Vector3(1f, 3f, 1f), 0.2f), m, new Vector3(i % 2 == 0 ? -4f : 4f, 1.5f, 16 + i * 7));
        }

        var confetti = scene.CreateObject("Confetti");
        confetti.Transform.Position = new Vector3(-2.5f, 0.2f, 4.5f);
        ParticlePresets.Confetti(confetti);
        confetti.AddBehaviour<Repeat>().Every = 3.2f;

        var crash = scene.CreateObject("Crash");
        crash.Transform.Position = new Vector3(2.8f, 0.6f, 5f);
        ParticlePresets.Crash(crash);
        var cr = crash.AddBehaviour<Repeat>();
        // Different periods and delays keep the three effects from bursting together: the crash
        // fires 0.6, 2.7 and 4.8 s after its start, the confetti at 0, 3.2 and 6.4 s.
        cr.Every = 2.1f; cr.Delay = 0.6f;

        var pickup = scene.CreateObject("Pickup");
        // The position of the middle gem, whose material the burst also borrows.
        pickup.Transform.Position = new Vector3(0, 1.1f, 5.8f);
        ParticlePresets.Pickup(pickup, material: cyan);
        var pr = pickup.AddBehaviour<Repeat>();
        pr.Every = 1.7f; pr.Delay = 0.3f;

        var runner = scene.CreateObject("Runner");
        runner.AddPart("Body", Primitives.Sphere(0.35f), yellow, Vector3.Zero);
        var orbit = runner.AddBehaviour<Orbit>();
        orbit.Centre = new Vector3(0, 0.4f, 2.5f);
        var trail = runner.AddBehaviour<TrailRenderer>();
        trail.Width = 0.45f;
        trail.Lifetime = 0.9f;
        trail.Color = Color.FromHex(0xFFE14D);
        trail.EndColor = Color.FromHex(0xFF5E7E, 0f);
        trail.Alignment = TrailAlignment.Flat;

        scene.CreateObject("Controls").AddBehaviour<QualityKeys>();
        // Add returns false for a runtime already in the set, so building the sandbox again in the
        // same runtime does not register the hooks twice and draw the text over itself.
        if (Hooked.Add(rt))
        {
            rt.RenderHooks.AddScreen(50, Hud);
            // A world hook draws in the same space as the meshes: this frame should sit exactly on the crate.
            rt.RenderHooks.AddWorld(0, (r, _) =>
            {
                // Searched by name on each call, so nothing is drawn when the current scene has no
                // crate. The wire cube takes no rotation: it shares the crate's centre but not its
                // 20 degree turn.
                if (r.FindByName("Crate") is { } crate)
                    Raylib.DrawCubeWires(crate.Transform.Position, 1.6f, 1.6f, 1.6f, new Raylib_cs.Color(255, 255, 255, 255));
            });
        }
    }

    /// <summary>
    /// Static, so it outlives a single scene; it records which runtimes already have the hooks.
    /// </summary>
    static readonly HashSet<GameRuntime> Hooked = new();

    /// <summary>
    /// Returns the object so that callers can add behaviours or change its renderer, as the gems
    /// and the goal do.
    /// </summary>
    static SceneObject Prop(Scene scene, string name, Mesh mesh, Material material, Vector3 at, Vector3? euler = null, Vector3? scale = null)
    {
        var o = scene.CreateObject(name);
        o.At(at, euler, scale);
        var r = o.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh; r.Material = material;
        return o;
    }

    /// <summary>A toy car of rounded parts, the way game models are assembled.</summary>
    static void Car(Scene scene, string name, Material paint, Vector3 at)
    {
        var car = scene.CreateObject(name);
        car.At(at, new Vector3(0, 12, 0));
        var dark = new Material(Color.FromHex(0x2B2F3A));
        var window = new Material(Color.FromHex(0xBFEAFF));
        car.AddPart("Body", MeshBuilders.RoundedBox(new Vector3(1.3f, 0.55f, 2.2f), 0.22f), paint, new Vector3(0, 0.5f, 0));
        car.AddPart("Cabin", MeshBuilders.RoundedBox(new Vector3(1.05f, 0.5f, 1.1f), 0.2f), window, new Vector3(0, 0.95f, -0.15f));
        // Four corners from one mesh recipe; the quarter turn about z brings the mesh's y axis
        // onto x, the direction of the axles.
        foreach (var (x, z) in new[] { (-0.62f, 0.7f), (0.62f, 0.7f), (-0.62f, -0.7f), (0.62f, -0.7f) })
            car.AddPart("Wheel", MeshBuilders.Torus(0.2f, 0.12f, 20, 10), dark, new Vector3(x, 0.3f, z), euler: new Vector3(0, 0, 90));
    }

    static void Hud(GameRuntime rt)
    {
        // Can be null, in which case the second and third lines stay empty and the loop below
        // skips them.
        var s = RenderSettings.Of(rt).LastFrameStats;
        int fps = Raylib.GetFPS();
        string line1 = $"Quality {rt.Quality.Current.Name}  (1/2/3, F fog)";
        string line2 = s == null ? "" : $"{fps} fps  draw {s.DrawMilliseconds:0.0} ms  scene {s.SceneWidth}x{s.SceneHeight}";
        // The smoothing label has three outcomes: FXAA when edge smoothing is on, nothing when
        // drawing offscreen without it, and MSAA otherwise.
        string line3 = s == null ? "" :
            $"{s.MeshesDrawn} meshes {s.DrawCalls} calls {s.Triangles / 1000.0:0.0}k tris  {s.Shadows} shadows  {s.Particles} particles" +
            $"{(s.EdgeSmoothing ? "  FXAA" : s.Offscreen ? "" : "  MSAA")}{(s.DistanceFog ? "  fog" : "")}{(s.FogEffect ? "  fog fx" : "")}";
        // Advances only after a drawn line, so text lines fall at 10, 36 and 62 without gaps.
        int y = 10;
        foreach (var line in new[] { line1, line2, line3 })
        {
            if (line.Length == 0) continue;
            // The dark copy, offset by 2 pixels, has to be drawn before the white one, which would
            // otherwise be covered.
            Raylib.DrawText(line, 12, y + 2, 20, new Raylib_cs.Color(0, 0, 0, 110));
            Raylib.DrawText(line, 10, y, 20, Raylib_cs.Color.White);
            y += 26;
        }
        // Logs once in 120 frames, about every two seconds at 60 fps, to keep the console
        // readable.
        if (rt.Time.FrameCount % 120 == 0 && s != null) Console.WriteLine($"[drawing] {line1} | {line2} | {line3}");
    }

    sealed class Spin : Behaviour
    {
        public float DegreesPerSecond = 90;
        /// <summary>
        /// Scaled by the frame time, so the speed in degrees per second does not depend on the
        /// frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }

    /// <summary>Fires the object's particle systems again and again.</summary>
    sealed class Repeat : Behaviour
    {
        public float Every = 2f, Delay;
        float _next;
        /// <summary>
        /// Delay is read here once, so it must be set before Start runs; Every is read again at
        /// each firing.
        /// </summary>
        protected override void Start() => _next = Time.Time + Delay;
        protected override void Update()
        {
            if (Time.Time < _next) return;
            // Adds to the due time rather than to the current time, so a late frame does not push
            // back later bursts. After a long stall it fires on successive frames until it has
            // caught up.
            _next += Every;
            SceneObject.GetBehaviour<ParticleSystem>()?.Play();
        }
    }

    sealed class Orbit : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 2.2f, DegreesPerSecond = 110;
        protected override void Update()
        {
            // Taken from the clock rather than summed per frame, so no error builds up; 110
            // degrees per second makes a lap of about 3.3 s.
            float a = Time.Time * DegreesPerSecond * MathX.Deg2Rad;
            // The factor 1.5 stretches the circle into an ellipse, 3.3 units to each side in x and
            // 2.2 in z.
            Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius * 1.5f, 0, MathF.Sin(a) * Radius);
        }
    }

    sealed class QualityKeys : Behaviour
    {
        protected override void Update()
        {
            for (int i = 0; i < 3; i++)
                if (Input.GetKeyDown(Key.Digit1 + i)) Runtime.Quality.SetLevel(i, applyExpensiveChanges: true);
            if (Input.GetKeyDown(Key.F) && Runtime.MainCamera?.GetBehaviour<FogImageEffect>() is { } fx) fx.Enabled = !fx.Enabled;
        }
    }
}
