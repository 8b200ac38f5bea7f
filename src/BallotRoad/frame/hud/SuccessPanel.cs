/*
 * Builds the card shown after a won level and hands its panel and coin label to the UIController,
 * which later switches the panel on and writes the amount earned. The next button gets no click
 * handler here; it is returned with the panel so that the caller can attach one. Building leaves
 * the panel inactive.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The won level's card: the coins earned and the next button.</summary>
public static partial class HudBuilder
{
    static (UiRect Panel, Button Next) BuildSuccess(Transform game, UIController ui)
    {
        var panel = Group(game, "PanelLevelSuccess");
        panel.SceneObject.SetActive(false);
        ui.PanelLevelSuccess = panel.SceneObject;
        var card = ResultCard(panel.Transform, "card", Leaf, Color.FromHex(0x168C43), "LEVEL COMPLETE!");
        var earned = InkText(card.Transform, "earned", "YOU EARNED", 50, Slate, TextAnchor.MiddleRight);
        // The row is laid out around the card's centre line: the caption ends 20 units left of it,
        // the coin covers 10 to 94 on the right, and the amount starts at 110.
        earned.Rect.Place(new Vector2(0.5f, 1), new Vector2(-20, -166), new Vector2(420, 80), new Vector2(1, 0.5f));
        var coin = Pic(card.Transform, "coin", Icons.Coin, new Vector2(92));
        coin.Rect.Place(new Vector2(0.5f, 1), new Vector2(10, -166), new Vector2(84, 84), new Vector2(0, 0.5f));
        var amount = InkText(card.Transform, "txtLevelDiamonds", "0", 80, Color.FromHex(0xFFC21A), TextAnchor.MiddleLeft, 6);
        amount.OutlineColor = Color.FromHex(0x7A4A00);
        amount.Rect.Place(new Vector2(0.5f, 1), new Vector2(110, -166), new Vector2(300, 90), new Vector2(0, 0.5f));
        ui.txtLevelDiamonds = amount;
        var next = PillButton(card.Transform, "btnNext", "NEXT", Sprites.Next, Leaf, new Vector2(560, 140), 78, iconRight: true);
        next.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(560, 140), new Vector2(0.5f, 0));
        var intro = panel.SceneObject.AddBehaviour<PanelIntro>();
        intro.kind = PanelIntro.Entrance.Slide;
        intro.slideFrom = new Vector2(0, -520);
        return (panel, next);
    }
}
