using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// Builds the services hub on the boot scene's second frame: the hub opens its database and the desktop's
/// notifications, a few hundred milliseconds the window's first frame (the title and its bar) need not wait for.
/// </summary>
public sealed class DeferredServicesHub : Behaviour
{
    int _updates;

    protected override void Update()
    {
        if (++_updates < 2) return;
        if (Services.MyPluginManager.instance == null && SceneObject.Scene is { } scene) Services.ServicesBuilder.CreateHub(scene);
        Runtime.Destroy(this);
    }
}
