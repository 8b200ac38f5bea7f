using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Keeps the game camera framing the level's board between the HUD's bands for the window's shape: the box of the active
/// play set (its platforms, start, goal, votes, cars and the rival's road), or the level frame until a set is wired.
/// The box is taken once per wiring, so votes picked up during the race do not move the camera.
/// </summary>
public sealed class BoardCamera : Behaviour
{
    /// <summary>Height above the ground the box reaches, for the cars' figures and the votes' cards.</summary>
    public const float Headroom = 2.5f;
    /// <summary>Side margin, as a share of the window's width.</summary>
    public const float SideShare = 0.03f;

    public static Bounds DefaultBoard => Bounds.FromMinMax(
        new Vector3(-LevelFrame.HalfWidth, LevelFrame.GroundTop - 0.6f, LevelFrame.NearZ),
        new Vector3(LevelFrame.HalfWidth, LevelFrame.GroundTop + Headroom, LevelFrame.FarZ));

    Bounds? _board;
    SceneObject? _framedCar;
    DrawManagerScript? _manager;
    // The last fit and what it was made from: the fit is only worked out again when one of them changes.
    (Bounds Board, Quaternion Rotation, float Fov, int W, int H)? _fitFor;
    Vector3 _fit;

    /// <summary>The box the camera frames now.</summary>
    public Bounds Board => _board ?? DefaultBoard;

    public static BoardFraming.Band BandFor(int width, int height)
    {
        var screen = new Vector2(width, height);
        return new BoardFraming.Band(ScreenBands.TopPixels(screen), ScreenBands.BottomPixels(screen), MathF.Max(width * SideShare, ScreenBands.DockPixels(screen)));
    }

    protected override void LateUpdate()
    {
        // A level has one manager: the one found stays while it is live, so a vote picked up (a change of the scenes'
        // structure) costs no search of every object.
        if (_manager is not { IsDestroyed: false, Enabled: true, SceneObject.ActiveInHierarchy: true }) _manager = FindObjectOfType<DrawManagerScript>();
        var manager = _manager;
        if (manager?.playerOne is { } car && !car.IsDestroyed && car != _framedCar)
        {
            _framedCar = car;
            _board = BoardOf(manager);
        }
        var cam = GetBehaviour<Camera>();
        if (cam == null) return;
        int w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        if (w <= 0 || h <= 0) return;
        var inputs = (Board, Transform.Rotation, cam.FieldOfView, w, h);
        if (_fitFor != inputs)
        {
            _fit = BoardFraming.Fit(inputs.Board, inputs.Rotation, inputs.FieldOfView, w, h, BandFor(w, h));
            _fitFor = inputs;
        }
        if (Vector3.DistanceSquared(_fit, Transform.Position) > 1e-8f) Transform.Position = _fit;
    }

    /// <summary>The box of the wired play set; null when no set is active.</summary>
    public static Bounds? BoardOf(DrawManagerScript manager)
    {
        var set = manager.playSets.FirstOrDefault(s => s.ActiveSelf);
        if (set == null) return null;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        void Add(Vector3 p) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        foreach (var c in set.GetBehavioursInChildren<Collider>())
        {
            var b = c.Bounds;
            Add(b.Min); Add(b.Max);
        }
        foreach (var path in set.GetBehavioursInChildren<PathCreator>())
            if (path.HasPath) foreach (var v in path.Path.Vertices) Add(v);
        if (manager.playerOne != null) Add(manager.playerOne.Transform.Position);
        if (manager.myEnemy != null) Add(manager.myEnemy.Transform.Position);
        if (float.IsInfinity(min.X)) return null;
        // Room over the ground for what stands on it.
        max.Y = MathF.Max(max.Y, LevelFrame.GroundTop + Headroom);
        return Bounds.FromMinMax(min, max);
    }
}
