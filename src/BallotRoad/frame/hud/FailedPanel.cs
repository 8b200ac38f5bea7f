/*
 * Builds the panel for a lost level and returns it with its two buttons, to which no click action
 * is attached here. The panel starts inactive, and the method hands it, the backdrop and the
 * ribbon to the UIController as separate objects, so each can be switched by itself. The backdrop,
 * card and ribbon are all children of the panel and disappear with it. PanelIntro behaviours on
 * the panel, the "oops" text and the ribbon carry their entrance settings.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The lost level: the "oops" cover, the card with restart and skip, the ribbon.</summary>
public static partial class HudBuilder
{
    static (UiRect Panel, Button Restart, Button Skip) BuildFailed(Transform game, UIController ui)
    {
        var panel = Group(game, "PanelLevelFailed");
        panel.SceneObject.SetActive(false);
        ui.PanelLevelFailed = panel.SceneObject;

        // Without a vote count to look at, the failure gets a screen of its own over the level.
        var bg = Image.Create(panel.Transform, "panelFailedBGImage", new Color(0.1f, 0.02f, 0.05f, 0.15f));
        bg.BottomColor = new Color(0.12f, 0.02f, 0.04f, 0.7f);
        // The backdrop reaches far past the panel, so it must not take pointer hits meant for
        // widgets elsewhere on the canvas.
        bg.RaycastTarget = false;
        // Negative insets push each edge 4000 units outside the panel, so the tint also covers the
        // window beyond the column. They are equal on all sides, which keeps the centre in place
        // for the two texts anchored to it.
        bg.Rect.Fill(-4000, -4000, -4000, -4000);
        ui.panelFailedBGImage = bg.SceneObject;
        var oops = InkText(bg.Transform, "oops", "OOPS!", 190, Color.White, outline: 12);
        oops.OutlineColor = RivalRedDark;
        oops.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 240));
        var why = InkText(bg.Transform, "why", "THE RACE IS OVER", 64, Color.White, outline: 5);
        why.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1000, 100));
        var oopsIntro = oops.SceneObject.AddBehaviour<PanelIntro>();
        oopsIntro.popFrom = 0.4f;

        var card = ResultCard(panel.Transform, "card", RivalRed, RivalRedDark, "LEVEL FAILED");
        var restart = PillButton(card.Transform, "btnRestart", "RESTART", Sprites.Restart, Orange, new Vector2(440, 140), 64);
        // The buttons mirror each other about the card's middle: this one hangs from its right
        // corner at -12 and spans -452 to -12, the other spans 12 to 452, leaving a gap of 24. A
        // new width has to keep both inside the card.
        restart.Rect.Place(new Vector2(0.5f, 0), new Vector2(-12, 34), new Vector2(440, 140), new Vector2(1, 0));
        var skip = PillButton(card.Transform, "btnSkipFailed", "SKIP", Icons.VideoCamera, PlayerBlue, new Vector2(440, 140), 64);
        skip.Rect.Place(new Vector2(0.5f, 0), new Vector2(12, 34), new Vector2(440, 140), new Vector2(0, 0));
        var hint = InkText(card.Transform, "hint", "WATCH A VIDEO TO SKIP", 38, Slate);
        hint.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(900, 56), new Vector2(0.5f, 1));

        var ribbon = Pic(panel.Transform, "lostRibbonObj", Sprites.Ribbon, new Vector2(560, 140), RivalRed);
        ribbon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 470), new Vector2(560, 140), new Vector2(0.5f, 0));
        var lost = InkText(ribbon.Transform, "text", "LOST", 92, Color.White, outline: 6);
        lost.OutlineColor = RivalRedDark;
        lost.Rect.Stretch(new Vector2(0.12f, 0.28f), new Vector2(0.88f, 0.8f));
        var ribbonIntro = ribbon.SceneObject.AddBehaviour<PanelIntro>();
        ribbonIntro.popFrom = 1.6f;
        ribbonIntro.duration = 0.3f;
        ribbonIntro.delay = 0.15f;
        ui.lostRibbonObj = ribbon.SceneObject;

        var intro = panel.SceneObject.AddBehaviour<PanelIntro>();
        intro.kind = PanelIntro.Entrance.Slide;
        intro.slideFrom = new Vector2(0, -520);
        return (panel, restart, skip);
    }
}
