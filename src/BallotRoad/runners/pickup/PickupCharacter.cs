using Platform;

namespace BallotRoad.Runners;

/// <summary>A character waiting on the track: grabs on to the runner it touches and hangs below it; an obstacle knocks it off.</summary>
public sealed class PickupCharacter : Behaviour
{
    public Animator? anim;
    public PlayerControl? player;

    public bool Hanging { get; private set; }

    protected override void Start()
    {
        anim = GetBehaviourInChildren<Animator>();
        player = FindWithTag("Player")?.GetBehaviour<PlayerControl>();
        anim?.Play("idle_look");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (player == null) return;
        if (other.SceneObject.Tag == "Player")
        {
            if (Hanging) return;
            anim?.Play("hanging_idle");
            Transform.SetParent(player.Transform, keepWorld: true);
            Transform.LocalPosition = player.NextHangingSpot();
            Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            Hanging = true;
            player.IncrementPickupCount(1);
        }
        else if (other.SceneObject.Tag == "obstacle")
        {
            anim?.Play("hanging_idle");
            Transform.SetParent(null, keepWorld: true);
            if (GetBehaviour<Rigidbody>() is { } body) body.UseGravity = true;
            Hanging = false;
            player.DecrementPickupCount(1);
            // Knocked off the track, it falls away and is gone.
            Destroy(3f);
        }
    }

    void Destroy(float seconds) => Invoke(nameof(Vanish), seconds);
    public void Vanish() => Runtime.Destroy(SceneObject);
}
