using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// One of the two cubes: two probes under its edges find the floor and its lane, the air timer fails a long fall, and
/// contacts with the other colour's lane or an obstacle fail the level. Probed once per physics step.
/// </summary>
public sealed class PlayerCube : TwinGroundProbes
{
    public string name = "";
    public TwoCubesGameController? gameController;
    public int ground = Layers.DefaultRaycastLayers;

    protected override int ProbeMask => ground;

    protected override void OnLongFall() => gameController?.OnLevelFailed();

    protected override void OnBothProbes(string leftTag, string rightTag)
    {
        if (name == "red" && (leftTag == "green_lane" || rightTag == "green_lane"))
        {
            Runtime.Log.Write("RED CUBE IN BLUE LANE!!");
            gameController?.OnLevelFailed();
        }
        if (name == "green" && (leftTag == "red_lane" || rightTag == "red_lane"))
        {
            gameController?.OnLevelFailed();
            Runtime.Log.Write("GREEN CUBE IN RED LANE!!");
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.SceneObject.Tag;
        if (name == "red" && tag == "green_lane")
        {
            Runtime.Log.Write("OUT!!");
            gameController?.OnLevelFailed();
        }
        else if (name == "green" && tag == "red_lane")
        {
            gameController?.OnLevelFailed();
            Runtime.Log.Write("OUT!!");
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag != "obstacle") return;
        Runtime.Log.Write("OUT!!");
        gameController?.OnLevelFailed();
    }
}
