/*
 * Builds the hidden card for an incomplete road and hands its panel and main text to the
 * UIController. The entrance scales the panel, the docking behaviours sit on the card inside it,
 * and the pulse scales only the icon, so the two scale animations never write to the same
 * transform.
 */
using System.Numerics;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The card asking to draw the road again.</summary>
public static partial class HudBuilder
{
    static void BuildPathNotFull(Transform column, UIController ui)
    {
        var panel = Group(column, "PanelPathNotFull");
        // Switched off before anything is added, so PanelIntro and HudPulse first enable when the
        // panel is shown, with the settings made below already in place.
        panel.SceneObject.SetActive(false);
        ui.PanelPathNotFull = panel.SceneObject;
        // In the bottom band, above the banner: the board, and the bridges the road missed, stay in view.
        var card = UiRect.Create(panel.Transform, "card").Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(980, ScreenBands.AboveBannerDesign), new Vector2(0.5f, 0));
        card.SceneObject.AddBehaviour<KeepAboveBanner>();
        var dock = card.SceneObject.AddBehaviour<WideDock>();
        dock.anchor = Vector2.Zero;
        dock.keepY = true;
        Card(card.Transform, Paper, 54);
        Rim(card.Transform, "rim", Orange, 54);
        var icon = Pic(card.Transform, "warning", HudPictures.Warning, new Vector2(140));
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, 4), new Vector2(140, 140), new Vector2(0, 0.5f));
        icon.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.07f;
        var line = InkText(card.Transform, "lineNotCompleteText", "INCOMPLETE PATH! DRAW AGAIN", 56, Ink, TextAnchor.MiddleLeft);
        // The text starts at 210 because the icon ends at 40 + 140 = 180. This line takes the
        // card's height above 45%, the hint the rest.
        line.Rect.Stretch(new Vector2(0, 0.45f), new Vector2(1, 1), 210, 0, 30, 14);
        line.Wrap = true;
        line.AutoSize = true;
        line.MinFontSize = 40;
        ui.lineNotCompleteText = line;
        var hint = InkText(card.Transform, "hint", "Press the start and draw all the way to the goal", 38, Slate, TextAnchor.MiddleLeft);
        hint.Bold = false;
        hint.Rect.Stretch(new Vector2(0, 0), new Vector2(1, 0.45f), 210, 16, 30, 0);
        hint.Wrap = true;
        hint.AutoSize = true;
        hint.MinFontSize = 30;
        panel.SceneObject.AddBehaviour<PanelIntro>().popFrom = 0.7f;
    }
}
