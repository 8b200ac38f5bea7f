/*
 * Builds one scene in a single pass and leaves a small behaviour, Show, to keep it moving. Most
 * figures are given a state once while the scene is built and are then left to their Animator. The
 * walker, the spectator and the four props are handed to Show through its public fields, and its
 * Update feeds them from the scene clock. Those fields must all be filled before the first Update,
 * which uses them without null checks.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// The animation facility on its own: rows of figures, each playing one state (the seven result dances, the frustrated
/// loser, the idles, driving, hanging, a walk whose pace swells and fades, a spectator fired with random reactions),
/// and in front of them a cage door, a lever, a fence and a settings panel going through their states.
/// </summary>
public static class AnimationSandbox
{
    /// <summary>
    /// The order matters, because the index decides the place in the grid: "hanging_idle" is number
    /// 10, so it lands in row 2, column 2, the spot that is raised and given a bar. The names
    /// "crowd" and "locomotion" are matched in Build to fill Show's fields, so dropping either
    /// would leave a null there.
    /// </summary>
    static readonly string[] Figures =
    [
        "dance_1", "dance_2", "dance_3", "dance_4",
        "dance_5", "dance_6", "dance_7", "frustrated_1",
        "idle", "idle_look", "hanging_idle", "locomotion",
        "idle_drive", "bend_left", "bend_right", "crowd",
    ];

    /// <summary>
    /// Eight colours for sixteen figures: the index wraps, so figure 8 wears blue again, like
    /// figure 0.
    /// </summary>
    static readonly Color[] Shirts =
    [
        Color.Blue, Color.Red, Color.Yellow, Color.Green, new(0.6f, 0.3f, 0.85f), new(1f, 0.55f, 0.2f), new(0.2f, 0.75f, 0.8f), Color.Gray,
    ];

    [Sandbox("animation", "Figures playing every kind of animation state, and a door, lever, fence and panel")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 7f, -10f));
        cam.Transform.LookAt(new Vector3(0, 0.6f, 3.8f));
        cam.AddBehaviour<Camera>();

        var ground = scene.CreateObject("Ground");
        var gr = ground.AddBehaviour<MeshRenderer>();
        gr.Mesh = Primitives.Plane(30, 30);
        gr.Material = new Material(new Color(0.55f, 0.8f, 0.5f)) { Name = "Grass" };

        // Created before the figures and props so that each can be stored in its field as soon as
        // it has an Animator.
        var show = scene.CreateObject("Show").AddBehaviour<Show>();
        for (int i = 0; i < Figures.Length; i++)
        {
            int col = i % 4, row = i / 4;
            // Four to a row, centred on x = 0: columns stand at -2.55, -0.85, 0.85 and 2.55, rows
            // at z 3, 5.6, 8.2 and 10.8. The hanging figure is lifted by 1.2 to reach its bar at x
            // 0.85, z 8.2; move one and the other must follow.
            var fig = scene.CreateObject(Figures[i]).At(new Vector3((col - 1.5f) * 1.7f, row == 2 && col == 2 ? 1.2f : 0, 3 + row * 2.6f),
                new Vector3(0, 180, 0), new Vector3(0.8f));
            FigureModel.Build(fig, Shirts[i % Shirts.Length]);
            var anim = fig.AddBehaviour<Animator>();
            // The crowd and walking figures get a default state instead of a Play call, since Show
            // drives them afterwards by trigger and by float.
            switch (Figures[i])
            {
                case "crowd": anim.DefaultState = "idle"; show.Crowd = anim; break;
                case "locomotion": anim.DefaultState = "locomotion"; show.Walker = anim; break;
                default: anim.Play(Figures[i]); break;
            }
        }
        // A bar for the hanging figure to hold.
        scene.CreateObject("Bar").AddPart("bar", Primitives.UnitCylinder, new Material(Color.Gray),
            new Vector3(0.85f, 2.95f, 8.2f), new Vector3(0.08f, 1.4f, 0.08f), new Vector3(0, 0, 90));

        var metal = new Material(new Color(0.35f, 0.37f, 0.42f)) { Name = "Metal" };
        var wood = new Material(new Color(0.6f, 0.4f, 0.22f)) { Name = "Wood" };

        var cage = scene.CreateObject("Cage").At(new Vector3(-2.7f, 0, -0.5f), new Vector3(0, 180, 0), new Vector3(0.8f));
        foreach (var x in new[] { -0.75f, 0.75f })
            cage.AddPart("post", Primitives.UnitCube, metal, new Vector3(x, 1, 0), new Vector3(0.12f, 2, 0.12f));
        cage.AddPart("lintel", Primitives.UnitCube, metal, new Vector3(0, 2.05f, 0), new Vector3(1.62f, 0.12f, 0.12f));
        // The door is a child of its own, so it can move while the posts and lintel stay; the
        // Animator sits on the cage above it.
        var door = SceneObject.Create("door", cage).At(new Vector3(0, 0, 0));
        for (int b = 0; b < 5; b++)
            door.AddPart("bar", Primitives.UnitCylinder, metal, new Vector3(-0.56f + b * 0.28f, 1, 0), new Vector3(0.06f, 1.95f, 0.06f));
        door.AddPart("rail", Primitives.UnitCube, metal, new Vector3(0, 1, 0), new Vector3(1.3f, 0.08f, 0.05f));
        show.Door = cage.AddBehaviour<Animator>();

        var leverBase = scene.CreateObject("LeverBase").At(new Vector3(-0.9f, 0, -0.5f), new Vector3(0, 180, 0));
        leverBase.AddPart("base", Primitives.UnitCube, metal, new Vector3(0, 0.15f, 0), new Vector3(0.6f, 0.3f, 0.4f));
        // The pivot lies on top of the base (0.15 + 0.3 / 2 = 0.3) and the stick's centre is half
        // its length above that, so turning this object swings the lever about its foot.
        var lever = SceneObject.Create("lever", leverBase).At(new Vector3(0, 0.3f, 0), new Vector3(-35, 0, 0));
        lever.AddPart("stick", Primitives.UnitCylinder, metal, new Vector3(0, 0.45f, 0), new Vector3(0.07f, 0.9f, 0.07f));
        lever.AddPart("knob", Primitives.UnitSphere, new Material(Color.Red), new Vector3(0, 0.92f, 0), new Vector3(0.2f));
        show.Lever = leverBase.AddBehaviour<Animator>();

        var fence = scene.CreateObject("Fence").At(new Vector3(0.9f, 0, -0.5f), new Vector3(0, 180, 0), new Vector3(0.8f));
        for (int p = 0; p < 4; p++)
            fence.AddPart("plank", Primitives.UnitCube, wood, new Vector3(-0.6f + p * 0.4f, 0.6f, 0), new Vector3(0.25f, 1.2f, 0.08f));
        fence.AddPart("rail", Primitives.UnitCube, wood, new Vector3(0, 0.8f, 0.06f), new Vector3(1.5f, 0.12f, 0.05f));
        show.Fence = fence.AddBehaviour<Animator>();
        // Starts the fence in the state opposite to the one Show plays first, so the first switch
        // is a visible change.
        show.Fence.DefaultState = "fence_open";

        var panel = scene.CreateObject("SettingsPanel").At(new Vector3(2.7f, 1.2f, -0.5f), new Vector3(-20, 180, 0), new Vector3(0.8f));
        panel.AddPart("board", Primitives.UnitCube, new Material(Color.White), Vector3.Zero, new Vector3(1.4f, 1.8f, 0.08f));
        foreach (var (y, c) in new[] { (0.45f, Color.Green), (0f, Color.Blue), (-0.45f, Color.Red) })
            panel.AddPart("toggle", Primitives.UnitCube, new Material(c), new Vector3(0, y, 0.06f), new Vector3(0.9f, 0.25f, 0.04f));
        show.Panel = panel.AddBehaviour<Animator>();
    }

    sealed class Show : Behaviour
    {
        public Animator Crowd = null!, Walker = null!, Door = null!, Lever = null!, Fence = null!, Panel = null!;
        static readonly string[] Reactions = ["cheer", "clap", "jump", "wave"];
        float _nextReaction, _nextProps;
        bool _on;

        protected override void Update()
        {
            float t = Time.Time;
            // Runs smoothly from 0 at t = 0 to 1 at about 5.2 s and back, one full swell in about
            // 10.5 s.
            Walker.SetFloat("Forward", 0.5f - 0.5f * MathF.Cos(t * 0.6f));
            // The due time starts at 0, so the first reaction comes on the first Update; later
            // ones follow after a random 1.2 to 2.2 s.
            if (t >= _nextReaction)
            {
                Crowd.SetTrigger(Reactions[Runtime.Random.Range(0, Reactions.Length)]);
                _nextReaction = t + Runtime.Random.Range(1.2f, 2.2f);
            }
            if (t >= _nextProps)
            {
                // Flipped before it is read, so the first pass takes the "on" branch. With 2.5 s
                // between flips, a whole cycle lasts 5 s.
                _on = !_on;
                _nextProps = t + 2.5f;
                if (_on)
                {
                    Door.Play("lock_door_open_up");
                    Lever.Play("lever_on");
                    Fence.Play("fence_close");
                    Panel.Play("settings_open");
                }
                else
                {
                    Lever.Play("lever_off");
                    Fence.Play("fence_open");
                    Panel.Play("settings_close");
                }
            }
        }
    }
}
