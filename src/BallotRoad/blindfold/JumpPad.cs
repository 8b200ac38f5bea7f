using Platform;

namespace BallotRoad.Blindfold;

/// <summary>A spring in the floor: an enemy that runs over it is thrown out of the chase. The character is too light to set it off.</summary>
public sealed class JumpPad : Behaviour
{
    public Animator? anim;

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.SceneObject.GetBehaviourInParent<AICharacterControl>();
        if (enemy == null || enemy.jumped) return;
        enemy.JumpNow();
        anim?.Play("lever_on");
    }
}
