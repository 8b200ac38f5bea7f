using BallotRoad.Platform;

namespace BallotRoad.Services;

/// <summary>Creates the services hub once per run; it survives every later scene load.</summary>
public static class ServicesBuilder
{
    public static MyPluginManager CreateHub(Scene scene)
    {
        var hub = scene.CreateObject("Services").AddBehaviour<MyPluginManager>();
        return hub;
    }
}
