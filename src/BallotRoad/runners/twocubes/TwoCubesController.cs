using System.Numerics;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Steers the two cubes, children of this object: the green one with the input, the red one mirrored. Where they meet
/// in the middle they jump past each other. Moves happen in the physics step, so the cubes' bodies move with it.
/// </summary>
public sealed class TwoCubesController : Behaviour
{
    public TwoCubesGameController? gameController;
    public Transform? cubeRed;
    public Transform? cubeGreen;
    /// <summary>The last horizontal drag read, in pixels.</summary>
    public float touch;
    public float dragSpeed = 0.025f;
    public float sideSpeed = 10f;
    public float sideExtreme = 5f;
    public float startX = 3f;
    public bool isLevelStarted;
    public bool isResultShown;
    public TrailRenderer? redRenderer;
    public TrailRenderer? greenRenderer;

    protected override void Start()
    {
        isLevelStarted = false;
        if (cubeGreen != null) cubeGreen.LocalPosition = new Vector3(startX, 0, 0);
        if (cubeRed != null) cubeRed.LocalPosition = new Vector3(-startX, 0, 0);
    }

    public void Ready() { isLevelStarted = true; isResultShown = false; }
    public void Stop() { isLevelStarted = false; isResultShown = true; }
    public void Reset() { isLevelStarted = false; isResultShown = false; }

    // The drag of frames without a physics step is kept for the next step.
    protected override void Update() => RunnerTouch.Touch(Runtime);

    protected override void FixedUpdate()
    {
        if (isResultShown) { RunnerTouch.TakeDrag(Runtime); return; }
        Steer(Time.FixedDeltaTime);
    }

    public void Steer(float dt)
    {
        if (cubeRed == null || cubeGreen == null) return;
        var input = Input;
        if (input.GetKey(Key.Left))
        {
            cubeRed.Translate(-Vector3.UnitX * sideSpeed * dt);
            cubeGreen.Translate(Vector3.UnitX * sideSpeed * dt);
        }
        else if (input.GetKey(Key.Right))
        {
            cubeRed.Translate(Vector3.UnitX * sideSpeed * dt);
            cubeGreen.Translate(-Vector3.UnitX * sideSpeed * dt);
        }
        else
        {
            float drag = RunnerTouch.TakeDrag(Runtime);
            if (drag != 0)
            {
                touch = drag;
                AddX(cubeGreen, drag * dragSpeed);
                AddX(cubeRed, -drag * dragSpeed);
            }
        }
        if (isLevelStarted)
        {
            if (redRenderer != null) redRenderer.Enabled = true;
            if (greenRenderer != null) greenRenderer.Enabled = true;
        }
        Cross(cubeGreen, cubeRed);
        Clamp(cubeGreen, sideExtreme);
        Clamp(cubeRed, sideExtreme);
    }

    /// <summary>Where the green cube reaches the middle band the two swap sides, 1.5 either side of the centre line.</summary>
    public static void Cross(Transform green, Transform red)
    {
        float g = green.LocalPosition.X;
        if (g >= 0 && g <= 1) { SetX(green, -1.5f); SetX(red, 1.5f); }
        else if (g >= -1 && g < 0) { SetX(red, -1.5f); SetX(green, 1.5f); }
    }

    static void Clamp(Transform t, float extreme)
    {
        float x = t.LocalPosition.X;
        if (x <= -extreme) SetX(t, -extreme);
        else if (x >= extreme) SetX(t, extreme);
    }

    static void AddX(Transform t, float dx) => SetX(t, t.LocalPosition.X + dx);
    static void SetX(Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
}
