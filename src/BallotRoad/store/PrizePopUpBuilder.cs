/*
 * Builds the prize pop-up's widgets under the given parent and wires them to their controller. The
 * controller is attached to the panel first, because the labels and button objects are stored in
 * its fields as they are made and its methods serve as the click handlers. The window's rect is
 * returned beside it, so the caller can use the clear area's place and size.
 */
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Store;

/// <summary>
/// The prize pop-up: a dimmed screen with a clear window in which the prize stage shows, its title ribbon, the line
/// under it and the claim, next and cancel buttons.
/// </summary>
public static class PrizePopUpBuilder
{
    public static (MetaPrizePopUpController PopUp, UiRect Window) Build(Transform parent)
    {
        var panel = UiRect.Create(parent, "PrizePopUpPanel").Fill();
        var popUp = panel.SceneObject.AddBehaviour<MetaPrizePopUpController>();

        // Centred at y 190 and 860 high, the window spans y -240 to 620. The ribbon and subtitle
        // repeat 190 and the half height 430 in their own positions, so change them together.
        var window = Image.Create(panel.Transform, "PrizeWindow", Palette.Clear).At(new Vector2(0.5f), new Vector2(0, 190), new Vector2(860, 860));
        var dim = new Color(0.04f, 0.06f, 0.12f, 0.72f);
        const float far = 4000;
        // Four plates surround the window so that its middle stays clear. Negative offsets push
        // their outer edges 4000 units beyond it. The top and bottom plates take the corners and
        // the side ones only the window's height, since overlapping translucent plates would look
        // darker.
        foreach (var (name, min, max, l, b, r, t) in new[]
        {
            ("DimTop", new Vector2(0, 1), new Vector2(1, 1), -far, 0f, -far, -far),
            ("DimBottom", new Vector2(0, 0), new Vector2(1, 0), -far, -far, -far, 0f),
            ("DimLeft", new Vector2(0, 0), new Vector2(0, 1), -far, 0f, 0f, 0f),
            ("DimRight", new Vector2(1, 0), new Vector2(1, 1), 0f, 0f, -far, 0f),
        })
            Image.Create(window.Transform, name, dim).Rect.Stretch(min, max, l, b, r, t);
        var frame = Image.Create(window.Transform, "Frame", Palette.Honey, Sprites.RoundedFrame);
        frame.Type = ImageType.Sliced;
        frame.SliceBorder = Sprites.RoundedRectBorder;
        frame.SliceScale = 60f / Sprites.RoundedRectRadius;
        frame.RaycastTarget = false;
        // Negative insets let the frame reach 16 units past the window on each side.
        frame.Rect.Fill(-16, -16, -16, -16);

        var ribbon = Image.Create(panel.Transform, "Ribbon", Palette.Red, Sprites.Ribbon).At(new Vector2(0.5f), new Vector2(0, 190 + 430 + 40), new Vector2(900, 225));
        ribbon.RaycastTarget = false;
        popUp.titleText = Text(ribbon.Transform, "Title", MetaControllerScript.PrizeTitle, 96, Color.White, outline: 6);
        popUp.titleText.Rect.Fill(130, 80, 130, 10);

        popUp.subtitleText = Text(panel.Transform, "Subtitle", "", 54, Color.White, outline: 4).At(new Vector2(0.5f), new Vector2(0, 190 - 430 - 80), new Vector2(980, 90));
        popUp.subtitleText.AutoSize = true;
        popUp.subtitleText.MinFontSize = 30;

        var (claim, _) = IconButton(panel.Transform, "PrizeClaimButton", Icons.VideoCamera, "CLAIM", Palette.Green, new Vector2(640, 170), 76);
        claim.At(new Vector2(0.5f), new Vector2(0, -480), new Vector2(640, 170));
        claim.OnClick.AddListener(popUp.WatchVideoClicked);
        popUp.watchVideoBtn = claim.SceneObject;

        var (next, _) = IconButton(panel.Transform, "PrizeNextButton", Sprites.Next, "NEXT", Palette.PlayerBlue, new Vector2(640, 170), 76);
        // Same place and size as the claim button, so the two would overlap if both were shown.
        next.At(new Vector2(0.5f), new Vector2(0, -480), new Vector2(640, 170));
        next.OnClick.AddListener(popUp.NextClicked);
        popUp.nextBtn = next.SceneObject;

        var cancel = Button.Create(panel.Transform, "PrizeCancelButton", "NO, THANKS", new Color(1, 1, 1, 0.14f), 48, 40);
        cancel.At(new Vector2(0.5f), new Vector2(0, -660), new Vector2(440, 100));
        cancel.OnClick.AddListener(popUp.CancelClicked);
        popUp.cancelBtn = cancel.SceneObject;
        return (popUp, window.Rect);
    }
}
