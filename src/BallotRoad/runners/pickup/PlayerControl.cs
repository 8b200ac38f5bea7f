using System.Numerics;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// The pickup runner: steered sideways within a narrow band, raised by one character's height for each character
/// hanging from it. Its reach (a trigger tagged "Player") runs down to the foot of the hanging stack.
/// </summary>
public sealed class PlayerControl : Behaviour
{
    public const float StackStep = 2.85f;
    public const float Band = 0.3f;

    public GameController? gameController;
    public float speed = 70f;
    public float sideSpeed = 10f;
    /// <summary>The last horizontal drag read, in pixels.</summary>
    public float touch;
    public float dragSpeed = 0.01f;
    public bool isLevelStarted;
    public SceneObject? hangingPoint;
    /// <summary>The runner's own height; the reach adds the stack below it.</summary>
    public float bodyHeight = 1.8f;
    public BoxCollider? reach;

    protected override void Start()
    {
        isLevelStarted = false;
        UpdateReach();
    }

    public void Ready() => isLevelStarted = true;
    public void Stop() => isLevelStarted = false;
    public void Reset() => isLevelStarted = false;

    public int GetPickedUpCount() => gameController?.GetPickedUpCount() ?? 0;

    public void IncrementPickupCount(int val)
    {
        gameController?.IncrementPickupCount(val);
        Transform.LocalPosition += new Vector3(0, StackStep, 0);
        UpdateReach();
    }

    public void DecrementPickupCount(int val)
    {
        gameController?.DecrementPickupCount(val);
        Transform.LocalPosition -= new Vector3(0, StackStep, 0);
        UpdateReach();
    }

    /// <summary>Where the next character hangs, in the runner's own frame: under the last one.</summary>
    public Vector3 NextHangingSpot() => new(0, -StackStep * Math.Max(0, GetPickedUpCount() + 1), 0);

    void UpdateReach()
    {
        if (reach == null) return;
        float below = StackStep * Math.Max(0, GetPickedUpCount());
        reach.Size = new Vector3(2 * Band, bodyHeight + below, 0.6f);
        reach.Center = new Vector3(0, (bodyHeight - below) / 2, 0);
    }

    protected override void Update() => RunnerTouch.Touch(Runtime);

    protected override void FixedUpdate() => Steer(Time.FixedDeltaTime);

    public void Steer(float dt)
    {
        var input = Input;
        if (input.GetKey(Key.Left)) Transform.Translate(-Vector3.UnitX * sideSpeed * dt);
        else if (input.GetKey(Key.Right)) Transform.Translate(Vector3.UnitX * sideSpeed * dt);
        else
        {
            float drag = RunnerTouch.TakeDrag(Runtime);
            if (drag != 0) { touch = drag; Transform.LocalPosition += new Vector3(drag * dragSpeed, 0, 0); }
        }
        float x = Transform.LocalPosition.X;
        if (x < -Band) Transform.LocalPosition = Transform.LocalPosition with { X = -Band };
        else if (x > Band) Transform.LocalPosition = Transform.LocalPosition with { X = Band };
    }
}
