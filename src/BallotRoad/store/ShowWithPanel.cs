using BallotRoad.Platform;

namespace BallotRoad.Store;

/// <summary>Keeps a scene object outside the UI (a 3D stage) shown exactly while this panel is shown.</summary>
public sealed class ShowWithPanel : Behaviour
{
    public SceneObject? target;

    protected override void OnEnable() => target?.SetActive(true);
    protected override void OnDisable() => target?.SetActive(false);
}
