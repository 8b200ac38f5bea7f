using System.Collections;
using Platform;

namespace BallotRoad.Frame;

/// <summary>On the boot scene: waits <see cref="time"/> seconds, then replaces everything with the game scene.</summary>
public sealed class SceneLoader : Behaviour
{
    public float time = 3f;

    protected override void Start() => StartRoutine(LoadAfterWait());

    IEnumerator LoadAfterWait()
    {
        yield return new WaitForSeconds(time);
        Runtime.Scenes.Load(GameApp.GameScene, LoadMode.Replace);
    }
}
