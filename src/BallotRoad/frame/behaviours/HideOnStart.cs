using Platform;

namespace BallotRoad.Frame;

/// <summary>Markers that designers see while laying out a scene are hidden in play.</summary>
public sealed class HideOnStart : Behaviour
{
    protected override void Start() => SceneObject.SetActive(false);
}
