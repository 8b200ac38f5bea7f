using Platform;

namespace BallotRoad.Runners;

/// <summary>The vehicle's body: two probes find the ground (a long fall frees it to tumble), and an obstacle drags it down.</summary>
public sealed class Vehicle : TwinGroundProbes
{
    public const float ObstacleDrag = 7f;

    // The vehicle says which lane it is on, as a cube does, but a lane never fails it.
    protected override void OnBothProbes(string leftTag, string rightTag)
    {
        string name = SceneObject.Name;
        if (name == "red" && (leftTag == "green_lane" || rightTag == "green_lane")) Runtime.Log.Write("RED CUBE IN BLUE LANE!!");
        if (name == "green" && (leftTag == "red_lane" || rightTag == "red_lane")) Runtime.Log.Write("GREEN CUBE IN RED LANE!!");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag == "obstacle" && rigidBody != null) rigidBody.Drag = ObstacleDrag;
    }
}
