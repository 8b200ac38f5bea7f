using System.Collections;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>A key: bursts where it was taken, then its visible part hides (and with it the trigger, so it is taken once).</summary>
public sealed class KeyCollectable : Behaviour
{
    public SceneObject? keyObj;
    public SceneObject? particleEffect;

    protected override void Start() => particleEffect?.SetActive(false);

    public void OnCollected()
    {
        if (particleEffect != null)
        {
            particleEffect.Transform.SetParent(null, keepWorld: true);
            // A detached object would leave the scene; keep the burst in the level so it dies with it.
            SceneObject.Scene?.Add(particleEffect);
            particleEffect.SetActive(true);
        }
        StartRoutine(HideAfterDelay());
        keyObj?.SetActive(false);
    }

    IEnumerator HideAfterDelay()
    {
        yield return new WaitForSeconds(1.0f);
        particleEffect?.SetActive(false);
    }
}
