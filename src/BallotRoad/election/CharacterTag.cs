using System.Numerics;
using BallotRoad.Frame;
using Platform;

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
    /// <summary>The other car's tag; the rival's tag keeps the two apart when the cars stand close on screen.</summary>
    public CharacterTag? other;
    const float Gap = 8f;
    int _shown = -1;

    protected override void Start() => Place();

    void Place()
    {
        if (follower == null) return;
        float h = Runtime.Screen.Height, lift = h * heightShare;
        // A car near the far end would push its tag into the top band: the tag then hangs under the car.
        if (follower.myTarget is { } target && Runtime.MainCamera is { } cam)
        {
            float y = cam.WorldToScreenPoint(target.Position).Y;
            float top = h - ScreenBands.TopPixels(new Vector2(Runtime.Screen.Width, h));
            if (y + lift + HalfSize().Y > top) lift = -lift * 0.8f;
        }
        follower.offset = new Vector3(0, lift, 0);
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
        if (rival) KeepApart();
    }

    /// <summary>Half the tag's size on screen, in pixels.</summary>
    Vector2 HalfSize()
    {
        if (visual == null) return Vector2.Zero;
        var rect = UiRect.Of(visual);
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        return rect.SizeDelta * scale * Transform.LocalScale.X / 2;
    }

    /// <summary>Pushes the two tags sideways, each by half, until their pills no longer overlap.</summary>
    void KeepApart()
    {
        if (other?.follower is not { } mine2 || follower is not { } mine || Runtime.MainCamera is not { } cam) return;
        mine.nudge = mine2.nudge = Vector3.Zero;
        if (mine.myTarget == null || mine2.myTarget == null || visual is not { ActiveSelf: true } || other.visual is not { ActiveSelf: true }) return;
        var a = cam.WorldToScreenPoint(mine.myTarget.Position) + mine.offset;
        var b = cam.WorldToScreenPoint(mine2.myTarget.Position) + mine2.offset;
        var (ha, hb) = (HalfSize(), other.HalfSize());
        float dx = a.X - b.X, dy = a.Y - b.Y;
        float overlapX = ha.X + hb.X + Gap - MathF.Abs(dx);
        if (overlapX <= 0 || MathF.Abs(dy) >= ha.Y + hb.Y) return;
        // The rival goes to its own side of the player (right when level).
        float side = dx >= 0 ? 1 : -1;
        mine.nudge = new Vector3(side * overlapX / 2, 0, 0);
        mine2.nudge = new Vector3(-side * overlapX / 2, 0, 0);
    }
}
