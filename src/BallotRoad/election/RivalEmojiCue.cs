using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Shows the rival's emoji over its car each time the rival takes a vote while the race runs; the emoji hides itself
/// after its time, and a vote taken while it shows does not restart it.
/// </summary>
public sealed class RivalEmojiCue : Behaviour
{
    public DrawManagerScript? manager;
    public SceneObject? emoji;
    int _seen;

    /// <summary>How often the emoji has been shown since the scene started.</summary>
    public int Shown { get; private set; }

    protected override void LateUpdate()
    {
        if (manager == null || emoji == null) return;
        int score = manager.enemyScore;
        // A fresh level starts the count again.
        if (score < _seen) _seen = score;
        if (score == _seen) return;
        _seen = score;
        if (emoji.ActiveSelf) return;
        emoji.SetActive(true);
        Shown++;
    }
}
