/*
 * Builds the loading screen on its own canvas, sorted above the HUD's. Build calls it after the
 * other panels and returns its canvas in the Hud record, while the cover object goes to the
 * UIController as PanelLoading. Motion comes from behaviours that run on their own:
 * CountingVotesAnimation drops the card into the box, and HudPulse ripples the dots.
 */
using System.Numerics;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The cover over everything while a level loads.</summary>
public static partial class HudBuilder
{
    static Canvas BuildLoading(Scene scene, UIController ui)
    {
        var canvas = Canvas.Create(scene, "LoadingCanvas", LoadingSortOrder);
        var cover = Image.Create(canvas.Transform, "PanelLoading", Color.FromHex(0x2A74E8));
        cover.BottomColor = Color.FromHex(0x7FD3FF);
        // The cover takes the pointer, so a press while the level loads cannot start it.
        cover.RaycastTarget = true;
        // Nothing under it is drawn while it is up.
        cover.CoversScreen = true;
        cover.Rect.Fill();
        ui.PanelLoading = cover.SceneObject;
        var column = UiRect.Create(cover.Transform, "Column");
        column.SceneObject.AddBehaviour<HudFit>().column = true;
        // The height is only a starting value: HudFit replaces it with the canvas height divided
        // by its scale, so a 1080 by 2400 canvas gives a column 2400 tall.
        column.Place(new Vector2(0.5f), Vector2.Zero, HudFit.DesignSize);
        var badge = Pic(column.Transform, "badge", Sprites.Circle, new Vector2(470), Color.White);
        badge.Rect.AnchoredPosition = new Vector2(0, 330);
        var ring = Pic(badge.Transform, "ring", Sprites.Circle, Vector2.Zero, Color.FromHex(0xDDEBFF));
        ring.Rect.Fill(22, 22, 22, 22);
        // Created before the box, so the box draws over the card as it drops.
        var card = Pic(badge.Transform, "card", HudPictures.BallotCard, new Vector2(120, 155));
        card.Rect.AnchoredPosition = new Vector2(0, 60);
        var logo = Pic(badge.Transform, "logo", HudPictures.BallotBox, new Vector2(330));
        logo.Rect.AnchoredPosition = new Vector2(0, -30);
        var drop = badge.SceneObject.AddBehaviour<CountingVotesAnimation>();
        // In each 0.9 s drop the card starts fading at 0.675 s and the box bumps from 0.72 s. The
        // caption stays null, so the animation writes no text.
        drop.card = card; drop.box = logo.Rect; drop.dropHeight = 150; drop.dropSeconds = 0.9f;
        var title = InkText(column.Transform, "title", "BALLOT ROAD", 170, Color.White, outline: 11);
        title.OutlineColor = PlayerBlueDark;
        title.Rect.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(1000, 220));
        title.AutoSize = true;
        var tag = InkText(column.Transform, "tagline", "DRAW THE ROAD. WIN THE VOTE.", 54, Color.White, outline: 4);
        tag.OutlineColor = PlayerBlueDark;
        tag.Rect.Place(new Vector2(0.5f), new Vector2(0, -175), new Vector2(1000, 80));
        var loadingText = InkText(column.Transform, "loading", "LOADING", 50, Color.White.WithAlpha(0.9f), outline: 3);
        loadingText.OutlineColor = PlayerBlueDark;
        loadingText.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(600, 70), new Vector2(0.5f, 0));
        for (int i = 0; i < 3; i++)
        {
            var dot = Pic(column.Transform, "dot" + i, Sprites.Circle, new Vector2(46));
            dot.Rect.Place(new Vector2(0.5f, 0), new Vector2((i - 1) * 80, 250), new Vector2(46, 46));
            var pulse = dot.SceneObject.AddBehaviour<HudPulse>();
            // Each dot peaks at 1.4 times 46, about 64 units, inside the 80-unit spacing. The
            // negative phase makes it trail its left neighbour by 0.18 / 1.4, about 0.13 s.
            pulse.amplitude = 0.4f; pulse.frequency = 1.4f; pulse.phase = -i * 0.18f;
        }
        return canvas;
    }
}
