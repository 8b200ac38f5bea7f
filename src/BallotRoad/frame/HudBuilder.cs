/*
 * Build is the only entry point: it creates the UIController first and hands it to one builder per
 * screen section, and those builders store their widgets in its fields as they go. Siblings draw
 * in creation order, so the order of the calls, and of the pieces inside each builder, decides
 * what covers what. The result stage comes after the sections because it is placed by an anchor
 * that BuildGame returns. Level, result and warning panels are left inactive, while the home panel
 * and loading cover stay active. Positions are canvas units measured from an anchor, with negative
 * y going down, and the small helpers at the end give the pieces their common look.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Platform;

namespace BallotRoad.Frame;

/// <summary>
/// Builds the game scene's HUD: the canvas "HUD" (sort order <see cref="SortOrder"/>) with its panels, the loading cover
/// on its own canvas above everything, the result stage under the game camera, and the <see cref="UIController"/>
/// (on its own object "UIController") with every widget it drives wired.
/// <para>Layout: the panels live in "HUD/Column", a portrait column of 1080 canvas units scaled down to fit wide windows;
/// the coin pill ("HUD/TopLeft") and the settings gear ("HUD/TopRight") sit in the window's top corners. Top 280 units:
/// coins and gear, the level strip under them (home), the level number and the skip button (playing). Bottom 450 units:
/// the call to action on the home screen, the result cards after a level. Between them the play area, where no widget
/// catches the pointer while the player draws.</para>
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Must stay below LoadingSortOrder, or the HUD would show through the loading cover.
    /// </summary>
    public const int SortOrder = 10;
    public const int LoadingSortOrder = 100;
    /// <summary>
    /// The line break is part of the layout: two lines at size 80 with 1.05 spacing need about 168
    /// units, which fits the 200-unit box that BuildHome gives them.
    /// </summary>
    public const string CallToAction = "PRESS THE START\nAND DRAW YOUR ROAD";

    /// <summary>
    /// Besides colouring dark text, this is the outline colour Text gives to outlined labels; a
    /// label that needs another one sets OutlineColor after it is created.
    /// </summary>
    static readonly Color Ink = Color.FromHex(0x1B2434);
    static readonly Color Slate = Color.FromHex(0x5B6B82);
    static readonly Color Paper = new(1, 1, 1, 0.97f);
    static readonly Color Orange = Color.FromHex(0xFF8A1E);
    static readonly Color Purple = Color.FromHex(0x8E4FE0);
    /// <summary>
    /// Just over half opaque, so the level stays visible through the plates behind the level strip,
    /// the coin count and the vote bars.
    /// </summary>
    static readonly Color Shade = new(0.06f, 0.08f, 0.14f, 0.55f);

    /// <summary>What the builder made, for the scene, the sandbox and tests.</summary>
    public sealed record Hud(UIController Ui, Canvas Canvas, Canvas LoadingCanvas, UiRect Column, ResultStage Stage, TutorialHand Hand,
        Button SkipInLevel, Button Next, Button Restart, Button SkipAfterFailure);

    /// <summary>
    /// Assembles the HUD and returns the pieces that callers need besides the controller. A null
    /// sfx is accepted and passed on to the controller as it is. Call it once per scene, since each
    /// call creates a new controller and two new canvases.
    /// </summary>
    public static Hud Build(Scene scene, Camera camera, SFXManager? sfx)
    {
        var ui = scene.CreateObject("UIController").AddBehaviour<UIController>();
        ui.sfx = sfx;
        var canvas = Canvas.Create(scene, "HUD", SortOrder);
        // The column and the two corner holders are separate children of the canvas, each with its
        // own HudFit, so the corners follow the window's edges while the column keeps its portrait
        // shape.
        var column = UiRect.Create(canvas.Transform, "Column");
        column.SceneObject.AddBehaviour<HudFit>().column = true;
        column.Place(new Vector2(0.5f), Vector2.Zero, HudFit.DesignSize);

        var hand = BuildHome(column.Transform, ui);
        var (skipInLevel, stageAnchor, next, restart, skipFailed) = BuildGame(column.Transform, ui);
        BuildPathNotFull(column.Transform, ui);
        // Built after the column, so the coins, the gear and the open settings menu draw over the
        // column's panels.
        BuildTopBar(canvas.Transform, ui);
        var loading = BuildLoading(scene, ui);

        // Needs the stage anchor from BuildGame, so it cannot move above that call. The figures
        // hang under the camera's transform rather than the canvas, and the anchor links them to
        // the layout.
        var stage = ResultStage.Build(camera.Transform, stageAnchor);
        ui.resultItems = stage.Stage.SceneObject;
        ui.heroResultAnimator = stage.Heroes;
        ui.enemyResultAnimator = stage.Rivals;
        ui.heroCrown = stage.HeroCrowns;
        ui.enemyCrown = stage.RivalCrowns;
        ui.resultConfetti = stage.Confetti;

        // Both skip buttons, the one in the level and the one on the failure card, run the same
        // SkipLevel handler, so a change there affects both places.
        skipInLevel.OnClick.AddListener(ui.SkipLevel);
        skipFailed.OnClick.AddListener(ui.SkipLevel);
        next.OnClick.AddListener(ui.NextLevel);
        restart.OnClick.AddListener(ui.RestartGame);
        return new Hud(ui, canvas, loading, column, stage.Stage, hand, skipInLevel, next, restart, skipFailed);
    }

    // ---- home ----

    static TutorialHand BuildHome(Transform column, UIController ui)
    {
        // PanelHome is the one column panel left active here. The tutorial hand is its child, so
        // switching this panel off hides the hand too, whatever the hand's own state.
        var home = Group(column, "PanelHome");
        ui.PanelHome = home.SceneObject;

        // Below the coins and the gear, above the far end of the play area.
        var strip = UiRect.Create(home.Transform, "levelProgress").Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(640, 124), new Vector2(0.5f, 1));
        ui.levelProgress = strip.SceneObject;
        var plate = Pic(strip.Transform, "plate", null, new Vector2(640, 124), Shade);
        plate.Rounded(62);
        // Made before the slots so that it lies behind them. It reaches 250 units each way from
        // the middle, just past the centres of the outer slots at 240, and so appears as a line
        // joining them.
        var track = Pic(strip.Transform, "track", null, new Vector2(500, 22), new Color(1, 1, 1, 0.75f));
        track.Rounded(11);
        // Both arrays run left to right and share one index: the number at k is a child of the
        // slot at k, so moving or hiding a slot takes its number along.
        ui.imgLevels = new Image[5];
        ui.txtLevelNumbers = new Label[5];
        for (int k = 0; k < 5; k++)
        {
            var slot = Pic(strip.Transform, "imgLevel" + (k + 1), HudPictures.LevelUpcoming, new Vector2(116));
            // Centres the five slots around the middle one: k = 0 to 4 gives -240, -120, 0, 120
            // and 240. At 116 wide they leave gaps of 4, and the outer edges at 298 stay inside
            // the plate's half width of 320. Another slot count needs a new middle index in place
            // of 2.
            slot.Rect.AnchoredPosition = new Vector2((k - 2) * 120, 0);
            ui.imgLevels[k] = slot;
            var number = Text(slot.Transform, "txtLevelNumber", (k + 1).ToString(CultureInfo.InvariantCulture), 52, Color.White, outline: 4);
            number.Rect.Fill(0, 4, 0, 0);
            ui.txtLevelNumbers[k] = number;
        }
        // The slots start with the upcoming picture, and the controller gets the current and
        // passed ones here to swap in.
        ui.currentLevelSprite = HudPictures.LevelCurrent;
        ui.otherLevelSprite = HudPictures.LevelPassed;

        var cta = Text(home.Transform, "CallToAction", CallToAction, 80, Color.White, outline: 7);
        cta.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1000, 200), new Vector2(0.5f, 0));
        cta.LineSpacing = 1.05f;
        cta.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.035f;

        var handRoot = Group(home.Transform, "TutorialHand");
        var hint = handRoot.SceneObject.AddBehaviour<TutorialHand>();
        // The dots are created before the hand so that it draws over them, and with alpha 0 so
        // that nothing shows until TutorialHand colours them.
        var dots = new Image[12];
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = Pic(handRoot.Transform, "trail" + i, Sprites.Circle, new Vector2(30), Color.White.WithAlpha(0));
        }
        var handPic = Pic(handRoot.Transform, "hand", Icons.Hand, new Vector2(190));
        // The fingertip of the picture is the point the hand shows.
        handPic.Rect.Pivot = new Vector2(0.41f, 0.94f);
        hint.hand = handPic;
        hint.trail = dots;
        // Switched off only after the hand and trail are assigned. The controller holds the root
        // object, and whoever shows the hint activates that root, not the single pictures.
        handRoot.SceneObject.SetActive(false);
        ui.tutorialHandObj = handRoot.SceneObject;
        return hint;
    }

    // ---- in level and results ----

    static (Button Skip, UiRect StageAnchor, Button Next, Button Restart, Button SkipFailed) BuildGame(Transform column, UIController ui)
    {
        // Holds the level widgets and the three result panels, all under one inactive parent.
        // Activating a result panel shows nothing while PanelGame itself is off.
        var game = Group(column, "PanelGame");
        ui.PanelGame = game.SceneObject;
        game.SceneObject.SetActive(false);

        var inLevel = Group(game.Transform, "InLevel");
        var level = Text(inLevel.Transform, "LevelLabel", "LEVEL 1", 70, Color.White, outline: 6);
        level.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 100), new Vector2(0.5f, 1));
        var levelNumber = inLevel.SceneObject.AddBehaviour<LevelNumberLabel>();
        levelNumber.ui = ui; levelNumber.label = level;
        var skip = PillButton(inLevel.Transform, "btnSkipLevel", "SKIP", Icons.VideoCamera, HudPictures.PlayerBlue, new Vector2(250, 104), 56);
        skip.Rect.Place(new Vector2(0, 1), new Vector2(30, -160), new Vector2(250, 104), new Vector2(0, 1));

        // The vote panel comes before the two result panels, so their cards and the LOST ribbon
        // draw over the bars and counters where they meet.
        var votes = BuildVotes(game.Transform, ui, out var stageAnchor);
        var (success, next) = BuildSuccess(game.Transform, ui);
        var (failed, restart, skipFailed) = BuildFailed(game.Transform, ui);
        // This sits on PanelGame and not on InLevel, the object it is given as content, so
        // switching that content off does not switch the behaviour off with it. A new result panel
        // has to be added to the results list as well, or the level label and the skip button are
        // not tied to it.
        var hide = game.SceneObject.AddBehaviour<HideDuringResults>();
        hide.content = inLevel.SceneObject;
        hide.results = [votes.SceneObject, success.SceneObject, failed.SceneObject];
        return (skip, stageAnchor, next, restart, skipFailed);
    }

    /// <summary>Vertical layout of the vote count, canvas units from the column's top.</summary>
    public const float BarsTop = 500, BarFrameWidth = 140, BarInset = 14, StageHeight = 760;

    /// <summary>
    /// Builds the counting screen: captions at the top, a counter in each upper corner, a bar under
    /// each counter, and between the bars an invisible rectangle that goes back through stageAnchor
    /// to place the figures.
    /// </summary>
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
        // The text starts at 215 because the box beside it ends at 40 + 150 = 190, which leaves a
        // gap of 25.
        var busyText = Text(busy.Transform, "caption", "COUNTING VOTES...", 70, Color.White, TextAnchor.MiddleLeft, 6);
        busyText.Rect.Fill(215, 0, 0, 0);
        var counting = busy.SceneObject.AddBehaviour<CountingVotesAnimation>();
        counting.card = card; counting.box = boxFront.Rect; counting.caption = busyText;

        // The three verdicts overlap exactly and are all built inactive, so whoever shows one must
        // see to it that the busy sign and the other two are off.
        ui.myWinnerText = Verdict(captions.Transform, "myWinnerText", "YOU WIN!", Color.FromHex(0xFFD23F), 150, rays: true);
        ui.oppnWinnerText = Verdict(captions.Transform, "oppnWinnerText", "RIVAL WINS", HudPictures.RivalRedLight, 130);
        ui.tieText = Verdict(captions.Transform, "tieText", "IT'S A TIE!", Color.FromHex(0xFFB020), 140);

        var portraits = votes.SceneObject.AddBehaviour<VotePortraits>();
        // Counter writes the portrait picture straight into the behaviour through its out
        // parameter. That works only while hero and rival are plain fields, because C# does not
        // allow a property to be passed as out.
        ui.myVotesText = Counter(votes.Transform, "MyVotes", left: true, HudPictures.PlayerBlue, HudPictures.PlayerBlueDark, out portraits.hero);
        ui.oppnVotesText = Counter(votes.Transform, "OppnVotes", left: false, HudPictures.RivalRed, HudPictures.RivalRedDark, out portraits.rival);

        ui.myVoteBar = Bar(votes.Transform, "MyVoteFrame", "myVoteBar", left: true, HudPictures.PlayerBlueLight, HudPictures.PlayerBlueDark);
        ui.oppnVoteBar = Bar(votes.Transform, "OppnVoteFrame", "oppnVoteBar", left: false, HudPictures.RivalRedLight, HudPictures.RivalRedDark);

        // The figures stand between the bars, their feet above the result cards and the ribbon.
        float side = 30 + BarFrameWidth + 20;
        stageAnchor = UiRect.Create(votes.Transform, "StageAnchor");
        // Both anchors lie on the parent's top edge, so stretching fixes only the width; the
        // height has to come from SizeDelta below.
        stageAnchor.Stretch(new Vector2(0, 1), new Vector2(1, 1), side, 0, side, 0);
        stageAnchor.Pivot = new Vector2(0.5f, 1);
        // A stretched width is given as a difference from the parent. One side takes 30 + 140 + 20
        // = 190, so the width is the parent's less 380: 700 in a column of 1080. With stretched
        // anchors a positive number here would make the area wider than the column.
        stageAnchor.SizeDelta = new Vector2(-2 * side, StageHeight);
        // The top lies 520 below the column's top, 20 under the top of the bars, and with a height
        // of 760 the area ends at 1280.
        stageAnchor.AnchoredPosition = new Vector2(0, -(BarsTop + 20));
        return votes;
    }

    /// <summary>
    /// Makes one large caption that fills the shared caption area and returns its root, which is
    /// the object to activate. Outline and smallest font size follow the font size: 150 gives an
    /// outline of 10.5 and lets the text shrink to 90 when it does not fit.
    /// </summary>
    static SceneObject Verdict(Transform parent, string name, string text, Color color, float size, bool rays = false)
    {
        var root = UiRect.Create(parent, name).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 200));
        if (rays)
        {
            var r = Pic(root.Transform, "rays", HudPictures.Rays, new Vector2(440), new Color(1f, 0.93f, 0.6f, 0.45f));
            r.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.08f;
        }
        var label = Text(root.Transform, "text", text, size, color, outline: size * 0.07f);
        label.Rect.Fill();
        label.AutoSize = true;
        label.MinFontSize = size * 0.6f;
        var intro = root.SceneObject.AddBehaviour<PanelIntro>();
        intro.popFrom = 0.3f;
        intro.duration = 0.45f;
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>
    /// Builds a vote counter for either side of the screen. Anchor, pivot, offset sign, text
    /// alignment and text margins all flip with left, so a change to one side's numbers has to be
    /// made in both halves of each choice.
    /// </summary>
    static Label Counter(Transform parent, string name, bool left, Color color, Color dark, out Image portrait)
    {
        float x = left ? 24 : -24;
        var anchor = new Vector2(left ? 0 : 1, 1);
        var pill = Image.Create(parent, name, color).Rounded(60);
        pill.BottomColor = dark;
        pill.RaycastTarget = false;
        pill.Rect.Place(anchor, new Vector2(x, -352), new Vector2(330, 124), new Vector2(left ? 0 : 1, 1));
        var ring = Pic(pill.Transform, "ring", Sprites.Circle, new Vector2(136), Color.White);
        // The ring is 136 on a pill 124 high, so it stands out by 6 above and below, and the
        // offset of 8 pushes it past the outer edge. It therefore covers the pill's first 128
        // units, and the number's margin of 140 on that side leaves 12 between them.
        ring.Rect.Place(new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? -8 : 8, 0), new Vector2(136), new Vector2(left ? 0 : 1, 0.5f));
        portrait = Pic(ring.Transform, "portrait", Sprites.Circle, new Vector2(120));
        // Fill replaces the size given above, with the same result: 136 less 8 on both sides is
        // 120, which leaves a white rim 8 wide.
        portrait.Rect.Fill(8, 8, 8, 8);
        var number = Text(pill.Transform, left ? "myVotesText" : "oppnVotesText", "0", 104, Color.White, left ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, 7);
        number.Rect.Fill(left ? 140 : 28, 0, left ? 28 : 140, 0);
        return number;
    }

    /// <summary>
    /// Builds a frame, a clipping mask and the bar inside it, and returns the bar's rectangle,
    /// whose anchored height the controller changes to show the count. The bar keeps its full
    /// length and slides up from below the mask; it is not resized.
    /// </summary>
    static UiRect Bar(Transform parent, string frameName, string barName, bool left, Color top, Color bottom)
    {
        float x = left ? 30 : -30;
        var frame = Image.Create(parent, frameName, Shade).Rounded(34);
        frame.RaycastTarget = false;
        // The frame is taller than the travel by one inset at each end, so the mask inside is
        // exactly BarTravel high and a full bar fills it without a gap.
        frame.Rect.Place(new Vector2(left ? 0 : 1, 1), new Vector2(x, -BarsTop), new Vector2(BarFrameWidth, UIController.BarTravel + 2 * BarInset), new Vector2(left ? 0 : 1, 1));
        var rim = Pic(frame.Transform, "rim", Sprites.RoundedFrame, Vector2.Zero, Color.White.WithAlpha(0.9f));
        // The picture's own corner radius is divided out, so the rim's corners match the rounding
        // of 34 given to the frame. Change the two numbers together.
        rim.Type = ImageType.Sliced; rim.SliceBorder = Sprites.RoundedRectBorder; rim.SliceScale = 34 / Sprites.RoundedRectRadius;
        rim.Rect.Fill();
        var mask = UiRect.Create(frame.Transform, "mask");
        mask.Fill(BarInset, BarInset, BarInset, BarInset);
        mask.SceneObject.AddBehaviour<RectMask>();
        // The bar hangs from its top edge: its anchored height runs from -434 (top at the bottom: empty) to 434 (full).
        var bar = Image.Create(mask.Transform, barName, top).Rounded(24);
        bar.BottomColor = bottom;
        bar.RaycastTarget = false;
        // Starts empty: the anchor is the mask's centre and the pivot the bar's top edge, so at
        // -BarTop that edge lies on the mask's floor. At 0 the edge would be in the middle and the
        // bar half full.
        bar.Rect.Place(new Vector2(0.5f), new Vector2(0, -UIController.BarTop), new Vector2(BarFrameWidth - 2 * BarInset, UIController.BarTravel), new Vector2(0.5f, 1));
        var shine = Pic(bar.Transform, "shine", null, Vector2.Zero, Color.White.WithAlpha(0.22f));
        shine.Rounded(10);
        // A highlight along the left of the bar: 30 percent of its width of 112 is 33.6, and the
        // margin of 12 leaves a strip 21.6 wide. As a child of the bar it moves with it and is
        // clipped by the same mask.
        shine.Rect.Stretch(new Vector2(0, 0), new Vector2(0.3f, 1), 12, 12, 0, 12);
        return bar.Rect;
    }

    /// <summary>
    /// Builds the win card and returns its NEXT button, which Build connects to the controller. The
    /// reward row is laid out around the card's centre line: the caption ends 20 left of it, the
    /// coin covers 10 to 94 on the right, and the amount starts at 110, so a longer number grows
    /// away from the coin.
    /// </summary>
    static (UiRect Panel, Button Next) BuildSuccess(Transform game, UIController ui)
    {
        var panel = Group(game, "PanelLevelSuccess");
        panel.SceneObject.SetActive(false);
        ui.PanelLevelSuccess = panel.SceneObject;
        var card = ResultCard(panel.Transform, "card", HudPictures.Leaf, Color.FromHex(0x168C43), "LEVEL COMPLETE!");
        var earned = Text(card.Transform, "earned", "YOU EARNED", 50, Slate, TextAnchor.MiddleRight);
        earned.Rect.Place(new Vector2(0.5f, 1), new Vector2(-20, -166), new Vector2(420, 80), new Vector2(1, 0.5f));
        var coin = Pic(card.Transform, "coin", Icons.Coin, new Vector2(92));
        coin.Rect.Place(new Vector2(0.5f, 1), new Vector2(10, -166), new Vector2(84, 84), new Vector2(0, 0.5f));
        var amount = Text(card.Transform, "txtLevelDiamonds", "0", 80, Color.FromHex(0xFFC21A), TextAnchor.MiddleLeft, 6);
        amount.OutlineColor = Color.FromHex(0x7A4A00);
        amount.Rect.Place(new Vector2(0.5f, 1), new Vector2(110, -166), new Vector2(300, 90), new Vector2(0, 0.5f));
        ui.txtLevelDiamonds = amount;
        var next = PillButton(card.Transform, "btnNext", "NEXT", Sprites.Next, HudPictures.Leaf, new Vector2(560, 140), 78, iconRight: true);
        next.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(560, 140), new Vector2(0.5f, 0));
        var intro = panel.SceneObject.AddBehaviour<PanelIntro>();
        intro.kind = PanelIntro.Kind.Slide;
        // The card rises from 520 below its resting place, more than the 488 units its top edge
        // reaches above the column's bottom.
        intro.slideFrom = new Vector2(0, -520);
        return (panel, next);
    }

    /// <summary>
    /// Builds the failure screen: a tinted backdrop with its own captions, the card with two
    /// buttons, and the ribbon. The controller gets backdrop and ribbon as separate objects, so
    /// each can be shown without the other.
    /// </summary>
    static (UiRect Panel, Button Restart, Button Skip) BuildFailed(Transform game, UIController ui)
    {
        var panel = Group(game, "PanelLevelFailed");
        panel.SceneObject.SetActive(false);
        ui.PanelLevelFailed = panel.SceneObject;

        // Without a vote count to look at, the failure gets a screen of its own over the level.
        var bg = Image.Create(panel.Transform, "panelFailedBGImage", new Color(0.1f, 0.02f, 0.05f, 0.15f));
        bg.BottomColor = new Color(0.12f, 0.02f, 0.04f, 0.7f);
        bg.RaycastTarget = false;
        // The negative margins push the backdrop 4000 units past the column on every side, because
        // the column is narrower than a wide window and a plain fill would leave untinted strips.
        // It also leaves ample cover while the panel slides in over 520 units.
        bg.Rect.Fill(-4000, -4000, -4000, -4000);
        ui.panelFailedBGImage = bg.SceneObject;
        // Child of the backdrop, as is the line below it, so both captions disappear when the
        // backdrop is switched off.
        var oops = Text(bg.Transform, "oops", "OOPS!", 190, Color.White, outline: 12);
        oops.OutlineColor = HudPictures.RivalRedDark;
        oops.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 240));
        var why = Text(bg.Transform, "why", "THE RACE IS OVER", 64, Color.White, outline: 5);
        why.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1000, 100));
        var oopsIntro = oops.SceneObject.AddBehaviour<PanelIntro>();
        oopsIntro.popFrom = 0.4f;

        var card = ResultCard(panel.Transform, "card", HudPictures.RivalRed, HudPictures.RivalRedDark, "LEVEL FAILED");
        var restart = PillButton(card.Transform, "btnRestart", "RESTART", Sprites.Restart, Orange, new Vector2(440, 140), 64);
        // The pivots face each other across the centre line, so the two buttons keep a gap of 24
        // and together take 440 + 24 + 440 = 904 of the card's 980.
        restart.Rect.Place(new Vector2(0.5f, 0), new Vector2(-12, 34), new Vector2(440, 140), new Vector2(1, 0));
        var skip = PillButton(card.Transform, "btnSkipFailed", "SKIP", Icons.VideoCamera, HudPictures.PlayerBlue, new Vector2(440, 140), 64);
        skip.Rect.Place(new Vector2(0.5f, 0), new Vector2(12, 34), new Vector2(440, 140), new Vector2(0, 0));
        var hint = Text(card.Transform, "hint", "WATCH A VIDEO TO SKIP", 38, Slate);
        // Fits between the header, which ends 116 below the card's top, and the buttons, which
        // begin at 370 - 174 = 196: the hint covers 132 to 188.
        hint.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(900, 56), new Vector2(0.5f, 1));

        var ribbon = Pic(panel.Transform, "lostRibbonObj", Sprites.Ribbon, new Vector2(560, 140), HudPictures.RivalRed);
        // The card's top edge is at 118 + 370 = 488, so a ribbon starting at 470 overlaps it by 18
        // and looks attached. It is created after the card to lie in front.
        ribbon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 470), new Vector2(560, 140), new Vector2(0.5f, 0));
        var lost = Text(ribbon.Transform, "text", "LOST", 92, Color.White, outline: 6);
        lost.OutlineColor = HudPictures.RivalRedDark;
        lost.Rect.Stretch(new Vector2(0.12f, 0.28f), new Vector2(0.88f, 0.8f));
        var ribbonIntro = ribbon.SceneObject.AddBehaviour<PanelIntro>();
        // Above 1, unlike the other pops, so the ribbon starts larger than its final size and
        // shrinks onto the card.
        ribbonIntro.popFrom = 1.6f;
        ribbonIntro.duration = 0.3f;
        ribbonIntro.delay = 0.15f;
        ui.lostRibbonObj = ribbon.SceneObject;

        var intro = panel.SceneObject.AddBehaviour<PanelIntro>();
        intro.kind = PanelIntro.Kind.Slide;
        intro.slideFrom = new Vector2(0, -520);
        return (panel, restart, skip);
    }

    /// <summary>A white card at the bottom of the column with a coloured title strip.</summary>
    static UiRect ResultCard(Transform parent, string name, Color header, Color headerDark, string title)
    {
        var root = UiRect.Create(parent, name).Place(new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(980, 370), new Vector2(0.5f, 0));
        // Has to be the first child, or the shadow would darken the card instead of lying behind
        // it.
        Shadow(root.Transform);
        var bg = Pic(root.Transform, "background", null, Vector2.Zero, Paper);
        bg.Rounded(54);
        bg.Rect.Fill();
        var strip = Pic(root.Transform, "header", null, Vector2.Zero, header);
        strip.Rounded(44);
        strip.BottomColor = headerDark;
        strip.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 16, 0, 16, 0);
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        // The header is stretched between the card's top corners, so -32 means 16 free on both
        // sides: 980 - 32 = 948 wide and 100 high.
        strip.Rect.SizeDelta = new Vector2(-32, 100);
        strip.Rect.AnchoredPosition = new Vector2(0, -16);
        var t = Text(strip.Transform, "title", title, 72, Color.White, outline: 5);
        t.OutlineColor = headerDark;
        t.Rect.Fill(20, 0, 20, 0);
        t.AutoSize = true;
        return root;
    }

    // ---- path not full ----

    static void BuildPathNotFull(Transform column, UIController ui)
    {
        var panel = Group(column, "PanelPathNotFull");
        panel.SceneObject.SetActive(false);
        ui.PanelPathNotFull = panel.SceneObject;
        // Mid-screen: the start marker and the goal stay in view, and the next press takes the card away.
        var card = UiRect.Create(panel.Transform, "card").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(980, 290));
        Shadow(card.Transform);
        var bg = Pic(card.Transform, "background", null, Vector2.Zero, Paper);
        bg.Rounded(54);
        bg.Rect.Fill();
        var rim = Pic(card.Transform, "rim", Sprites.RoundedFrame, Vector2.Zero, Orange);
        rim.Type = ImageType.Sliced; rim.SliceBorder = Sprites.RoundedRectBorder; rim.SliceScale = 54 / Sprites.RoundedRectRadius;
        rim.Rect.Fill();
        var icon = Pic(card.Transform, "warning", HudPictures.Warning, new Vector2(170));
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(60, 8), new Vector2(170, 170), new Vector2(0, 0.5f));
        icon.SceneObject.AddBehaviour<HudPulse>().amplitude = 0.07f;
        var line = Text(card.Transform, "lineNotCompleteText", "INCOMPLETE PATH! DRAW AGAIN", 62, Ink, TextAnchor.MiddleLeft);
        // The two texts split the card's height, the upper 55 percent for the message and the rest
        // for the hint. Both start at 260, which is 30 past the icon's right edge at 60 + 170 =
        // 230.
        line.Rect.Stretch(new Vector2(0, 0.45f), new Vector2(1, 1), 260, 0, 40, 20);
        line.Wrap = true;
        line.AutoSize = true;
        line.MinFontSize = 40;
        ui.lineNotCompleteText = line;
        var hint = Text(card.Transform, "hint", "Press the start and draw all the way to the goal", 42, Slate, TextAnchor.MiddleLeft);
        hint.Bold = false;
        hint.Rect.Stretch(new Vector2(0, 0), new Vector2(1, 0.45f), 260, 26, 40, 0);
        hint.Wrap = true;
        hint.AutoSize = true;
        hint.MinFontSize = 30;
        panel.SceneObject.AddBehaviour<PanelIntro>().popFrom = 0.7f;
    }

    // ---- top bar and settings ----

    static void BuildTopBar(Transform canvas, UIController ui)
    {
        var left = UiRect.Create(canvas, "TopLeft").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(500, 160), new Vector2(0, 1));
        left.SceneObject.AddBehaviour<HudFit>();
        var pill = Pic(left.Transform, "Coins", null, Vector2.Zero, Shade);
        pill.Rounded(50);
        pill.Rect.Place(new Vector2(0, 1), new Vector2(46, -30), new Vector2(300, 100), new Vector2(0, 1));
        var coin = Pic(pill.Transform, "coin", Icons.Coin, new Vector2(124));
        // The coin is larger than the pill and hangs 30 over its left end, so it covers the pill
        // up to 94 and the number starts at 112. The pill's own offset of 46 keeps the coin 16
        // inside the window's edge.
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(-30, 0), new Vector2(124, 124), new Vector2(0, 0.5f));
        var coins = Text(pill.Transform, "txtOverallDiamonds", "0", 66, Color.White, TextAnchor.MiddleLeft, 5);
        coins.Rect.Fill(112, 0, 24, 0);
        coins.AutoSize = true;
        coins.MinFontSize = 36;
        ui.txtOverallDiamonds = coins;

        var right = UiRect.Create(canvas, "TopRight").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(520, 520), new Vector2(1, 1));
        right.SceneObject.AddBehaviour<HudFit>();
        var gear = UiRect.Create(right.Transform, "toggleSettings").Place(new Vector2(1, 1), new Vector2(-30, -26), new Vector2(110, 110), new Vector2(1, 1));
        var gearFace = gear.SceneObject.AddBehaviour<Image>();
        gearFace.Sprite = Sprites.Circle;
        gearFace.Color = Purple;
        var settingsToggle = gear.SceneObject.AddBehaviour<Toggle>();
        settingsToggle.TargetGraphic = gearFace;
        // Turned by ToggleLook, so it is a child of the round face and not the face itself.
        var gearIcon = Pic(gear.Transform, "gear", Sprites.Gear, Vector2.Zero);
        gearIcon.Rect.Fill(20, 20, 20, 20);
        var gearLook = gear.SceneObject.AddBehaviour<ToggleLook>();
        gearLook.toggle = settingsToggle; gearLook.turn = gearIcon.Transform;
        ui.toggleSettings = settingsToggle;

        // The menu pops out of the gear; it rests shut.
        var menu = UiRect.Create(right.Transform, "Settings").Place(new Vector2(1, 1), new Vector2(-30, -150), new Vector2(440, 470), new Vector2(1, 1));
        var anim = menu.SceneObject.AddBehaviour<Animator>();
        anim.DefaultState = "settings_closed";
        ui.animSettings = anim;
        var panel = UiRect.Create(menu.Transform, "panel").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(440, 470), new Vector2(1, 1));
        gearLook.opens = panel.SceneObject.AddBehaviour<CanvasGroup>();
        Shadow(panel.Transform);
        var card = Image.Create(panel.Transform, "background", Paper).Rounded(46);
        card.Rect.Fill();
        var title = Text(panel.Transform, "title", "SETTINGS", 48, Slate);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(400, 60), new Vector2(0.5f, 1));
        // The rows are spaced by hand: SOUND covers 96 to 208, VIBRATION 220 to 332 and the rate
        // button 352 to 448, in a panel 470 high. Another row needs a taller panel and menu.
        ui.toggleAudio = SwitchRow(panel.Transform, "toggleAudio", "SOUND", Sprites.SpeakerOn, Sprites.SpeakerOff, HudPictures.PlayerBlue, -96);
        ui.toggleVibrate = SwitchRow(panel.Transform, "toggleVibrate", "VIBRATION", Sprites.Vibration, HudPictures.VibrationOff, HudPictures.Leaf, -220);
        var rate = Button.Create(panel.Transform, "btnRate", "RATE US", Orange, 50, 40);
        rate.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -352), new Vector2(390, 96), new Vector2(0.5f, 1));
        var links = panel.SceneObject.AddBehaviour<SettingsMenuLinks>();
        links.settings = settingsToggle;
        rate.OnClick.AddListener(links.OpenRating);
        // The menu's state follows the gear's switch; the two sound and haptics switches store their choice.
        settingsToggle.OnValueChanged.AddListener(ui.SettingsToggle);
        ui.toggleAudio.OnValueChanged.AddListener(ui.AudioToggle);
        ui.toggleVibrate.OnValueChanged.AddListener(ui.VibrateToggle);
        // Set without notifying because the listeners are already attached; a plain assignment
        // could run AudioToggle and VibrateToggle during the build as if the player had pressed
        // the switches.
        ui.toggleAudio.SetIsOnWithoutNotify(true);
        ui.toggleVibrate.SetIsOnWithoutNotify(true);
    }

    /// <summary>
    /// Builds one switch with its caption. The whole row of 390 by 112 is the target, by way of a
    /// fully transparent image, so a press on the caption counts as well as one on the round icon.
    /// </summary>
    static Toggle SwitchRow(Transform panel, string name, string caption, Texture2D onIcon, Texture2D offIcon, Color onColor, float y)
    {
        var root = UiRect.Create(panel, name).Place(new Vector2(0, 1), new Vector2(26, y), new Vector2(390, 112), new Vector2(0, 1));
        var hit = root.SceneObject.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var toggle = root.SceneObject.AddBehaviour<Toggle>();
        toggle.TargetGraphic = hit;
        // Makes one round face. The on and off faces are placed exactly over each other, and
        // ToggleLook receives both so that it can show the one matching the switch.
        SceneObject Face(string faceName, Color color, Texture2D icon)
        {
            var face = Pic(root.Transform, faceName, Sprites.Circle, new Vector2(104), color);
            face.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(104), new Vector2(0, 0.5f));
            var i = Pic(face.Transform, "icon", icon, Vector2.Zero);
            i.Rect.Fill(22, 22, 22, 22);
            return face.SceneObject;
        }
        var look = root.SceneObject.AddBehaviour<ToggleLook>();
        look.toggle = toggle;
        look.onLook = Face("on", onColor, onIcon);
        look.offLook = Face("off", Color.FromHex(0xA3AEBD), offIcon);
        var label = Text(root.Transform, "caption", caption, 50, Ink, TextAnchor.MiddleLeft);
        label.Rect.Fill(128, 0, 0, 0);
        return toggle;
    }

    // ---- loading ----

    static Canvas BuildLoading(Scene scene, UIController ui)
    {
        // A canvas of its own, so the cover does not depend on which HUD panels are active. The
        // cover is left active, and the controller holds it as PanelLoading to take it away.
        var canvas = Canvas.Create(scene, "LoadingCanvas", LoadingSortOrder);
        var cover = Image.Create(canvas.Transform, "PanelLoading", Color.FromHex(0x2A74E8));
        cover.BottomColor = Color.FromHex(0x7FD3FF);
        // The cover takes the pointer, so a press while the level loads cannot start it.
        cover.RaycastTarget = true;
        cover.Rect.Fill();
        ui.PanelLoading = cover.SceneObject;
        var column = UiRect.Create(cover.Transform, "Column");
        column.SceneObject.AddBehaviour<HudFit>().column = true;
        column.Place(new Vector2(0.5f), Vector2.Zero, HudFit.DesignSize);
        var badge = Pic(column.Transform, "badge", Sprites.Circle, new Vector2(470), Color.White);
        badge.Rect.AnchoredPosition = new Vector2(0, 330);
        var ring = Pic(badge.Transform, "ring", Sprites.Circle, Vector2.Zero, Color.FromHex(0xDDEBFF));
        ring.Rect.Fill(22, 22, 22, 22);
        var card = Pic(badge.Transform, "card", HudPictures.BallotCard, new Vector2(120, 155));
        card.Rect.AnchoredPosition = new Vector2(0, 60);
        // Created after the card, so the box covers the card's lower part and the card seems to
        // drop into it.
        var logo = Pic(badge.Transform, "logo", HudPictures.BallotBox, new Vector2(330));
        logo.Rect.AnchoredPosition = new Vector2(0, -30);
        var drop = badge.SceneObject.AddBehaviour<CountingVotesAnimation>();
        drop.card = card; drop.box = logo.Rect; drop.dropHeight = 150; drop.dropSeconds = 0.9f;
        var title = Text(column.Transform, "title", "BALLOT ROAD", 170, Color.White, outline: 11);
        title.OutlineColor = HudPictures.PlayerBlueDark;
        title.Rect.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(1000, 220));
        title.AutoSize = true;
        var tag = Text(column.Transform, "tagline", "DRAW THE ROAD. WIN THE VOTE.", 54, Color.White, outline: 4);
        tag.OutlineColor = HudPictures.PlayerBlueDark;
        tag.Rect.Place(new Vector2(0.5f), new Vector2(0, -175), new Vector2(1000, 80));
        var loadingText = Text(column.Transform, "loading", "LOADING", 50, Color.White.WithAlpha(0.9f), outline: 3);
        loadingText.OutlineColor = HudPictures.PlayerBlueDark;
        loadingText.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(600, 70), new Vector2(0.5f, 0));
        for (int i = 0; i < 3; i++)
        {
            var dot = Pic(column.Transform, "dot" + i, Sprites.Circle, new Vector2(46));
            // Puts the three dots at -80, 0 and 80 around the centre.
            dot.Rect.Place(new Vector2(0.5f, 0), new Vector2((i - 1) * 80, 250), new Vector2(46, 46));
            var pulse = dot.SceneObject.AddBehaviour<HudPulse>();
            // Each dot's phase is 0.18 behind the one before it (0, -0.18, -0.36), so the pulses
            // run along the row instead of beating together.
            pulse.amplitude = 0.4f; pulse.frequency = 1.4f; pulse.phase = -i * 0.18f;
        }
        return canvas;
    }

    // ---- small pieces ----

    /// <summary>A panel filling its parent that draws nothing and catches no pointer.</summary>
    static UiRect Group(Transform parent, string name) => UiRect.Create(parent, name).Fill();

    /// <summary>A picture that lets the pointer through.</summary>
    static Image Pic(Transform parent, string name, Texture2D? sprite, Vector2 size, Color? color = null)
    {
        var i = Image.Create(parent, name, color ?? Color.White, sprite);
        i.RaycastTarget = false;
        i.Rect.SizeDelta = size;
        // Real pictures keep their proportions. Plates without a sprite, and the rounded
        // rectangle, have to take whatever shape the layout gives them.
        i.PreserveAspect = sprite != null && sprite != Sprites.RoundedRect;
        return i;
    }

    /// <summary>
    /// An outline of 0 gives plain text. Above 0 the label also gets a soft shadow that grows with
    /// the outline: an outline of 10 drops it by 11 units, so it stays visible below the outline.
    /// </summary>
    static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var l = Label.Create(parent, name, text, size, color, align);
        if (outline > 0)
        {
            l.Outlined(outline, Ink);
            l.Shadowed(new Vector2(0, -outline * 1.1f), new Color(0, 0, 0, 0.35f));
        }
        return l;
    }

    /// <summary>
    /// Adds a soft shadow to a card. Call it before adding the card's background, since later
    /// siblings draw in front.
    /// </summary>
    static void Shadow(Transform parent)
    {
        var s = Pic(parent, "shadow", Sprites.SoftShadow, Vector2.Zero, new Color(0, 0, 0, 0.4f));
        s.Type = ImageType.Sliced; s.SliceBorder = Sprites.SoftShadowBorder; s.SliceScale = 1.1f;
        // Pic has just turned this on for the shadow picture; left on, the shadow would keep the
        // picture's proportions and not the card's.
        s.PreserveAspect = false;
        // The margins are negative so that the shadow reaches out past its parent on all four
        // sides.
        s.Rect.Fill(-36, -50, -36, -22);
    }

    /// <summary>A rounded button with an icon beside its caption; it tints and shrinks while pressed.</summary>
    static Button PillButton(Transform parent, string name, string caption, Texture2D icon, Color color, Vector2 size, float fontSize, bool iconRight = false)
    {
        // Created without a caption, because the caption is added below through Text to get the
        // outline, the shadow and the room for the icon.
        var b = Button.Create(parent, name, null, color, fontSize, size.Y * 0.42f);
        var bg = (Image)b.TargetGraphic!;
        bg.BottomColor = Color.Lerp(color, Color.Black, 0.25f);
        b.Rect.SizeDelta = size;
        // Icon, inset and corner rounding all follow the button's height. At a height of 140 the
        // icon is 78.4 wide and sits 44.8 from the edge, on the right when iconRight is set.
        float iconSize = size.Y * 0.56f;
        var i = Pic(b.Transform, "icon", icon, new Vector2(iconSize));
        i.Rect.Place(new Vector2(iconRight ? 1 : 0, 0.5f), new Vector2(iconRight ? -size.Y * 0.32f : size.Y * 0.32f, 0), new Vector2(iconSize), new Vector2(iconRight ? 1 : 0, 0.5f));
        var l = Text(b.Transform, "Caption", caption, fontSize, Color.White, TextAnchor.MiddleCenter, fontSize * 0.07f);
        // Reserves inset plus icon on the icon's side, 123.2 at a height of 140, and only 24 on
        // the other, so the caption is centred in the space left over and not on the button. When
        // that space is too narrow the text shrinks, at most to half its size.
        float pad = size.Y * 0.32f + iconSize;
        l.Rect.Fill(iconRight ? 24 : pad, 4, iconRight ? pad : 24, 0);
        l.AutoSize = true;
        l.MinFontSize = fontSize * 0.5f;
        return b;
    }
}
