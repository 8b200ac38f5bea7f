using Platform;

namespace BallotRoad.Blindfold;

/// <summary>A lever that throws and closes its fences; every call replays the same states.</summary>
public sealed class LeverToggle : Behaviour
{
    public Animator? animLever;
    public Animator[] animFence = [];

    public void TurnOn()
    {
        animLever?.Play("lever_on");
        foreach (var fence in animFence) fence?.Play("fence_close");
    }
}
