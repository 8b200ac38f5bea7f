using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad.Election;

/// <summary>
/// A level widget that shows the character in play or its rival: a portrait and a name that follow the store's choice,
/// and, when it rides a <see cref="UiFollower"/>, stays hidden until the follower has a car to follow.
/// </summary>
public sealed class CharacterTag : Behaviour
{
    public bool rival;
    public Image? portrait;
    public Label? nameLabel;
    /// <summary>Shown instead of the name (the player's own car says "YOU").</summary>
    public string? fixedName;
    public UiFollower? follower;
    /// <summary>What is hidden while the follower has nothing to follow, and once the level's result is up.</summary>
    public SceneObject? visual;
    /// <summary>How far above its car the tag rides, as a share of the screen's height.</summary>
    public float heightShare = 0.058f;
    int _shown = -1;

    protected override void Start() => Place();

    void Place()
    {
        if (follower != null) follower.offset = new System.Numerics.Vector3(0, Runtime.Screen.Height * heightShare, 0);
    }

    protected override void LateUpdate()
    {
        int index = ElectionGameController.Instance?.currentCharacterIndex ?? 0;
        if (index != _shown)
        {
            _shown = index;
            var look = rival ? CharacterCatalog.Rival(index) : CharacterCatalog.Hero(index);
            if (portrait != null) portrait.Sprite = CharacterCatalog.Portrait(look, rival);
            if (nameLabel != null) nameLabel.Text = fixedName ?? look.Name.ToUpperInvariant();
        }
        if (follower == null || visual == null) return;
        Place();
        var target = follower.myTarget;
        // The result screens have the stage to themselves.
        bool show = ElectionGameController.Instance is not { isResultShown: true } && follower.startTrack && target != null && !target.SceneObject.IsDestroyed && target.SceneObject.ActiveInHierarchy
                    && Runtime.MainCamera is { } cam && cam.WorldToScreenPoint(target.Position).Z > 0;
        if (visual.ActiveSelf != show) visual.SetActive(show);
    }
}
