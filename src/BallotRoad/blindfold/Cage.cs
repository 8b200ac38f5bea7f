using Platform;

namespace BallotRoad.Blindfold;

/// <summary>A cage whose door opens whenever the character steps into its trigger, key or no key.</summary>
public sealed class Cage : Behaviour
{
    public Animator? anim;

    protected override void Start() => anim = GetBehaviour<Animator>();

    public void UnlockCage() => anim?.Play("lock_door_open_up");
}
