/*
 * Builds the whole ad scene once in the constructor and then only moves, fills and toggles those
 * same widgets. Show picks the creative and makes the canvas visible, Animate poses everything for
 * a given time, and Hide takes the canvas away. Poses are computed afresh from the time passed in,
 * not added up from frame to frame, so the frame rate does not change the motion. The seed stored
 * by Show also shifts the hills in Animate, and captions set for placements outlive a single show.
 * Presses are only reported through the two callbacks; the view does not close itself.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The full-screen ad of the built-in network: a dark backdrop that takes every pointer press, a framed "video" of
/// a little car on a rolling road with bouncing coins and a headline, a progress bar with a countdown, and a close
/// button. Widgets only; <see cref="SimulatedAdClient"/> decides what shows and calls <see cref="Animate"/> each frame.
/// </summary>
public sealed class AdOverlayView
{
    /// <summary>
    /// Headlines and sublines are paired by index, and Show takes its index from the headline
    /// count, so a headline added here needs a subline at the same place.
    /// </summary>
    static readonly string[] Headlines = ["ROAD RUSH TYCOON", "VOTE COUNTER PRO", "PAINT YOUR ROAD"];
    static readonly string[] Sublines = ["Build roads. Win races. Play free!", "Count every vote faster than ever!", "Fifty colours for every road you draw!"];

    readonly UiRect _video;
    readonly UiRect _car;
    readonly UiRect[] _hills, _dashes, _coins;
    readonly Image _sun;
    readonly Label _headline, _subline, _title, _status;
    readonly Image _progress;
    readonly UiRect _reward;
    /// <summary>
    /// Keyed by the exact placement name, case included; an entry stays until SetCaption overwrites
    /// it.
    /// </summary>
    readonly Dictionary<string, string> _captions = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by Show and read by Animate, where each step of the seed moves the hills 97 units along.
    /// </summary>
    float _creativeSeed;

    /// <summary>
    /// Widgets are created back to front: sky, sun, hills, road, car, coins, texts and lastly the
    /// reward card. Reordering them changes what covers what.
    /// </summary>
    public AdOverlayView(SceneObject owner, int sortOrder, Action onClose, Action onCreativeClick)
    {
        var canvasObject = SceneObject.Create("Ad Overlay", owner);
        Canvas = canvasObject.AddBehaviour<Canvas>();
        Canvas.SortOrder = sortOrder;
        var root = canvasObject.Transform;

        var backdrop = Image.Create(root, "Backdrop", new Color(0.02f, 0.03f, 0.06f, 0.96f));
        backdrop.Rect.Fill();

        var tag = Image.Create(root, "Ad Tag", Palette.Sun).Rounded(18);
        tag.RaycastTarget = false;
        tag.Rect.Place(new Vector2(0, 1), new Vector2(60, -70), new Vector2(110, 64), new Vector2(0, 1));
        Label.Create(tag.Transform, "Text", "Ad", 40, Palette.Night).Rect.Fill();
        _title = Label.Create(root, "Title", "", 48, Color.White, TextAnchor.MiddleLeft);
        // The side margins keep a long title clear of its neighbours: the tag ends 170 units from
        // the left, and the close button reaches 170 in from the right. The band from 70 to 134
        // below the top matches the tag's height.
        _title.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 190, -134, 220, 70);
        _title.AutoSize = true;
        _title.MinFontSize = 28;

        var frame = Image.Create(root, "Video Frame", new Color(1, 1, 1, 0.12f)).Rounded(40);
        frame.Rect.Stretch(new Vector2(0.04f, 0.2f), new Vector2(0.96f, 0.84f));
        var click = frame.SceneObject.AddBehaviour<Button>();
        click.TargetGraphic = frame;
        click.Transition = SelectableTransition.None;
        click.Navigable = false;
        click.OnClick.AddListener(onCreativeClick);

        var video = UiRect.Create(frame.Transform, "Video");
        video.Fill(14, 14, 14, 14);
        // The hills and road dashes travel past both sides of the video, so the mask clips them to
        // the frame.
        video.SceneObject.AddBehaviour<RectMask>();
        _video = video;
        var sky = Image.Create(video.Transform, "Sky", Color.FromHex(0x5FB1F2));
        sky.BottomColor = Color.FromHex(0xCDEBFF);
        sky.RaycastTarget = false;
        sky.Rect.Fill();
        _sun = Image.Create(video.Transform, "Sun", Color.FromHex(0xFFE066), Sprites.Circle);
        _sun.RaycastTarget = false;
        _sun.Rect.Place(new Vector2(0.84f, 0.6f), Vector2.Zero, new Vector2(170, 170), new Vector2(0.5f));

        _hills = new UiRect[4];
        for (int i = 0; i < _hills.Length; i++)
        {
            var hill = Image.Create(video.Transform, "Hill", i % 2 == 0 ? Color.FromHex(0x6FCF97) : Color.FromHex(0x4CB781), Sprites.Circle);
            hill.RaycastTarget = false;
            // Anchored at the left edge with a centred pivot, so the x set in Animate is the
            // distance from that edge to the hill's middle. Widths run 620, 760, 900, 620 and
            // heights alternate between 460 and 550, so neighbours differ.
            hill.Rect.Place(new Vector2(0, 0.18f), Vector2.Zero, new Vector2(620 + 140 * (i % 3), 460 + 90 * (i % 2)), new Vector2(0.5f));
            _hills[i] = hill.Rect;
        }
        var road = Image.Create(video.Transform, "Road", Color.FromHex(0x3F4654));
        road.RaycastTarget = false;
        road.Rect.Stretch(new Vector2(0, 0), new Vector2(1, 0.24f));
        _dashes = new UiRect[8];
        for (int i = 0; i < _dashes.Length; i++)
        {
            var dash = Image.Create(road.Transform, "Dash", new Color(1, 1, 1, 0.85f)).Rounded(8);
            dash.RaycastTarget = false;
            dash.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(110, 22), new Vector2(0.5f));
            _dashes[i] = dash.Rect;
        }

        _car = UiRect.Create(video.Transform, "Car");
        // The pivot is the car's bottom middle and the anchor height of 0.24 is the road's top
        // edge, so a vertical offset in Animate lifts the car off that edge.
        _car.Place(new Vector2(0.36f, 0.24f), Vector2.Zero, new Vector2(300, 170), new Vector2(0.5f, 0));
        var body = Image.Create(_car.Transform, "Body", Palette.Azure).Rounded(40);
        body.RaycastTarget = false;
        body.Rect.Stretch(new Vector2(0, 0.2f), new Vector2(1, 0.62f));
        var cabin = Image.Create(_car.Transform, "Cabin", Color.FromHex(0xBFEAFF)).Rounded(34);
        cabin.RaycastTarget = false;
        cabin.Rect.Stretch(new Vector2(0.22f, 0.55f), new Vector2(0.72f, 1f));
        foreach (var x in new[] { 0.22f, 0.78f })
        {
            var wheel = Image.Create(_car.Transform, "Wheel", Color.FromHex(0x1F2430), Sprites.Circle);
            wheel.RaycastTarget = false;
            wheel.Rect.Place(new Vector2(x, 0.2f), Vector2.Zero, new Vector2(84, 84), new Vector2(0.5f));
        }
        _coins = new UiRect[3];
        for (int i = 0; i < _coins.Length; i++)
        {
            var coin = Image.Create(video.Transform, "Coin", Color.White, Icons.Coin);
            coin.RaycastTarget = false;
            coin.Rect.Place(new Vector2(0.55f + 0.14f * i, 0.3f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f));
            _coins[i] = coin.Rect;
        }
        _headline = Label.Create(video.Transform, "Headline", "", 86, Color.White);
        _headline.Outlined(6, Palette.Night).Shadowed(new Vector2(0, -7));
        _headline.AutoSize = true;
        // This band covers 50 to 190 units below the top and the subline's covers 190 to 270, so
        // the two meet without overlapping.
        _headline.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 30, -190, 30, 50);
        _subline = Label.Create(video.Transform, "Subline", "", 46, Palette.Night);
        _subline.AutoSize = true;
        _subline.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 40, -270, 40, 190);

        _reward = UiRect.Create(video.Transform, "Reward Earned");
        _reward.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(720, 260), new Vector2(0.5f));
        var rewardBg = Image.Create(_reward.Transform, "Background", new Color(1, 1, 1, 0.96f)).Rounded(60);
        rewardBg.RaycastTarget = false;
        rewardBg.Rect.Fill();
        var check = Image.Create(_reward.Transform, "Check", Palette.Green, Sprites.Check);
        check.RaycastTarget = false;
        check.Rect.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(150, 150), new Vector2(0, 0.5f));
        var rewardText = Label.Create(_reward.Transform, "Text", "REWARD EARNED!", 70, Palette.Green, TextAnchor.MiddleLeft);
        rewardText.AutoSize = true;
        rewardText.Rect.Fill(220, 20, 40, 20);
        // Stays hidden until Animate is told the reward is earned.
        _reward.SceneObject.SetActive(false);

        var track = Image.Create(root, "Progress Track", new Color(1, 1, 1, 0.18f)).Rounded(14);
        track.RaycastTarget = false;
        track.Rect.Stretch(new Vector2(0.08f, 0.16f), new Vector2(0.92f, 0.16f));
        // Both anchors sit at height 0.16, which gives the track no height of its own; the
        // thickness of 28 is set here while the stretched width is kept.
        track.Rect.SizeDelta = new Vector2(track.Rect.SizeDelta.X, 28);
        _progress = Image.Create(track.Transform, "Fill", Palette.Sun);
        _progress.RaycastTarget = false;
        // The bar is drawn through its fill amount, so Animate never has to resize it.
        _progress.Type = ImageType.Filled;
        _progress.Rect.Fill();
        _status = Label.Create(root, "Status", "", 52, Color.White);
        _status.Outlined(3);
        _status.Wrap = true;
        _status.AutoSize = true;
        _status.MinFontSize = 30;
        _status.Rect.Stretch(new Vector2(0, 0.05f), new Vector2(1, 0.14f), 40, 0, 40, 0);

        CloseButton = Button.Create(root, "Close", "\u2715", new Color(1, 1, 1, 0.92f), 64, 60);
        CloseButton.Rect.Place(new Vector2(1, 1), new Vector2(-50, -50), new Vector2(120, 120), new Vector2(1, 1));
        if (CloseButton.GetBehaviourInChildren<Label>() is { } cross) cross.Color = Palette.Night;
        // The button only calls back; whoever owns the view decides whether to call Hide.
        CloseButton.OnClick.AddListener(onClose);

        canvasObject.SetActive(false);
    }

    public Canvas Canvas { get; }
    public Button CloseButton { get; }
    public bool IsVisible => Canvas.SceneObject.ActiveSelf;
    public string Title => _title.Text;

    /// <summary>What the player reads a rewarded video is for, by the placement's name; a caption set by
    /// <see cref="SetCaption"/> (one that knows the amount) wins over the default.</summary>
    public string RewardCaption(string placement) =>
        _captions.TryGetValue(placement, out var set) ? set : DefaultCaption(placement);

    /// <summary>Lets the screen that asks for a video say what it pays, e.g. "Get 20 coins".</summary>
    public void SetCaption(string placement, string caption) => _captions[placement] = caption;

    /// <summary>
    /// Matches exact names, so a placement spelt in another case gets the general caption.
    /// </summary>
    public static string DefaultCaption(string placement) => placement switch
    {
        "skip_level" => "Skip this level",
        "video_coins" => "Get free coins",
        "video_unlock_random" => "Unlock a random character",
        "claim_prize" => "Claim your prize",
        // An internal name means nothing to a player.
        _ => "Watch to earn a reward",
    };

    /// <summary>Shows the overlay with a fresh creative; <paramref name="seed"/> picks which one.</summary>
    public void Show(int seed, string title)
    {
        _creativeSeed = seed;
        // The remainder keeps the sign of the seed in C#, so a second step brings it into range:
        // seed 4 gives 1, and seed -1 gives -1, then 2.
        int k = ((seed % Headlines.Length) + Headlines.Length) % Headlines.Length;
        _headline.Text = Headlines[k];
        _subline.Text = Sublines[k];
        _title.Text = title;
        // Animate only ever turns the reward card on, so one left from the previous show has to be
        // cleared here.
        _reward.SceneObject.SetActive(false);
        // The bar, status text and close button still hold their last values at this point; the
        // next Animate call sets them.
        Canvas.SceneObject.SetActive(true);
    }

    public void Hide() => Canvas.SceneObject.SetActive(false);

    /// <summary>Moves the "video" to <paramref name="t"/> seconds and sets the bar, the text and the close button.</summary>
    public void Animate(float t, float progress, string status, bool closable, bool rewarded)
    {
        // A video area with no width yet counts as 1, so the spans below stay positive.
        float w = MathF.Max(1, _video.Rect.Width);
        // The scenery rolls slower once the reward is earned; the same speed drives both the hills
        // and the dashes.
        float speed = rewarded ? 60 : 260;
        for (int i = 0; i < _hills.Length; i++)
        {
            float span = w + 700;
            // The hills start evenly spaced over the span and drift left at 0.35 of the speed.
            // With a width of 1000 the span is 1700 and the spacing 425; at seed 0 and t = 1 the
            // first hill has moved 91 units, wraps to 1609 and lands at 1259, past the right edge.
            float x = Wrap(i * span / _hills.Length - t * speed * 0.35f + _creativeSeed * 97, span) - 350;
            _hills[i].AnchoredPosition = new Vector2(x, -40 - 30 * (i % 2));
        }
        for (int i = 0; i < _dashes.Length; i++)
        {
            float span = w + 220;
            // Dashes move at 1.6 times the speed, 416 units a second against the hills' 91, which
            // gives the road depth. They wrap 110 units beyond each edge, and half a dash is only
            // 55 wide, so the jump is out of sight.
            _dashes[i].AnchoredPosition = new Vector2(Wrap(i * span / _dashes.Length - t * speed * 1.6f, span) - 110, 0);
        }
        // The lift stays between 6 and 16 units, since the absolute sine turns each swing into a
        // hop. The tilt below runs at its own rate, so the two do not move in step.
        _car.AnchoredPosition = new Vector2(0, 6 + MathF.Abs(MathF.Sin(t * 7f)) * 10f);
        _car.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(t * 3.1f) * 2.5f);
        for (int i = 0; i < _coins.Length; i++)
        {
            // Each coin runs 1.1 radians ahead of the one before, so they bounce in turn: up to
            // 190 units high, swaying 30 to either side.
            float phase = t * 3.2f + i * 1.1f;
            _coins[i].AnchoredPosition = new Vector2(MathF.Sin(phase * 0.5f) * 30, MathF.Abs(MathF.Sin(phase)) * 190);
            // Same spin effect as a turning coin, with a least width of 0.15 so it never
            // disappears.
            _coins[i].Transform.LocalScale = new Vector3(MathF.Max(0.15f, MathF.Abs(MathF.Cos(phase * 1.3f))), 1, 1);
        }
        _sun.Transform.LocalScale = new Vector3(1 + 0.05f * MathF.Sin(t * 2f));
        // Progress outside 0 to 1 is accepted and drawn as an empty or full bar.
        _progress.FillAmount = Math.Clamp(progress, 0, 1);
        _status.Text = status;
        CloseButton.SceneObject.SetActive(closable);
        // Switches the card on once; passing false later does not hide it, only the next Show
        // does.
        if (rewarded && !_reward.SceneObject.ActiveSelf) _reward.SceneObject.SetActive(true);
        if (rewarded) _reward.Transform.LocalScale = new Vector3(1 + 0.03f * MathF.Sin(t * 5f));
    }

    /// <summary>
    /// Brings x into the range from 0 up to span, negative values too: Wrap(-91, 1700) is 1609. The
    /// span must be positive.
    /// </summary>
    static float Wrap(float x, float span) => ((x % span) + span) % span;

    /// <summary>
    /// Rounds up, so a countdown reads 1 until the time is really over: 4.2 gives "5", 0.1 gives
    /// "1", and zero or less gives "0".
    /// </summary>
    public static string Seconds(float s) => ((int)MathF.Ceiling(MathF.Max(0, s))).ToString(CultureInfo.InvariantCulture);
}
