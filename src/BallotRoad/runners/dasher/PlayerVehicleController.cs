using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Steers the vehicle sideways on its path-carried parent, leans the driver into the turn, and near the end of the path
/// lets the vehicle go and keeps pushing it forward into the targets. Moves and pushes happen per physics step.
/// </summary>
public sealed class PlayerVehicleController : Behaviour
{
    public const float ThrowAt = 0.95f;
    /// <summary>The push per frame at 60 frames a second; each physics step gives its share of it.</summary>
    public static readonly Vector3 ThrowImpulse = new(0, 0, 200);

    public DasherGameController? gameController;
    public MyPathController? pathController;
    public UIController? uiController;
    public Transform? cubeGreen;
    public Rigidbody? rigidBody;
    /// <summary>The last horizontal drag read, in pixels.</summary>
    public float touch;
    public float dragSpeed = 0.025f;
    public float sideSpeed = 20f;
    public float sideExtreme = 10f;
    public float startX;
    public bool isLevelStarted;
    public bool isResultShown;
    public TrailRenderer? trailRenderer;
    public Animator? anim;

    /// <summary>True once the vehicle has left the path.</summary>
    public bool Thrown { get; private set; }

    protected override void Start()
    {
        rigidBody = cubeGreen?.SceneObject.GetBehaviour<Rigidbody>();
        isLevelStarted = false;
        if (cubeGreen != null) cubeGreen.LocalPosition = new Vector3(startX, 0, 0);
    }

    public void Ready() { isLevelStarted = true; isResultShown = false; }
    public void Stop() { isLevelStarted = false; isResultShown = true; }
    public void Reset() { isLevelStarted = false; isResultShown = false; }

    protected override void Update()
    {
        RunnerTouch.Touch(Runtime);
        if (isResultShown) return;
        Lean();
        if (isLevelStarted)
        {
            gameController?.UpdateProgress();
            if (trailRenderer != null) trailRenderer.SceneObject.SetActive(true);
        }
    }

    void Lean()
    {
        var input = Input;
        if (input.GetKey(Key.Left) || input.GetKey(Key.Right) || input.GetKeyUp(Key.Left) || input.GetKeyUp(Key.Right))
        {
            if (input.GetKey(Key.Left)) anim?.CrossFade("bend_left", 0.5f);
            else if (input.GetKey(Key.Right)) anim?.CrossFade("bend_right", 0.5f);
            if (input.GetKeyUp(Key.Left) || input.GetKeyUp(Key.Right)) anim?.CrossFade("idle_drive", 0.5f);
            return;
        }
        if (!RunnerTouch.Touch(Runtime)) { anim?.CrossFade("idle_drive", 1f); return; }
        if (!RunnerTouch.TouchMoved(Runtime)) return;
        // 5, not -5: a slow drag to the right also leans left, and exactly 5 changes nothing.
        float drag = RunnerTouch.FrameDrag(Runtime);
        if (drag < 5) anim?.CrossFade("bend_left", 1f);
        else if (drag > 5) anim?.CrossFade("bend_right", 1f);
    }

    protected override void FixedUpdate()
    {
        if (isResultShown) { RunnerTouch.TakeDrag(Runtime); return; }
        Step(Time.FixedDeltaTime);
    }

    public void Step(float dt)
    {
        if (cubeGreen == null) return;
        var input = Input;
        if (input.GetKey(Key.Left)) cubeGreen.Translate(-Vector3.UnitX * sideSpeed * dt);
        else if (input.GetKey(Key.Right)) cubeGreen.Translate(Vector3.UnitX * sideSpeed * dt);
        float drag = RunnerTouch.TakeDrag(Runtime);
        if (drag != 0 && !input.GetKey(Key.Left) && !input.GetKey(Key.Right))
        {
            touch = drag;
            cubeGreen.LocalPosition += new Vector3(drag * dragSpeed, 0, 0);
        }
        float x = cubeGreen.LocalPosition.X;
        if (x < -sideExtreme || x > sideExtreme) cubeGreen.LocalPosition = cubeGreen.LocalPosition with { X = Math.Clamp(x, -sideExtreme, sideExtreme) };

        if (pathController != null && pathController.GetPosition() >= ThrowAt)
        {
            if (cubeGreen.Parent != null) cubeGreen.SetParent(null, keepWorld: true);
            Thrown = true;
            // Per step, the share of a 60-frames-a-second push, so the throw is the same at any frame rate.
            rigidBody?.AddForce(ThrowImpulse * (dt * 60f), ForceMode.Impulse);
        }
    }
}
