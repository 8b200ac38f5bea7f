/*
 * Builds two scenes: a widget panel with a picture gallery, and labels standing in a 3D world. In
 * the first, TopBar, WidgetColumn and PictureColumn create the widgets, store in the Driver those
 * it has to change, and connect events to its methods. The driver's Update then places both
 * columns for the window and animates the gear, meter, gift and hand. In the second, BuildWorld
 * creates the world labels and a Boxes behaviour, which draws its shapes with raylib through a
 * render hook.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Ui;
using Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace BallotRoad.Sandbox;

/// <summary>Every UI widget on one screen, reacting to the mouse; and world text standing among boxes.</summary>
public static class UiSandbox
{
    // The sandbox's own softer accents and surfaces; the rest come from the palette.
    static readonly Color Orange = Color.FromHex(0xF2994A), Purple = Color.FromHex(0x9B51E0), Paper = new(1, 1, 1, 0.94f), Mist = Color.FromHex(0xE5E9F0);

    [Sandbox("ui", "every widget: panels, labels, pictures, buttons, toggles, sliders, a masked meter")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddBehaviour<Camera>().ClearColor = Palette.SkyClear;

        var canvas = Canvas.Create(scene, "HUD");
        var sky = Image.Create(canvas.Transform, "Sky", Palette.SkyTop);
        sky.BottomColor = Palette.SkyBottom;
        // The sky covers the whole canvas, so it is kept out of pointer hits.
        sky.RaycastTarget = false;
        sky.Rect.Fill();

        // Made before the widgets, because the builders below fill its fields and register its
        // methods as listeners.
        var driver = canvas.SceneObject.AddBehaviour<Driver>();
        TopBar(canvas.Transform, driver);
        var widgets = Panel(canvas.Transform, "Widgets", "WIDGETS", new Vector2(1000, 860));
        var pictures = Panel(canvas.Transform, "Pictures", "PICTURES", new Vector2(1000, 960));
        // The order counts: Arrange puts the first entry on the left, or on top when the columns
        // are stacked.
        driver.Columns = [widgets, pictures];
        WidgetColumn(widgets.Transform, driver);
        PictureColumn(pictures.Transform, driver);
    }

    // The sandbox's labels drop their shadow a little deeper than the HUD's.
    static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0) =>
        Widgets.Text(parent, name, text, size, color, align, outline, drop: 1.2f);

    static UiRect Panel(Transform parent, string name, string title, Vector2 size)
    {
        var root = UiRect.Create(parent, name);
        // Arrange reads this size back from SizeDelta to work out scale and position, so it is
        // also the column's layout size.
        root.SizeDelta = size;
        Widgets.Shadow(root.Transform, "Shadow", 0.35f, 1.2f, new Vector4(40, 55, 40, 25));
        var bg = Image.Create(root.Transform, "Background", Paper).Rounded(48);
        bg.Rect.Fill();
        var head = Image.Create(root.Transform, "Header", Palette.Azure).Rounded(40);
        head.BottomColor = Color.FromHex(0x1C64C8);
        head.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 24, -104, 24, 24);
        // The anchors span the panel's width, so the x value is a difference from it: on a 1000
        // wide panel the header is 1000 - 48 = 952 wide, and 104 high.
        head.Rect.SizeDelta = new Vector2(-48, 104);
        Text(head.Transform, "Title", title, 64, Color.White, outline: 5).Rect.Fill();
        return root;
    }

    /// <summary>A row container anchored across the panel at a height below its top.</summary>
    static UiRect Row(Transform parent, string name, float top, float height)
    {
        var r = UiRect.Create(parent, name);
        r.Stretch(new Vector2(0, 1), new Vector2(1, 1));
        r.Pivot = new Vector2(0.5f, 1);
        // With anchors across the panel's top edge, -60 makes the row 940 wide on a 1000 wide
        // panel. The pivot on the row's own top edge lets -top below be the plain distance from
        // the panel's top.
        r.SizeDelta = new Vector2(-60, height);
        r.AnchoredPosition = new Vector2(0, -top);
        return r;
    }

    static void TopBar(Transform canvas, Driver driver)
    {
        var bar = UiRect.Create(canvas, "Top Bar");
        bar.Stretch(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        // Arrange keeps the same 170 free above the columns, so the two numbers have to change
        // together.
        bar.SizeDelta = new Vector2(0, 170);
        bar.AnchoredPosition = Vector2.Zero;

        var coins = Image.Create(bar.Transform, "Coins", new Color(0, 0, 0, 0.35f)).Rounded(45);
        coins.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(280, 96), new Vector2(0, 0.5f));
        var coin = Image.Create(coins.Transform, "Coin", Color.White, Icons.Coin);
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(-20, 0), new Vector2(120, 120), new Vector2(0, 0.5f));
        driver.CoinText = Text(coins.Transform, "txtOverallDiamonds", "1250", 64, Color.White, TextAnchor.MiddleRight, 5);
        driver.CoinText.Rect.Fill(100, 0, 24, 0);

        var strip = UiRect.Create(bar.Transform, "levelProgress").Place(new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(400, 90));
        // The third of five levels is the current one. The offsets (k - 2) * 80 run from -160 to
        // 160, so even the outer circles, 33 in radius, stay inside the 400 wide strip.
        for (int k = 0; k < 5; k++)
        {
            bool current = k == 2, passed = k < 2;
            var slot = Image.Create(strip.Transform, $"Level {k + 1}", current ? Palette.Sun : passed ? Palette.Green : new Color(1, 1, 1, 0.8f), Sprites.Circle);
            float size = current ? 88 : 66;
            slot.Rect.Place(new Vector2(0.5f), new Vector2((k - 2) * 80, 0), new Vector2(size, size));
            slot.RaycastTarget = false;
            Text(slot.Transform, "Number", (k + 1).ToString(CultureInfo.InvariantCulture), current ? 54 : 42,
                current || passed ? Color.White : Palette.Charcoal, outline: current || passed ? 4 : 0).Rect.Fill();
        }

        var settings = Button.CreateIcon(bar.Transform, "Settings", Sprites.Gear, Purple, 120);
        settings.Rect.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(120, 120), new Vector2(1, 0.5f));
        // Only the picture inside the button is handed over, so the gear turns while the button
        // stays still. The lookup depends on CreateIcon naming that child "Icon".
        driver.Gear = settings.Transform.Find("Icon")!;
        settings.OnClick.AddListener(driver.ToggleSpin);
    }

    /// <summary>
    /// Row tops and heights are set by hand, from 140 down to 720 + 120 = 840 in a panel 860 high.
    /// Making one row taller means moving those below it.
    /// </summary>
    static void WidgetColumn(Transform panel, Driver d)
    {
        // Buttons and a click counter.
        var buttons = Row(panel, "Buttons", 140, 130);
        var play = Button.Create(buttons.Transform, "Play", "PLAY", Palette.Green, 62);
        play.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(290, 120), new Vector2(0, 0.5f));
        var restart = Button.Create(buttons.Transform, "Restart", "RESTART", Orange, 62);
        restart.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(300, 120));
        var skip = Button.Create(buttons.Transform, "Skip", "SKIP", Palette.Azure, 62);
        skip.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(290, 120), new Vector2(1, 0.5f));
        // Kept non-interactable to show the disabled look, which is why no listener is attached to
        // it below.
        skip.Interactable = false;
        // The second argument is passed on to Clicked as its text, so one handler can serve many
        // buttons.
        play.OnClick.AddListener(d.Clicked, "PLAY");
        restart.OnClick.AddListener(d.Clicked, "RESTART");

        var info = Row(panel, "Info", 280, 70);
        d.ClickText = Text(info.Transform, "Clicks", "Press a button", 46, Palette.Charcoal);
        d.ClickText.Rect.Fill();

        // Icon buttons and icon toggles.
        var icons = Row(panel, "Icon Buttons", 360, 130);
        var video = Button.CreateIcon(icons.Transform, "Video", Icons.VideoCamera, Palette.Coral, 120);
        video.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(120, 120), new Vector2(0, 0.5f));
        video.OnClick.AddListener(d.Clicked, "VIDEO");
        IconToggle(icons.Transform, "Sound", Sprites.SpeakerOn, Sprites.SpeakerOff, new Vector2(170, 0));
        // Both states use the same picture here; the fainter tint and the grey background are what
        // tell off from on.
        IconToggle(icons.Transform, "Vibrate", Sprites.Vibration, Sprites.Vibration, new Vector2(320, 0));
        var radio = UiRect.Create(icons.Transform, "Radio").Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(390, 110), new Vector2(1, 0.5f));
        var group = radio.SceneObject.AddBehaviour<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            // Only the first choice starts on, so the group begins with a single selection.
            var t = Toggle.Create(radio.Transform, $"Choice {i + 1}", null, i == 0, Mist, Palette.Azure, 100);
            t.Rect.Place(new Vector2(0, 0.5f), new Vector2(i * 140, 0), new Vector2(100, 100), new Vector2(0, 0.5f));
            t.Group = group;
        }

        // Check boxes.
        var checks = Row(panel, "Checks", 505, 100);
        var sound = Toggle.Create(checks.Transform, "toggleAudio", "Sound", true, Mist, Palette.Green, 86, 50);
        sound.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(420, 90), new Vector2(0, 0.5f));
        var vib = Toggle.Create(checks.Transform, "toggleVibrate", "Vibration", false, Mist, Palette.Green, 86, 50);
        // Anchored at the row's middle but with its pivot on the left edge: in a 940 wide row it
        // runs from 470 + 20 = 490 to 910, clear of the first check box, which ends at 420.
        vib.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(420, 90), new Vector2(0, 0.5f));
        // The caption is found by the child name "Caption"; if Toggle.Create named it otherwise,
        // this line would throw.
        foreach (var t in new[] { sound, vib }) ((Label)t.Transform.Find("Caption")!.SceneObject.GetBehaviour<Label>()!).Color = Palette.Charcoal;

        // Sliders.
        var sliders = Row(panel, "Sliders", 615, 100);
        var volume = Slider.Create(sliders.Transform, "Volume", Mist, Palette.Azure, Color.White, 560, 36);
        volume.Rect.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(560, 90), new Vector2(0, 0.5f));
        volume.Transform.Find("Handle")!.SceneObject.GetBehaviour<Image>()!.Color = Color.White;
        d.VolumeText = Text(sliders.Transform, "Volume Value", "", 50, Palette.Charcoal, TextAnchor.MiddleRight);
        d.VolumeText.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(330, 90), new Vector2(1, 0.5f));
        volume.OnValueChanged.AddListener(d.VolumeChanged);
        // Set after the listener is attached, so that the change reaches VolumeChanged and the
        // empty label becomes "Volume 70%".
        volume.Value = 0.7f;
        Widgets.Rim(volume.Transform.Find("Handle")!, "Ring", Palette.Azure, 40);

        // Rating stars: star n passes n.
        var stars = Row(panel, "Stars", 720, 120);
        d.Stars = new Image[5];
        // n counts from 1 because it is also the rating passed on; the offsets (n - 3) * 130 run
        // from -260 to 260, and the array index is n - 1.
        for (int n = 1; n <= 5; n++)
        {
            var b = Image.Create(stars.Transform, $"Star {n}", Palette.Pebble, Sprites.StarOutline);
            b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2((n - 3) * 130, 0), new Vector2(115, 115));
            var button = b.SceneObject.AddBehaviour<Button>();
            var fill = Image.Create(b.Transform, "Filled", Palette.Sun, Sprites.StarFilled);
            fill.Rect.Fill();
            // The filled star lies over the outline that carries the button, so it must let clicks
            // through.
            fill.RaycastTarget = false;
            fill.SceneObject.SetActive(false);
            d.Stars[n - 1] = fill;
            button.OnClick.AddListener(d.OnStarClick, n);
        }
    }

    /// <summary>
    /// Assembles a toggle from an existing background and two pictures instead of calling
    /// Toggle.Create. Margins of 24 leave each picture 72 by 72 inside the 120 wide circle.
    /// </summary>
    static void IconToggle(Transform parent, string name, Texture2D on, Texture2D off, Vector2 pos)
    {
        var bg = Image.Create(parent, name, Palette.Green, Sprites.Circle);
        bg.Rect.Place(new Vector2(0, 0.5f), pos, new Vector2(120, 120), new Vector2(0, 0.5f));
        var t = bg.SceneObject.AddBehaviour<Toggle>();
        var onImg = Image.Create(bg.Transform, "On", Color.White, on);
        onImg.Rect.Fill(24, 24, 24, 24); onImg.RaycastTarget = false;
        var offImg = Image.Create(bg.Transform, "Off", new Color(1, 1, 1, 0.55f), off);
        offImg.Rect.Fill(24, 24, 24, 24); offImg.RaycastTarget = false;
        t.Checkmark = onImg; t.OffGraphic = offImg; t.TargetGraphic = bg;
        // Sets the state without raising the event; the background was created green, so it
        // already matches. Later changes are coloured by the listener below.
        t.SetIsOnWithoutNotify(true);
        t.OnValueChanged.AddListener(v => bg.Color = v ? Palette.Green : Color.FromHex(0x8A94A6));
    }

    static void PictureColumn(Transform panel, Driver d)
    {
        // Every generated picture, on tiles.
        var grid = Row(panel, "Gallery", 135, 330);
        int cols = 8;
        for (int i = 0; i < Icons.Gallery.Count; i++)
        {
            var (name, get) = Icons.Gallery[i];
            // Remainder and quotient give column and row: picture 10 goes to column 2, row 1, at
            // (236, -112). Eight columns end at 7 * 118 + 106 = 932 of the row's 940, and three
            // lines at 2 * 112 + 100 = 324 of its 330, so there is room for 24 pictures.
            int cx = i % cols, cy = i / cols;
            var tile = Image.Create(grid.Transform, name, Mist).Rounded(20);
            tile.Rect.Place(new Vector2(0, 1), new Vector2(cx * 118, -cy * 112), new Vector2(106, 100), new Vector2(0, 1));
            // White leaves a picture's own colours as they are; the rest are tinted dark so that
            // they show on the pale tile.
            var pic = Image.Create(tile.Transform, "Picture", IsColoured(name) ? Color.White : Palette.Charcoal, get());
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            pic.Rect.Fill(12, 10, 12, 10);
            // These shapes are drawn sliced, so that their corners keep their form while the
            // middle stretches. The test compares names, so a gallery entry has to be called the
            // same as its sprite.
            if (name == nameof(Sprites.SoftShadow)) { pic.Type = ImageType.Sliced; pic.SliceBorder = Sprites.SoftShadowBorder; pic.SliceScale = 0.25f; }
            if (name is nameof(Sprites.RoundedRect) or nameof(Sprites.RoundedFrame)) { pic.Type = ImageType.Sliced; pic.SliceBorder = Sprites.RoundedRectBorder; pic.SliceScale = 0.4f; }
        }

        // A store tile: picture, lock overlay, price tag, selection frame.
        var store = Row(panel, "Store", 485, 330);
        for (int k = 0; k < 3; k++)
        {
            var tile = Image.Create(store.Transform, $"Item {k}", k == 0 ? Color.FromHex(0xFFF4D6) : Color.FromHex(0xDDE6F3)).Rounded(30);
            tile.Rect.Place(new Vector2(0, 1), new Vector2(k * 205, 0), new Vector2(190, 215), new Vector2(0, 1));
            tile.SceneObject.AddBehaviour<Button>().OnClick.AddListener(d.Clicked, $"ITEM {k + 1}");
            var thumb = Image.Create(tile.Transform, "Thumbnail", Color.White, k == 1 ? Icons.GiftBox : Icons.Crown);
            thumb.Rect.Fill(25, 50, 25, 30); thumb.PreserveAspect = true; thumb.RaycastTarget = false;
            if (k == 0)
            {
                // Negative margins push the frame 6 beyond the tile on each side.
                Widgets.Rim(tile.Transform, "Selection Frame", Palette.Green, 30 * 1.1f).Rect.Fill(-6, -6, -6, -6);
                // The selected tile is finished here; the lock overlay and price tag are made for
                // the other two only.
                continue;
            }
            var veil = Image.Create(tile.Transform, "Lock Overlay", new Color(0.1f, 0.12f, 0.18f, 0.45f)).Rounded(30);
            // The overlay, lock and tag ignore the pointer, so that a click on a locked tile still
            // reaches the button on the tile itself.
            veil.Rect.Fill(); veil.RaycastTarget = false;
            var lockIcon = Image.Create(veil.Transform, "Lock", Color.White, Sprites.Lock);
            lockIcon.Rect.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(90, 90)); lockIcon.RaycastTarget = false;
            var tag = Image.Create(tile.Transform, "Price Tag", Palette.Charcoal).Rounded(26);
            tag.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(160, 52), new Vector2(0.5f, 0)); tag.RaycastTarget = false;
            var c = Image.Create(tag.Transform, "Coin", Color.White, Icons.Coin);
            c.Rect.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(44, 44), new Vector2(0, 0.5f)); c.RaycastTarget = false;
            Text(tag.Transform, "Price", k == 1 ? "250" : "500", 38, Color.White, TextAnchor.MiddleRight).Rect.Fill(50, 0, 16, 0);
        }
        var buy = Button.Create(store.Transform, "Buy", "BUY", Palette.Green, 58);
        // As wide as the first two tiles with their gap, 205 + 190 = 395, and 232 - 215 = 17 below
        // them.
        buy.Rect.Place(new Vector2(0, 1), new Vector2(0, -232), new Vector2(395, 86), new Vector2(0, 1));
        buy.OnClick.AddListener(d.Clicked, "BUY");

        // The fill-up meter: a fill inside a mask whose top edge moves by the upper-corner offset.
        var tube = Image.Create(store.Transform, "Meter", Palette.Charcoal).Rounded(30);
        tube.Rect.Place(new Vector2(1, 1), new Vector2(0, 0), new Vector2(130, 330), new Vector2(1, 1));
        // Margins of 14 leave a window of 102 by 302 in the 130 by 330 tube. The fill is a child
        // of this mask, so it shows only inside it.
        var mask = UiRect.Create(tube.Transform, "maskImageRect").Fill(14, 14, 14, 14);
        mask.SceneObject.AddBehaviour<RectMask>();
        var fill = Image.Create(mask.Transform, "fillUpImageRect", Palette.Sun);
        fill.BottomColor = Orange;
        fill.Rect.Fill();
        d.Fill = fill.Rect;
        d.Mask = mask;
        d.PercentText = Text(store.Transform, "percentageText", "0%", 76, Color.White, TextAnchor.MiddleCenter, 6);
        d.PercentText.Rect.Place(new Vector2(1, 1), new Vector2(-145, -60), new Vector2(200, 100), new Vector2(1, 0.5f));
        var gift = Image.Create(store.Transform, "Prize", Color.White, Icons.GiftBox);
        // The pivot is in the middle, so the pulse in Update grows the box evenly around its
        // centre.
        gift.Rect.Place(new Vector2(1, 1), new Vector2(-245, -210), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        gift.RaycastTarget = false;
        d.Gift = gift.Rect;

        // A ribbon with a caption, and the hint hand bobbing beside it.
        var ribbon = Image.Create(panel, "lostRibbonObj", Palette.Coral, Sprites.Ribbon);
        ribbon.Rect.Place(new Vector2(0.5f, 0), new Vector2(-70, 20), new Vector2(600, 150), new Vector2(0.5f, 0));
        ribbon.RaycastTarget = false;
        var cap = Text(ribbon.Transform, "Caption", "YOU WIN!", 70, Color.White, outline: 5);
        cap.Rect.Fill(90, 40, 90, 20);
        cap.AutoSize = true;
        var hand = Image.Create(panel, "tutorialHandObj", Color.White, Icons.Hand);
        // Update overwrites this position each frame around the same (-70, 30), so moving the hand
        // means changing both places.
        hand.Rect.Place(new Vector2(1, 0), new Vector2(-70, 30), new Vector2(150, 150), new Vector2(1, 0));
        hand.RaycastTarget = false;
        d.Hand = hand.Rect;
    }

    /// <summary>
    /// A new gallery picture with colours of its own has to be added here, or it is tinted
    /// charcoal.
    /// </summary>
    static bool IsColoured(string name) => name is nameof(Icons.Coin) or nameof(Icons.Crown) or nameof(Icons.GiftBox) or nameof(Icons.Hand);

    /// <summary>Reacts to the widgets and keeps the two columns placed for the window's shape.</summary>
    sealed class Driver : Behaviour
    {
        /// <summary>
        /// Empty until Build assigns it; Arrange does nothing while there are fewer than two
        /// columns.
        /// </summary>
        public UiRect[] Columns = [];
        public Label? CoinText, ClickText, VolumeText, PercentText;
        public Image[] Stars = [];
        public UiRect? Fill, Mask, Gift, Hand;
        public Transform? Gear;
        bool _spin;
        /// <summary>
        /// The starting coins repeat the "1250" that TopBar writes into the label. The label is
        /// next written by Clicked, so the first press shows 1275.
        /// </summary>
        int _clicks, _coins = 1250;
        /// <summary>
        /// Seconds into the meter's cycle, which starts over once it passes 3.5.
        /// </summary>
        float _meterClock;

        public void Clicked(string what)
        {
            _clicks++;
            _coins += 25;
            if (ClickText != null) ClickText.Text = $"{what} pressed · {_clicks} click{(_clicks == 1 ? "" : "s")}";
            if (CoinText != null) CoinText.Text = _coins.ToString(CultureInfo.InvariantCulture);
        }

        public void ToggleSpin() => _spin = !_spin;

        public void VolumeChanged(float v)
        {
            // Takes a fraction and shows a whole percentage: 0.256 becomes 26%.
            if (VolumeText != null) VolumeText.Text = $"Volume {MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture)}%";
        }

        public void OnStarClick(int n)
        {
            // Sets all stars, not just the clicked one, so a lower rating also clears the higher
            // stars: n = 3 turns on indexes 0 to 2 and turns off 3 and 4.
            for (int i = 0; i < Stars.Length; i++) Stars[i].SceneObject.SetActive(i < n);
            if (ClickText != null) ClickText.Text = $"{n} star{(n == 1 ? "" : "s")}!";
        }

        protected override void Update()
        {
            // Runs each frame, so the columns follow the window when it is resized.
            Arrange();
            // One full turn takes 3 s, in unscaled time, so a changed time scale does not alter
            // the spin.
            if (_spin && Gear != null) Gear.Rotate(new Vector3(0, 0, -120 * Time.UnscaledDeltaTime));
            // The meter counts from 0 to 100 in 2 s, rests, and starts again.
            _meterClock += Time.DeltaTime;
            if (_meterClock > 3.5f) _meterClock = 0;
            // At 1 s this gives 50. The cast drops the fraction, so 100 is not shown before the
            // clock reaches 2 s; after that the factor goes past 1, and the rest depends on Lerp
            // holding its end value.
            int p = (int)MathX.Lerp(0, 100, _meterClock * 0.5f);
            if (Fill != null && Mask != null)
            {
                float h = Mask.Height;
                // This equals -h * (1 - p / 100), the distance of the fill's top edge below the
                // mask's top. With h = 302, 0% gives -302 (empty), 75% gives -75.5 and 100% gives
                // 0 (full).
                Fill.OffsetMax = new Vector2(Fill.OffsetMax.X, -(h + p / -100f * h));
            }
            if (PercentText != null) PercentText.Text = $"{p}%";
            // Pulses between 0.92 and 1.08 while the meter is full; the 1 in the other branch puts
            // the size back when the count restarts.
            if (Gift != null) Gift.Transform.LocalScale = new Vector3(p >= 100 ? 1 + 0.08f * MathF.Sin(Time.Time * 12) : 1);
            // The height swings between 12 and 48 around its resting 30.
            if (Hand != null) Hand.AnchoredPosition = new Vector2(-70, 30 + 18 * MathF.Sin(Time.Time * 4));
        }

        void Arrange()
        {
            if (Columns.Length < 2) return;
            var canvas = Columns[0].Canvas;
            // Without a canvas there is no size to fit into, so the columns stay where they are
            // until a later frame.
            if (canvas == null) return;
            var size = canvas.Size;
            float top = 170, gap = 30;
            Vector2 a = Columns[0].SizeDelta, b = Columns[1].SizeDelta;
            bool side = size.X > size.Y;
            // Two columns side by side on a wide window, stacked on a tall one; shrunk to fit the space below the bar.
            var need = side ? new Vector2(a.X + b.X + gap * 3, MathF.Max(a.Y, b.Y) + gap * 2) : new Vector2(MathF.Max(a.X, b.X) + gap * 2, a.Y + b.Y + gap * 3);
            // Scales down to fit but not up, hence the outer limit of 1. On a 1080 by 1920 canvas
            // the stacked panels need 1060 by 1910; the width would allow 1.02, but the height
            // allows (1920 - 170) / 1910 = 0.92, so k is 0.92.
            float k = MathF.Min(1, MathF.Min(size.X / need.X, (size.Y - top) / need.Y));
            // Half the bar's height downwards, the middle of the area left below the bar.
            float centreY = -top / 2;
            foreach (var c in Columns) c.Transform.LocalScale = new Vector3(k, k, 1);
            if (side)
            {
                // Each column moves by half of the other one's width plus the gap, which centres
                // the pair as a whole even if the widths differ. Two 1000 wide panels sit at -515
                // and 515 times k, which leaves a gap of 30 times k.
                Columns[0].AnchoredPosition = new Vector2(-(b.X + gap) / 2 * k, centreY);
                Columns[1].AnchoredPosition = new Vector2((a.X + gap) / 2 * k, centreY);
            }
            else
            {
                // The same rule for heights, with up as positive: the first column, 860 high, goes
                // up by (960 + 30) / 2 = 495 times k, and the second, 960 high, goes down by (860
                // + 30) / 2 = 445 times k.
                Columns[0].AnchoredPosition = new Vector2(0, centreY + (b.Y + gap) / 2 * k);
                Columns[1].AnchoredPosition = new Vector2(0, centreY - (a.Y + gap) / 2 * k);
            }
        }
    }

    // ---- world text ----

    [Sandbox("worldtext", "labels standing in the world, facing the camera and hidden behind boxes")]
    static void BuildWorld(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        // From 9 up and 11 back, a downward tilt of 38 degrees aims at the floor near z = 0.5, in
        // the midst of the labels.
        cam.At(new Vector3(0, 9, -11), new Vector3(38, 0, 0));
        cam.AddBehaviour<Camera>().ClearColor = Palette.SkyClear;

        var world = scene.CreateObject("World");
        var boxes = world.AddBehaviour<Boxes>();
        // Each y is half the box's height, so the boxes stand on the floor. The orange one at z =
        // -1.5 is between the camera and the "12" at z = 0.
        boxes.Items = [(new Vector3(0, 0.75f, -1.5f), new Vector3(3, 1.5f, 1), Color.FromHex(0xF2994A)),
                       (new Vector3(-3.5f, 0.5f, 2), new Vector3(1, 1, 1), Color.FromHex(0x9B51E0))];
        var values = new[] { ("+5", new Vector3(-3, 1.2f, 0)), ("12", new Vector3(0, 0.8f, 0)), ("+3", new Vector3(3, 1.2f, 1)), ("+8", new Vector3(-3.5f, 2.2f, 2)), ("99", new Vector3(2, 1.4f, 5)) };
        foreach (var (text, pos) in values)
        {
            var t = WorldText.Create(world.Transform, $"Vote {text}", text, 1.1f, Color.White);
            t.Transform.LocalPosition = pos;
        }
        var onTop = WorldText.Create(world.Transform, "Always On Top", "ON TOP", 0.7f, Palette.Sun);
        onTop.Transform.LocalPosition = new Vector3(0, 0.6f, 0.4f);
        // This label also stands behind the orange box, at z = 0.4; with the depth test off, the
        // box does not hide it.
        onTop.DepthTest = false;

        var canvas = Canvas.Create(scene, "HUD");
        var caption = Label.Create(canvas.Transform, "Caption", "World text faces the camera; the orange box hides the 12", 54, Color.White);
        caption.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 40, -260, 40, 60);
        caption.Wrap = true;
        caption.Outlined(5).Shadowed(new Vector2(0, -6));
    }

    /// <summary>Boxes and a floor drawn straight through raylib, for the world text to stand among.</summary>
    sealed class Boxes : Behaviour
    {
        /// <summary>
        /// Draw reads this array on each call, so it may be filled after the hook has been added.
        /// </summary>
        public (Vector3 Pos, Vector3 Size, Color Color)[] Items = [];

        // The hook goes with the sandbox's scene.
        protected override void Awake() => Runtime.RenderHooks.AddWorld(0, (_, _) => Draw(this), this);

        static void Draw(Boxes self)
        {
            // Lets the shapes be drawn from either side. The setting belongs to the whole
            // renderer, so it has to be turned back on before this method returns.
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawPlane(new Vector3(0, 0, 4), new Vector2(40, 40), new Raylib_cs.Color(120, 190, 110, 255));
            foreach (var (pos, size, color) in self.Items)
            {
                // The alpha is fixed at 255, so boxes are solid whatever alpha their colour
                // carries.
                var c = new Raylib_cs.Color(color.R8, color.G8, color.B8, (byte)255);
                Raylib.DrawCube(pos, size.X, size.Y, size.Z, c);
                Raylib.DrawCubeWires(pos, size.X, size.Y, size.Z, new Raylib_cs.Color(40, 40, 40, 255));
            }
            // Raylib collects shapes and draws them later in a batch. Flushing here draws them
            // while culling is still off; otherwise they would be drawn under the setting restored
            // on the next line.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }
}
