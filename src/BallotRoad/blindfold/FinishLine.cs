using Platform;

namespace BallotRoad.Blindfold;

/// <summary>The level's destination; shows its confetti on a win.</summary>
public sealed class FinishLine : Behaviour
{
    public SceneObject? confetti;

    public void ShowConfetti(bool enable) => confetti?.SetActive(enable);
}
