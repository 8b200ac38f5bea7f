/*
 * Builds the home panel: a strip of five level slots at the top, the call to action at the bottom
 * and the tutorial hand. The UIController receives the slot pictures, their labels and the sprites
 * for current and passed levels, so the strip can be redrawn without rebuilding it. The
 * TutorialHand behaviour is returned to the caller, while its object, initially inactive, goes to
 * the UIController.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Art;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The home screen: the level strip, the call to action and the tutorial hand.</summary>
public static partial class HudBuilder
{
    static TutorialHand BuildHome(Transform column, UIController ui)
    {
        var home = Group(column, "PanelHome");
        ui.PanelHome = home.SceneObject;

        // Below the coins and the gear, above the far end of the play area.
        var strip = UiRect.Create(home.Transform, "levelProgress").Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(640, 124), new Vector2(0.5f, 1));
        ui.levelProgress = strip.SceneObject;
        // Under the coins at the left in a wide window, so the board can take the top band.
        var stripDock = strip.SceneObject.AddBehaviour<WideDock>();
        stripDock.y = -150;
        stripDock.width = 640;
        var plate = Pic(strip.Transform, "plate", null, new Vector2(640, 124), Shade);
        plate.Rounded(62);
        var track = Pic(strip.Transform, "track", null, new Vector2(500, 22), new Color(1, 1, 1, 0.75f));
        track.Rounded(11);
        // The two arrays run in parallel: index k is the same slot in both, counted from the left.
        // Their length must match the loop below, or entries stay null or the index overruns.
        ui.imgLevels = new Image[5];
        ui.txtLevelNumbers = new Label[5];
        for (int k = 0; k < 5; k++)
        {
            var slot = Pic(strip.Transform, "imgLevel" + (k + 1), HudPictures.LevelUpcoming, new Vector2(116));
            // Centres the row on the strip: k from 0 to 4 gives -240, -120, 0, 120 and 240. With
            // pictures 116 wide, that leaves 4 units between neighbours and keeps the outer edges
            // at 298, inside the plate's 320.
            slot.Rect.AnchoredPosition = new Vector2((k - 2) * 120, 0);
            ui.imgLevels[k] = slot;
            // Numbers 1 to 5 are only the starting text; the label is kept so it can be changed
            // later.
            var number = InkText(slot.Transform, "txtLevelNumber", (k + 1).ToString(CultureInfo.InvariantCulture), 52, Color.White, outline: 4);
            number.Rect.Fill(0, 4, 0, 0);
            ui.txtLevelNumbers[k] = number;
        }
        ui.currentLevelSprite = HudPictures.LevelCurrent;
        ui.otherLevelSprite = HudPictures.LevelPassed;

        var cta = InkText(home.Transform, "CallToAction", CallToAction, 80, Color.White, outline: 7);
        cta.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1000, ScreenBands.AboveBannerDesign), new Vector2(0.5f, 0));
        cta.LineSpacing = 1.05f;
        cta.SceneObject.AddBehaviour<KeepAboveBanner>();
        var ctaDock = cta.SceneObject.AddBehaviour<WideDock>();
        ctaDock.anchor = Vector2.Zero;
        ctaDock.keepY = true;
        // Lets long text shrink from 80 down to 40 to fit its rectangle.
        cta.AutoSize = true;
        cta.MinFontSize = 40;
        cta.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.035f;

        var handRoot = Group(home.Transform, "TutorialHand");
        var hint = handRoot.SceneObject.AddBehaviour<TutorialHand>();
        var dots = new Image[12];
        for (int i = 0; i < dots.Length; i++)
        {
            // Trail dots start fully transparent, so none shows until its colour is changed.
            dots[i] = Pic(handRoot.Transform, "trail" + i, Sprites.Circle, new Vector2(30), Color.White.WithAlpha(0));
        }
        var handPic = Pic(handRoot.Transform, "hand", Icons.Hand, new Vector2(190));
        // The fingertip of the picture is the point the hand shows.
        handPic.Rect.Pivot = new Vector2(0.41f, 0.94f);
        // The behaviour sits on the root and gets its pictures here, so hand and dots are switched
        // on and off together with it.
        hint.hand = handPic;
        hint.trail = dots;
        handRoot.SceneObject.SetActive(false);
        ui.tutorialHandObj = handRoot.SceneObject;
        return hint;
    }
}
