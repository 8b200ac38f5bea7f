/*
 * Lays out the meter's UI tree in one pass and hands the moving pieces to a MetaFillUpController
 * on the panel's root. Build only sets the resting layout; the controller later moves the fill and
 * rewrites the percentage through the three references assigned near the end. Siblings are created
 * back to front, so reordering them changes what covers what.
 */
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Store;

/// <summary>The fill-up meter's panel: a dimmed screen with a card, a tall glass tube that fills and its percentage.</summary>
public static class FillUpPanelBuilder
{
    public const float TubeHeight = 600;

    public static MetaFillUpController Build(Transform parent)
    {
        var panel = UiRect.Create(parent, "FillUpPanel").Fill();
        // The controller sits on the root because ClosePopUp hides its own object, which must take
        // the dim and the card with it.
        var meter = panel.SceneObject.AddBehaviour<MetaFillUpController>();
        // Modal: the success panel's buttons beneath must wait, or a press would skip the prize this meter is about to give.
        var dim = Image.Create(panel.Transform, "Dim", new Color(0.04f, 0.06f, 0.12f, 0.66f));
        dim.Rect.Fill();

        var card = Image.Create(panel.Transform, "Card", Palette.Snow).Rounded(64).At(new Vector2(0.5f), new Vector2(0, 60), new Vector2(820, 1120));
        var ribbon = Image.Create(card.Transform, "Ribbon", Palette.Honey, Sprites.Ribbon).At(new Vector2(0.5f, 1), new Vector2(0, 70), new Vector2(760, 190), new Vector2(0.5f, 1));
        ribbon.RaycastTarget = false;
        Text(ribbon.Transform, "Title", "NEXT GIFT", 76, Color.White, outline: 5).Rect.Fill(120, 70, 120, 20);

        Icon(card.Transform, "Gift", Icons.GiftBox, Color.White).At(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(170), new Vector2(0.5f, 1));

        var tube = Image.Create(card.Transform, "Tube", Color.FromHex(0x2B3A55)).Rounded(60).At(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(300, TubeHeight), new Vector2(0.5f, 1));
        tube.RaycastTarget = false;
        // The 20-unit inset on each side leaves a mask 560 high inside the 600 tube; the
        // controller measures this height, not TubeHeight.
        var mask = UiRect.Create(tube.Transform, "Mask").Fill(20, 20, 20, 20);
        mask.SceneObject.AddBehaviour<RectMask>();
        var fill = Image.Create(mask.Transform, "Fill", Palette.Honey);
        fill.BottomColor = Palette.Orange;
        fill.RaycastTarget = false;
        // Starts stretched over the whole mask; the controller moves only the top edge, so at 25 %
        // it sits 420 below the mask's top, level with the lowest tick.
        fill.Rect.Fill();
        foreach (float q in new[] { 0.25f, 0.5f, 0.75f })
        {
            var tick = Image.Create(mask.Transform, "Tick", new Color(1, 1, 1, 0.35f));
            tick.RaycastTarget = false;
            // Both anchors share one height, so the -3 offsets alone give the tick its thickness.
            tick.Rect.Stretch(new Vector2(0, q), new Vector2(0.35f, q), 0, -3, 0, -3);
        }
        var gloss = Image.Create(mask.Transform, "Gloss", new Color(1, 1, 1, 0.16f)).Rounded(20);
        gloss.RaycastTarget = false;
        gloss.Rect.Stretch(new Vector2(0.62f, 0.04f), new Vector2(0.8f, 0.96f));
        meter.maskImageRect = mask;
        meter.fillUpImageRect = fill.Rect;
        // Parented to the tube rather than the mask, so the mask does not clip the digits.
        meter.percentageText = Text(tube.Transform, "Percentage", "0%", 110, Color.White, outline: 7);
        meter.percentageText.Rect.Fill();

        var hint = Text(card.Transform, "Hint", "Win levels to fill the meter and get a new character!", 42, Palette.Grey).At(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(700, 120), new Vector2(0.5f, 0));
        hint.Wrap = true;
        hint.Bold = false;
        return meter;
    }
}
