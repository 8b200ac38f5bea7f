using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// Eases a HUD panel in each time it is shown: a pop from a smaller scale with a slight overshoot, or a slide from an
/// offset. Hiding it puts it back at rest at once, so the next showing starts clean.
/// </summary>
public sealed class PanelIntro : Behaviour
{
    public enum Entrance { Pop, Slide }

    public Entrance kind = Entrance.Pop;
    public float duration = 0.35f;
    public float delay;
    /// <summary>Scale a pop starts from.</summary>
    public float popFrom = 0.55f;
    /// <summary>Offset, in canvas units, a slide starts from.</summary>
    public Vector2 slideFrom = new(0, -500);

    Vector2 _restPosition;
    Vector3 _restScale = Vector3.One;
    bool _hasRest;
    UiRect? _rect;

    UiRect Rect => _rect ??= UiRect.Of(SceneObject);

    protected override void Awake() => _rect = UiRect.Of(SceneObject);

    protected override void OnEnable()
    {
        if (!_hasRest)
        {
            _restPosition = Rect.AnchoredPosition;
            _restScale = Transform.LocalScale;
            _hasRest = true;
        }
        var tweens = Runtime.Tweens;
        if (kind == Entrance.Pop)
        {
            Transform.LocalScale = _restScale * popFrom;
            tweens.Scale(Transform, _restScale, duration).SetEase(Ease.OutBack).SetDelay(delay);
        }
        else
        {
            var rect = Rect;
            rect.AnchoredPosition = _restPosition + slideFrom;
            tweens.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, _restPosition, duration)
                .SetEase(Ease.OutCubic).SetDelay(delay);
        }
    }

    protected override void OnDisable()
    {
        if (!_hasRest || SceneObject.IsDestroyed || SceneObject.Runtime is not { } rt) return;
        rt.Tweens.Kill(Transform);
        Transform.LocalScale = _restScale;
        if (_rect is { IsDestroyed: false } r)
        {
            rt.Tweens.Kill(r);
            r.AnchoredPosition = _restPosition;
        }
    }
}
