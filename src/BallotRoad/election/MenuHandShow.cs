using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Shows the menu hand while the home screen waits for the player's first press, except on the first level, whose
/// drawing tutorial shows its own hand; it breathes so it reads as a prompt rather than part of the board.
/// </summary>
public sealed class MenuHandShow : Behaviour
{
    public Image? hand;
    float _t;

    public bool Showing => hand != null && hand.SceneObject.ActiveSelf;

    protected override void LateUpdate()
    {
        if (hand == null) return;
        var ui = ElectionGameController.Instance?.uiController;
        bool want = ui != null && ui.PanelHome is { ActiveInHierarchy: true } && ui.tutorialHandObj is not { ActiveSelf: true }
            && ElectionGameController.Instance is { isResultShown: false };
        if (hand.SceneObject.ActiveSelf != want) hand.SceneObject.SetActive(want);
        if (!want) { _t = 0; return; }
        _t += Time.UnscaledDeltaTime;
        hand.Color = hand.Color.WithAlpha(0.75f + 0.25f * MathF.Cos(_t * 5));
    }
}
