using Platform;

namespace BallotRoad.Blindfold;

/// <summary>One group of enemies, shown or hidden as a whole.</summary>
public sealed class LevelSet : Behaviour
{
    public AICharacterControl[] enemy = [];

    public void SetActive(bool enable) => SceneObject.SetActive(enable);
}
