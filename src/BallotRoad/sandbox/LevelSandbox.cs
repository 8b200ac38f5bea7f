/*
 * Builds one election level into a scene and attaches a driver that turns key presses into
 * reloads, a planned road or a race. Build reads the environment variable on its first run, loads
 * the content and passes the choice to Driver through set and mode. The static fields outlive the
 * scene, so Reload changes them and loads the scene registered under SceneName, which runs Build
 * again. Driver spends its first useful frame selecting the play set and reacts to keys from the
 * next one. ShowRoute has to come before Race, because it stores the plan, points and length the
 * race uses.
 */
using System.Globalization;
using BallotRoad.Content;
using BallotRoad.Election;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// One election level scene on its own, through the level's own camera, with its play set wired as the game wires it.
/// Keys 1 to 5 pick the play set, S the next scene, B shows the bot's planned road, R races it, and the mouse draws
/// as in the game. E puts a marker on the rival's start: a stroke from it redraws the rival's road with the level's
/// authoring tool and prints the points for the content file. BALLOTROAD_LEVEL="scene.set" (with "+route" or "+race")
/// chooses the start, for screenshots.
/// </summary>
public static class LevelSandbox
{
    const string SceneName = "Sandbox Level";
    static int _scene, _set;
    static string _mode = "";
    static bool _fromEnvironment;

    [Sandbox("level", "an election level: keys 1-5 play set, S next scene, B the bot's road, R race it, E redraw the rival's road; BALLOTROAD_LEVEL=scene.set[+route|+race]")]
    public static void Build(Scene scene)
    {
        // Read once per process; otherwise each reload would put the variable's choice back over
        // the one made with the keys.
        if (!_fromEnvironment)
        {
            _fromEnvironment = true;
            var env = Environment.GetEnvironmentVariable("BALLOTROAD_LEVEL") ?? "";
            var plus = env.IndexOf('+');
            // The suffix is cut off first so that the numbers parse. "2.1+race" leaves mode "race"
            // and "2.1", meaning scene index 2 and set index 1, both counted from zero and clamped
            // to the content. A part that does not parse leaves its index at 0.
            if (plus >= 0) { _mode = env[(plus + 1)..]; env = env[..plus]; }
            var parts = env.Split('.');
            if (parts.Length >= 1 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) _scene = Math.Clamp(s, 0, LevelScenes.Count - 1);
            if (parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k)) _set = Math.Clamp(k, 0, LevelContent.PlaySetCount - 1);
        }
        var rt = scene.Runtime;
        // Reload loads by name, and Build runs again on each load, so registration is skipped once
        // the name is known.
        if (!rt.Scenes.IsRegistered(SceneName)) rt.Scenes.Register(SceneName, Build);
        LevelContent content;
        // On a content error the method returns before the driver exists, so the keys do nothing
        // in that scene.
        try { content = LevelScenes.Load(_scene); }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            rt.Log.Write(e.Message);
            return;
        }
        LevelSceneBuilder.Build(scene, content);
        var driver = scene.CreateObject("Sandbox Driver").AddBehaviour<Driver>();
        driver.set = _set;
        driver.mode = _mode;
        Console.WriteLine($"[level] scene {_scene} set {_set}: {content.PlaySets![_set].Name}");
    }

    sealed class Driver : Behaviour
    {
        public int set;
        public string mode = "";
        bool _wired;
        ElectionRoutePlan? _plan;

        protected override void Update()
        {
            var manager = FindObjectOfType<DrawManagerScript>();
            if (manager == null) return;
            // The frame that selects the play set does nothing else; keys and the startup mode
            // wait for later frames.
            if (!_wired)
            {
                _wired = true;
                manager.InitSetIndex(set);
                return;
            }
            // Comparing for equality runs the startup mode on a single frame, and the play set
            // must have been selected on an earlier one.
            if (Time.FrameCount == 3 && mode.Contains("route", StringComparison.Ordinal)) ShowRoute(manager);
            if (Time.FrameCount == 3 && mode.Contains("race", StringComparison.Ordinal)) { ShowRoute(manager); Race(manager); }
            // Adding i relies on the digit keys having consecutive values; key 3 loads set index
            // 2.
            for (int i = 0; i < LevelContent.PlaySetCount; i++)
                if (Input.GetKeyDown(Key.Digit1 + i)) Reload(_scene, i);
            if (Input.GetKeyDown(Key.S)) Reload((_scene + 1) % LevelScenes.Count, 0);
            if (Input.GetKeyDown(Key.B)) ShowRoute(manager);
            if (Input.GetKeyDown(Key.R)) { ShowRoute(manager); Race(manager); }
            if (Input.GetKeyDown(Key.E)) PlaceEnemyMarker(manager);
            if (FindObjectOfType<EnemyPathCreator>() is { } tool)
            {
                // Remembers that a stroke was open, so the points are printed once, on the frame
                // lineDrawOver turns true, and not on each frame after.
                if (!tool.lineDrawOver) _authoring = true;
                else if (_authoring)
                {
                    _authoring = false;
                    // The first point is skipped, so a minimum of three leaves at least two to
                    // print. Invariant culture keeps the decimal point from becoming a comma:
                    // (1.24, 0, -3) prints as [1.2, -3].
                    if (tool.fingerPositions.Count >= 3)
                        Console.WriteLine("[level] rival road: [" + string.Join(", ", tool.fingerPositions.Skip(1).Select(p =>
                            string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.#}, {p.Z:0.#}]"))) + "]");
                }
            }
        }

        bool _authoring;

        /// <summary>The authoring tool starts a stroke only on an object tagged "EnemyGameController"; levels ship without one.</summary>
        void PlaceEnemyMarker(DrawManagerScript manager)
        {
            // One marker at a time: pressing E again does nothing while a tagged object is found.
            if (FindWithTag("EnemyGameController") != null || manager.myEnemy == null) return;
            var at = manager.myEnemy.Transform.Position;
            var marker = SceneObject.Create("Enemy Marker", manager.playSets[set]).At(new System.Numerics.Vector3(at.X, LevelFrame.GroundTop, at.Z));
            marker.Tag = "EnemyGameController";
            var box = marker.AddBehaviour<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new System.Numerics.Vector3(3f, 0.6f, 3f);
            // Half the height of 0.6, so the box stands on the ground top instead of sinking into
            // it.
            box.Center = new System.Numerics.Vector3(0, 0.3f, 0);
            marker.AddPart("pad", Primitives.Cylinder(1.5f, 0.1f, 32), new Material(CarModels.EnemyColor), new System.Numerics.Vector3(0, 0.05f, 0));
            Console.WriteLine("[level] press on the red pad under the rival and draw its new road");
        }

        void Reload(int scene, int newSet)
        {
            _scene = scene;
            _set = newSet;
            // Build copies this into the new driver, so clearing it keeps a startup route or race
            // out of a level chosen by key.
            _mode = "";
            Runtime.Scenes.Load(SceneName);
        }

        void ShowRoute(DrawManagerScript manager)
        {
            // Without a view the method leaves the previous plan and road as they were.
            var view = ElectionLevelView.Read(Runtime);
            if (view == null) return;
            _plan = new ElectionRoutePlanner(view).Plan();
            Console.WriteLine($"[level] bot road: {_plan}");
            manager.fingerPositions = _plan.DrawnPoints.ToList();
            manager.lineLength = _plan.DrawnLength;
            manager.pathCreator!.BezierPath = new BezierPath(manager.fingerPositions, isClosed: false, PathSpace.XYZ);
            // One texture repeat per 6 units, so a road of length 30 gets 5. Path and tiling are
            // both set before Rebuild makes the mesh.
            manager.roadMeshCreator!.TextureTiling = manager.lineLength / 6f;
            manager.roadMeshCreator.Rebuild();
            foreach (var hint in manager.startAnimObject) hint.SetActive(false);
        }

        void Race(DrawManagerScript manager)
        {
            // Needs a plan from ShowRoute, and the flag keeps a second R from starting the cars
            // again during a race.
            if (_plan == null || manager.playerMovingToEnd) return;
            manager.playerMovingToEnd = true;
            manager.playerOne!.GetBehaviour<ElectionPlayerController>()!.StartMove(manager.fingerPositions, manager.lineLength);
            manager.myEnemy!.SetUpWayPoints();
            manager.myEnemy.StartMove();
        }
    }
}
