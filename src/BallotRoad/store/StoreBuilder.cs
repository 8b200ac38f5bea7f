using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad.Store;

/// <summary>Builds the store controller and its panels into the game scene's canvas.</summary>
public static class StoreBuilder
{
    public static MetaControllerScript Build(Scene scene, Canvas canvas, UIController ui)
    {
        var meta = scene.CreateObject("Meta").AddBehaviour<MetaControllerScript>();
        meta.homePanel = SceneObject.Create("MetaHome", canvas.SceneObject);
        meta.storePanel = SceneObject.Create("Store", canvas.SceneObject);
        // The store opens on demand; an open store turns every press on the level away.
        meta.storePanel.SetActive(false);
        return meta;
    }
}
