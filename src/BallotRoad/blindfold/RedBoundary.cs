using System.Numerics;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>A red line that slides toward <see cref="targetPos"/> from the first press of the level on, and stays there.</summary>
public sealed class RedBoundary : Behaviour
{
    public Vector3 targetPos;
    public float speed = 0.3f;
    public bool isStarted;

    Rigidbody? _body;

    protected override void Start() => _body = GetBehaviour<Rigidbody>();

    protected override void Update()
    {
        // A finger on the screen, or on the desktop a press of the primary button in this frame.
        if (Input.TouchCount > 0 || Input.GetPointerDown()) isStarted = true;
    }

    // Moved inside the physics step, so its collider is where the solver and the enemies' probes see it.
    protected override void FixedUpdate()
    {
        if (!isStarted) return;
        var next = MathX.MoveTowards(Transform.Position, targetPos, speed * Time.FixedDeltaTime);
        if (_body != null) _body.MovePosition(next);
        else Transform.Position = next;
    }
}
