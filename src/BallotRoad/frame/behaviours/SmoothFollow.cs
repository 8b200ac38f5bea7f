using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>Eases its object toward a point 5 up and 10 back in the target's own frame.</summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float smoothTime = 0.3f;
    Vector3 velocity;

    static readonly Vector3 Offset = new(0, 5, -10);

    protected override void Update()
    {
        if (target == null) return;
        var goal = target.TransformPoint(Offset);
        Transform.Position = MathX.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, Time.DeltaTime);
    }
}
