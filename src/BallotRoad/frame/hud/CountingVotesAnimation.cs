using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>The vote count's busy sign: ballot cards keep dropping into the box, which gives a little bump, and the
/// caption's dots run.</summary>
public sealed class CountingVotesAnimation : Behaviour
{
    public Image? card;
    public UiRect? box;
    public Label? caption;
    public string captionText = "COUNTING VOTES";
    public float dropSeconds = 0.7f;
    /// <summary>Canvas units the card falls before it is inside the box.</summary>
    public float dropHeight = 120f;

    float _t;
    Vector2 _cardRest;
    bool _hasRest;

    protected override void OnEnable()
    {
        _t = 0;
        if (card != null && !_hasRest) { _cardRest = card.Rect.AnchoredPosition; _hasRest = true; }
        Apply();
    }

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        Apply();
    }

    void Apply()
    {
        float k = _t % dropSeconds / dropSeconds;
        if (card != null)
        {
            // Falls with growing speed and fades as it slips through the slot.
            card.Rect.AnchoredPosition = _cardRest + new Vector2(0, dropHeight * (1 - k * k));
            card.Color = card.Color.WithAlpha(k < 0.75f ? 1 : 1 - (k - 0.75f) / 0.25f);
        }
        if (box != null)
        {
            float bump = k > 0.8f ? MathF.Sin((k - 0.8f) / 0.2f * MathF.PI) * 0.06f : 0;
            box.Transform.LocalScale = new Vector3(1 + bump, 1 - bump, 1);
        }
        if (caption != null)
        {
            int dots = (int)(_t * 3) % 4;
            caption.Text = captionText + new string('.', dots);
        }
    }
}
