using System.Numerics;
using BallotRoad.Election;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The drawing hint of the first level: a hand presses on the start marker, draws a curved stroke to the goal zone
/// leaving a dotted trail, lifts, and starts again. Until the level has a start marker (tagged "GameController")
/// and a goal zone on screen, nothing shows.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    public const string StartTag = "GameController";

    /// <summary>The hand picture; its pivot is the fingertip.</summary>
    public Image? hand;
    /// <summary>Dots laid along the stroke as the hand passes.</summary>
    public Image[] trail = [];
    public float pressSeconds = 0.35f;
    public float strokeSeconds = 1.5f;
    public float liftSeconds = 0.35f;
    public float restSeconds = 0.5f;
    /// <summary>How far the stroke bows out sideways, as a fraction of its length.</summary>
    public float bow = 0.18f;

    SceneObject? _start, _goal;
    float _t;

    public float CycleSeconds => pressSeconds + strokeSeconds + liftSeconds + restSeconds;
    /// <summary>True while both ends are known and the hand is being drawn.</summary>
    public bool Showing { get; private set; }
    public Vector2 StartScreen { get; private set; }
    public Vector2 GoalScreen { get; private set; }

    protected override void OnEnable()
    {
        _t = 0;
        Show(false);
    }

    protected override void LateUpdate()
    {
        var cam = Runtime.MainCamera;
        if (!Live(_start)) _start = FindWithTag(StartTag);
        if (!Live(_goal)) _goal = FindGoal();
        if (cam == null || _start == null || _goal == null || hand == null) { Show(false); return; }
        var a = cam.WorldToScreenPoint(_start.Transform.Position);
        var b = cam.WorldToScreenPoint(_goal.Transform.Position);
        if (a.Z <= 0 || b.Z <= 0) { Show(false); return; }
        StartScreen = new Vector2(a.X, a.Y);
        GoalScreen = new Vector2(b.X, b.Y);
        Show(true);
        _t = (_t + Time.UnscaledDeltaTime) % CycleSeconds;
        Pose(_t);
    }

    static bool Live(SceneObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };

    SceneObject? FindGoal() =>
        FindObjectOfType<PlayerEndDetector>()?.SceneObject ?? FindObjectOfType<DrawManagerScript>()?.playerEndPosObject;

    /// <summary>A point of the stroke at <paramref name="u"/> from 0 (start) to 1 (goal): a quadratic curve bowing to one side.</summary>
    public Vector2 StrokePoint(float u)
    {
        var a = StartScreen; var b = GoalScreen;
        var d = b - a;
        var side = new Vector2(d.Y, -d.X) * bow;
        var c = (a + b) * 0.5f + side;
        float v = 1 - u;
        return v * v * a + 2 * v * u * c + u * u * b;
    }

    void Pose(float t)
    {
        float alpha, scale, u;
        if (t < pressSeconds)
        {
            float k = t / pressSeconds;
            u = 0; alpha = k; scale = MathX.LerpUnclamped(1.2f, 0.92f, k);
        }
        else if ((t -= pressSeconds) < strokeSeconds)
        {
            float k = t / strokeSeconds;
            u = k < 0.5f ? 2 * k * k : 1 - 2 * (1 - k) * (1 - k);
            alpha = 1; scale = 0.92f;
        }
        else if ((t -= strokeSeconds) < liftSeconds)
        {
            float k = t / liftSeconds;
            u = 1; alpha = 1 - k; scale = MathX.LerpUnclamped(0.92f, 1.15f, k);
        }
        else { u = 1; alpha = 0; scale = 1; }

        var h = hand!;
        h.Rect.ScreenPosition = StrokePoint(u);
        h.Transform.LocalScale = new Vector3(scale, scale, 1);
        h.Color = h.Color.WithAlpha(alpha);
        for (int i = 0; i < trail.Length; i++)
        {
            float at = trail.Length == 1 ? 0 : i / (float)(trail.Length - 1);
            var dot = trail[i];
            dot.Rect.ScreenPosition = StrokePoint(at);
            // A dot shows once the hand has passed it and fades with the lift.
            dot.Color = dot.Color.WithAlpha(u >= at ? 0.9f * (u >= 1 ? alpha : 1) : 0);
        }
    }

    void Show(bool on)
    {
        Showing = on;
        if (hand != null && hand.SceneObject.ActiveSelf != on) hand.SceneObject.SetActive(on);
        foreach (var d in trail) if (d.SceneObject.ActiveSelf != on) d.SceneObject.SetActive(on);
    }
}
