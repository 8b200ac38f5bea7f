using System.Collections;
using Platform;

namespace BallotRoad.Election;

/// <summary>A diamond worth one coin: bursts where it was picked up and hides.</summary>
public sealed class DiamondCollectable : Behaviour
{
    public SceneObject? diamondObj;
    public SceneObject? particleEffect;

    protected override void Start() => particleEffect?.SetActive(false);

    public void OnCollected()
    {
        if (particleEffect != null)
        {
            particleEffect.Transform.SetParent(null, keepWorld: true);
            // Detached objects would leave the scene; keep the burst in the diamond's scene so it dies with the level.
            SceneObject.Scene?.Add(particleEffect);
            particleEffect.SetActive(true);
        }
        StartRoutine(HideAfterDelay());
        diamondObj?.SetActive(false);
    }

    IEnumerator HideAfterDelay()
    {
        yield return new WaitForSeconds(0.5f);
        particleEffect?.SetActive(false);
    }
}
