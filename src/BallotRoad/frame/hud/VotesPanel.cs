/*
 * Builds the vote count panel: captions at the top, a counter and a vertical bar on each side, and
 * between them an empty anchor for the figures' stage, which goes back to the caller. Verdict,
 * Counter and Bar each build one kind of piece, the last two mirrored by their left flag.
 * BuildVotes stores the pieces in the UIController, which activates the panel, runs the counters,
 * moves the bars and finally swaps the busy sign for one verdict. Panel and verdicts are left
 * inactive until then.
 */
using System.Numerics;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The vote count: the busy sign and verdicts, the two counters and bars, the figures' stage.</summary>
public static partial class HudBuilder
{
    /// <summary>Vertical layout of the vote count, canvas units from the column's top.</summary>
    public const float BarsTop = 500, BarFrameWidth = 140, BarInset = 14, StageHeight = 760;

    static UiRect BuildVotes(Transform game, UIController ui, out UiRect stageAnchor)
    {
        var votes = Group(game, "PanelVotesCounting");
        votes.SceneObject.SetActive(false);
        ui.PanelVotesCounting = votes.SceneObject;

        // Captions share one place: the busy sign while counting, then the verdict.
        var captions = UiRect.Create(votes.Transform, "Captions").Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(1040, 200), new Vector2(0.5f));

        var busy = UiRect.Create(captions.Transform, "votingAnimHolder").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 180));
        ui.votingAnimHolder = busy.SceneObject;
        var box = Pic(busy.Transform, "box", HudPictures.BallotBox, new Vector2(150));
        box.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, -10), new Vector2(150, 150), new Vector2(0, 0.5f));
        var card = Pic(busy.Transform, "card", HudPictures.BallotCard, new Vector2(70, 90));
        card.Rect.Place(new Vector2(0, 0.5f), new Vector2(115, 40), new Vector2(70, 90), new Vector2(0.5f, 0.5f));
        // The box's front hides the card's lower part as it slips in.
        var boxFront = Pic(busy.Transform, "boxFront", HudPictures.BallotBox, new Vector2(150));
        boxFront.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, -10), new Vector2(150, 150), new Vector2(0, 0.5f));
        var busyText = InkText(busy.Transform, "caption", "COUNTING VOTES...", 70, Color.White, TextAnchor.MiddleLeft, 6);
        busyText.Rect.Fill(215, 0, 0, 0);
        var counting = busy.SceneObject.AddBehaviour<CountingVotesAnimation>();
        // The animation gets the front copy of the box, the one drawn over the card, and not the
        // first box.
        counting.card = card; counting.box = boxFront.Rect; counting.caption = busyText;

        ui.myWinnerText = Verdict(captions.Transform, "myWinnerText", "YOU WIN!", Sunflower, 150, rays: true);
        ui.oppnWinnerText = Verdict(captions.Transform, "oppnWinnerText", "RIVAL WINS", RivalRed, 130);
        ui.tieText = Verdict(captions.Transform, "tieText", "IT'S A TIE!", Color.FromHex(0xFFB020), 140);

        var portraits = votes.SceneObject.AddBehaviour<VotePortraits>();
        // The portrait picture is written straight into VotePortraits, which sets the faces in
        // OnEnable, so they are chosen again whenever the panel is activated.
        ui.myVotesText = Counter(votes.Transform, "MyVotes", left: true, PlayerBlue, PlayerBlueDark, out portraits.hero);
        ui.oppnVotesText = Counter(votes.Transform, "OppnVotes", left: false, RivalRed, RivalRedDark, out portraits.rival);

        ui.myVoteBar = Bar(votes.Transform, "MyVoteFrame", "myVoteBar", left: true, PlayerBlueLight, PlayerBlueDark);
        ui.oppnVoteBar = Bar(votes.Transform, "OppnVoteFrame", "oppnVoteBar", left: false, RivalRedLight, RivalRedDark);

        // The figures stand between the bars, their feet above the result cards and the ribbon.
        float side = 30 + BarFrameWidth + 20;
        stageAnchor = UiRect.Create(votes.Transform, "StageAnchor");
        stageAnchor.Stretch(new Vector2(0, 1), new Vector2(1, 1), side, 0, side, 0);
        stageAnchor.Pivot = new Vector2(0.5f, 1);
        // Both anchors lie on the top edge, so X is a difference from the parent's width and Y a
        // plain height. The margin per side is 30 + 140 + 20 = 190, which makes the stage 380
        // units narrower than the panel.
        stageAnchor.SizeDelta = new Vector2(-2 * side, StageHeight);
        stageAnchor.AnchoredPosition = new Vector2(0, -(BarsTop + 20));
        return votes;
    }

    /// <summary>
    /// Makes one verdict, switched off until UIController selects it. Outline and smallest font
    /// follow the size: 150 gives 13.5 and 90.
    /// </summary>
    static SceneObject Verdict(Transform parent, string name, string text, Color color, float size, bool rays = false)
    {
        var root = UiRect.Create(parent, name).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 200));
        if (rays)
        {
            var r = Pic(root.Transform, "rays", HudPictures.Rays, new Vector2(440), new Color(1f, 0.93f, 0.6f, 0.45f));
            r.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.08f;
        }
        // A thick ink outline over a deep drop keeps the verdict readable on the white board as well as on grass.
        var label = Text(root.Transform, "text", text, size, color, outline: size * 0.09f, outlineColor: Ink, shadowColor: new Color(0, 0, 0, 0.6f), drop: 1.6f);
        label.Rect.Fill();
        label.AutoSize = true;
        label.MinFontSize = size * 0.6f;
        var intro = root.SceneObject.AddBehaviour<PanelIntro>();
        intro.popFrom = 0.3f;
        intro.duration = 0.45f;
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    static Label Counter(Transform parent, string name, bool left, Color color, Color dark, out Image portrait)
    {
        float x = left ? 24 : -24;
        var anchor = new Vector2(left ? 0 : 1, 1);
        var pill = Image.Create(parent, name, color).Rounded(60);
        pill.BottomColor = dark;
        pill.RaycastTarget = false;
        pill.Rect.Place(anchor, new Vector2(x, -352), new Vector2(330, 124), new Vector2(left ? 0 : 1, 1));
        var ring = Pic(pill.Transform, "ring", Sprites.Circle, new Vector2(136), Color.White);
        ring.Rect.Place(new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? -8 : 8, 0), new Vector2(136), new Vector2(left ? 0 : 1, 0.5f));
        portrait = Pic(ring.Transform, "portrait", Sprites.Circle, new Vector2(120));
        // Insets of 8 leave 120 of the ring's 136 units, so the white ring shows as a rim around
        // the face.
        portrait.Rect.Fill(8, 8, 8, 8);
        var number = InkText(pill.Transform, left ? "myVotesText" : "oppnVotesText", "0", 104, Color.White, left ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, 7);
        // The wide inset is on the portrait's side: the ring covers 128 units of the pill, so 140
        // leaves a gap of 12 before the number.
        number.Rect.Fill(left ? 140 : 28, 0, left ? 28 : 140, 0);
        return number;
    }

    static UiRect Bar(Transform parent, string frameName, string barName, bool left, Color top, Color bottom)
    {
        float x = left ? 30 : -30;
        var frame = Image.Create(parent, frameName, Shade).Rounded(34);
        frame.RaycastTarget = false;
        // The frame is larger than the bar by the inset on each edge: 868 + 28 = 896 high and 140
        // wide. The mask inside is then 112 by 868, just the bar's own size.
        frame.Rect.Place(new Vector2(left ? 0 : 1, 1), new Vector2(x, -BarsTop), new Vector2(BarFrameWidth, UIController.BarTravel + 2 * BarInset), new Vector2(left ? 0 : 1, 1));
        Rim(frame.Transform, "rim", Color.White.WithAlpha(0.9f), 34);
        var mask = UiRect.Create(frame.Transform, "mask");
        mask.Fill(BarInset, BarInset, BarInset, BarInset);
        // The bar slides instead of being resized, so without the mask its lower part would stick
        // out below the frame.
        mask.SceneObject.AddBehaviour<RectMask>();
        // The bar hangs from its top edge: its anchored height runs from -434 (top at the bottom: empty) to 434 (full).
        var bar = Image.Create(mask.Transform, barName, top).Rounded(24);
        bar.BottomColor = bottom;
        bar.RaycastTarget = false;
        // The pivot must stay on the top edge: UIController's positions assume that y is where the
        // fill ends, so 0 means half full.
        bar.Rect.Place(new Vector2(0.5f), new Vector2(0, -UIController.BarTop), new Vector2(BarFrameWidth - 2 * BarInset, UIController.BarTravel), new Vector2(0.5f, 1));
        var shine = Pic(bar.Transform, "shine", null, Vector2.Zero, Color.White.WithAlpha(0.22f));
        shine.Rounded(10);
        // Anchored to the left 30 percent of the bar and parented to it, so it travels along with
        // the fill.
        shine.Rect.Stretch(new Vector2(0, 0), new Vector2(0.3f, 1), 12, 12, 0, 12);
        return bar.Rect;
    }
}
