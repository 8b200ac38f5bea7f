/*
 * Checks the user interface from layout to input and drawing: anchors and scaling, hit tests,
 * clicks, toggles, sliders, keyboard navigation, copied templates, text and painted pictures. Most
 * tests build a canvas inside a TestWorld, run a frame so that widgets are laid out, then feed
 * input or change a property and read the result, sometimes after another frame and sometimes at
 * once. Input takes effect in the frame that follows it, so gestures are played one step per
 * frame. Expected positions are written in canvas units times the canvas scale, because the
 * asserts work in screen pixels. The picture and quad tests need no world.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;

namespace BallotRoad.Tests.Platform;

public sealed class UiTests
{
    const float Eps = 0.01f;

    static void Near(float expected, float actual, float eps = Eps) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the four numbers one by one, so a failure message names the single value that is
    /// off.
    /// </summary>
    static void Near(Rect expected, Rect actual, float eps = Eps)
    {
        Near(expected.X, actual.X, eps); Near(expected.Y, actual.Y, eps);
        Near(expected.Width, actual.Width, eps); Near(expected.Height, actual.Height, eps);
    }

    /// <summary>A world with one canvas; <paramref name="build"/> adds widgets under it.</summary>
    static TestWorld WithCanvas(Action<Canvas> build, int width = 540, int height = 960)
    {
        // The default window is half of 1080 × 1920 in both directions, which gives a canvas scale
        // of 0.5: 100 units cover 50 pixels.
        var w = new TestWorld(width: width, height: height);
        w.Load(scene => build(Canvas.Create(scene)));
        return w;
    }

    static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        // Place gets no pivot here, and the pivot then follows the anchor. A box anchored at (1,
        // 1) is thus positioned by its own upper right corner, one anchored at (0, 0) by its lower
        // left.
        var i = Image.Create(parent, name, Color.White);
        i.Rect.Place(anchor, pos, size);
        return i;
    }

    // ---- layout ----

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(2000, 1000)]
    public void Anchors_and_pivots_place_widgets_in_screen_pixels_for_any_window(int width, int height)
    {
        // Assigned inside the builder, which runs during the load, so they are set by the time the
        // helper returns.
        UiRect corner = null!, stretched = null!, nested = null!, rotated = null!;
        Canvas canvas = null!;
        using var w = WithCanvas(c =>
        {
            canvas = c;
            corner = Box(c.Transform, "Corner", new Vector2(1, 1), new Vector2(-50, -50), new Vector2(200, 100)).Rect;
            // The margins run left, bottom, right, top. The expected rectangle therefore starts at
            // (10, 20) units and loses 40 units of width and 60 of height.
            stretched = Image.Create(c.Transform, "Stretched", Color.White).Rect.Fill(10, 20, 30, 40);
            nested = Box(stretched.Transform, "Nested", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(300, 80)).Rect;
            rotated = Box(c.Transform, "Rotated", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100)).Rect;
            rotated.Pivot = new Vector2(0.5f);
            rotated.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }, width, height);
        w.Frames(1);

        // Matching width and height half-and-half: the geometric mean of the two ratios.
        float s = MathF.Sqrt(width / 1080f * (height / 1920f));
        // For 1280 × 720 the ratios are 1.185 and 0.375, their product is 0.444 and its root
        // 0.667, so the canvas is 1920 units wide.
        Near(s, canvas.ScaleFactor, 1e-4f);
        Near(width / s, canvas.Size.X, 0.05f);
        // The upper right corner sits 50 units inside the window and the box reaches 200 further
        // left and 100 further down, hence 250 and 150.
        Near(new Rect(width - 250 * s, height - 150 * s, 200 * s, 100 * s), corner.ScreenRect);
        Near(new Rect(10 * s, 20 * s, width - 40 * s, height - 60 * s), stretched.ScreenRect);
        // Bottom centre of the stretched panel, pivot at its bottom centre, 100 units up.
        float cx = 10 * s + (width - 40 * s) / 2;
        Near(new Rect(cx - 150 * s, 20 * s + 100 * s, 300 * s, 80 * s), nested.ScreenRect);
        Near(cx, nested.ScreenCenter.X);
        // A quarter turn swaps the screen extent.
        Near(new Rect(width / 2f - 50 * s, height / 2f - 200 * s, 100 * s, 400 * s), rotated.ScreenRect, 0.05f);
    }

    [Fact]
    public void Scale_can_match_the_width_or_the_height()
    {
        Canvas canvas = null!;
        using var w = WithCanvas(c => canvas = c, 1280, 720);
        // No frame runs between the changes and the reads in this test: the scale has to be right
        // as soon as a setting has changed.
        canvas.MatchWidthOrHeight = 0;
        Near(1280 / 1080f, canvas.ScaleFactor, 1e-4f);
        canvas.MatchWidthOrHeight = 1;
        Near(720 / 1920f, canvas.ScaleFactor, 1e-4f);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ConstantScale = 2;
        Near(2, canvas.ScaleFactor);
        // With a constant scale the reference resolution plays no part: 1280 pixels at 2 pixels
        // per unit leave 640 units.
        Near(640, canvas.Size.X);
    }

    [Fact]
    public void The_frame_lays_widgets_out_again_after_any_change_even_when_frames_before_changed_nothing()
    {
        UiRect corner = null!, inner = null!;
        Canvas canvas = null!;
        using var w = WithCanvas(c =>
        {
            canvas = c;
            corner = Box(c.Transform, "Corner", new Vector2(1, 1), new Vector2(-50, -50), new Vector2(200, 100)).Rect;
            inner = Box(corner.Transform, "Inner", new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 20)).Rect;
        }, 1280, 720);
        // Several quiet frames first, so that the next change comes when the layout has had
        // nothing to do for a while and could wrongly skip its work.
        w.Frames(3);
        // Transforms as the layout left them, read without the rectangles' own catching up.
        float CornerX() => corner.Transform.Position.X;
        float InnerX() => inner.Transform.Position.X;

        canvas.MatchWidthOrHeight = 0; // a plain field: nothing is told
        w.Frames(1);
        // The corner is placed by its right edge, 50 units from the border. Matched to the width,
        // the scale is 1280 / 1080 = 1.185 and the edge lands at about 1220.7.
        Near(1280 - 50 * canvas.ScaleFactor, CornerX());

        // Halving the reference width doubles the scale to 2.37, which moves the same edge to
        // about 1161.5.
        canvas.ReferenceResolution = new Vector2(540, 960);
        w.Frames(1);
        Near(1280 - 50 * canvas.ScaleFactor, CornerX());

        // The widget is hidden for a whole frame, then shown and the window resized before the
        // next one, so both changes have to be caught up in a single layout.
        corner.SceneObject.SetActive(false);
        w.Frames(1);
        corner.SceneObject.SetActive(true);
        w.Runtime.Screen.Resize(1000, 700);
        w.Frames(1);
        float s = canvas.ScaleFactor;
        Near(1000 - 50 * s, CornerX());
        // The corner's left edge lies 50 + 200 units from the right border, and the inner box
        // starts 10 units to the right of it. At a scale of 1000 / 540 that is about 555.6.
        Near(1000 - 250 * s + 10 * s, InnerX());
    }

    [Fact]
    public void A_resized_rectangle_places_its_children_again_at_the_end_of_the_frame_and_a_hidden_one_when_shown()
    {
        UiRect panel = null!, badge = null!, hiddenPanel = null!, hiddenBadge = null!;
        Canvas canvas = null!;
        using var w = WithCanvas(c =>
        {
            canvas = c;
            panel = Box(c.Transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100)).Rect;
            badge = Box(panel.Transform, "Badge", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(20, 20)).Rect;
            hiddenPanel = Box(c.Transform, "Hidden", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100)).Rect;
            hiddenBadge = Box(hiddenPanel.Transform, "Badge", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(20, 20)).Rect;
        });
        // Lays out both panels while they are visible, so the hidden one later has an old
        // placement to keep.
        w.Frames(2);
        float s = canvas.ScaleFactor, centre = 540 / 2f;
        // Transforms as the layout left them, read without the rectangles' own catching up.
        Near(centre + 90 * s, badge.Transform.Position.X);

        hiddenPanel.SceneObject.SetActive(false);
        w.Frames(1);
        panel.SizeDelta = new Vector2(400, 100);
        hiddenPanel.SizeDelta = new Vector2(400, 100);
        w.Frames(1);
        // Half the new width less the badge's inset is 200 - 10 = 190 units. At a scale of 0.5 the
        // badge moves from 315 to 365 pixels.
        Near(centre + 190 * s, badge.Transform.Position.X);
        // While its panel is hidden the badge keeps its old place, 90 units from the centre. The
        // new width counts for it only in the frame after the panel is shown.
        Near(centre + 90 * s, hiddenBadge.Transform.Position.X);
        hiddenPanel.SceneObject.SetActive(true);
        w.Frames(1);
        Near(centre + 190 * s, hiddenBadge.Transform.Position.X);
    }

    [Fact]
    public void A_hit_test_at_the_same_point_sees_every_change_made_since()
    {
        Image back = null!, mover = null!, carried = null!, filler = null!;
        UiRect frame = null!;
        SceneObject holder = null!;
        using var w = new TestWorld();
        w.Load(scene =>
        {
            var bottom = Canvas.Create(scene, "Bottom", sortOrder: 0);
            // Large and on the lowest canvas, this image is the answer whenever nothing above it
            // is hit, so a stale hit is easy to tell from a right one.
            back = Box(bottom.Transform, "Back", new Vector2(0.5f), Vector2.Zero, new Vector2(2000, 2000));
            var top = Canvas.Create(scene, "Top", sortOrder: 5);
            mover = Box(top.Transform, "Mover", new Vector2(0, 0), new Vector2(60, 60), new Vector2(100, 100));
            frame = UiRect.Create(top.Transform, "Frame").Place(new Vector2(1, 1), new Vector2(-60, -60), new Vector2(10, 10));
            filler = Image.Create(frame.Transform, "Filler", Color.White);
            filler.Rect.Fill();
            // A canvas carried by an object outside any canvas.
            holder = scene.CreateObject("Holder");
            var carriedCanvas = Canvas.Create(scene, "Carried", sortOrder: 9);
            // Without keeping the world placement the canvas takes its place relative to the
            // holder, so moving the holder moves everything on it.
            carriedCanvas.Transform.SetParent(holder.Transform, keepWorld: false);
            carried = Box(carriedCanvas.Transform, "Carried", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        });
        w.Frames(1);
        var ui = w.Runtime.Ui;
        var centre = new Vector2(270, 480);
        // The same point is asked again and again, mostly with no frame in between. An answer
        // remembered for this point has to be dropped as soon as anything that affects it changes.
        Assert.Same(carried, ui.Raycast(centre));
        holder.Transform.Position = new Vector3(1000, 0, 0);
        Assert.Same(back, ui.Raycast(centre));

        // The mover is positioned by its lower left corner, so the point lies exactly on the edge
        // of its rectangle and must still count as a hit.
        mover.Transform.Position = new Vector3(centre, 0);
        Assert.Same(mover, ui.Raycast(centre));
        mover.RaycastTarget = false;
        Assert.Same(back, ui.Raycast(centre));
        mover.RaycastTarget = true;
        Assert.Same(mover, ui.Raycast(centre));
        mover.Transform.Position = new Vector3(-500, 0, 0);
        Assert.Same(back, ui.Raycast(centre));

        // A parent grown over the point brings its filling child with it once laid out.
        var corner = frame.ScreenCenter;
        Assert.Same(filler, ui.Raycast(corner));
        frame.SizeDelta = new Vector2(2000, 2000);
        // The filling child gets its new size from the layout, so this change needs a frame before
        // the hit test can see it.
        w.Frames(1);
        Assert.Same(filler, ui.Raycast(centre));
    }

    [Fact]
    public void Anchored_position_holds_across_a_resize_and_direct_moves_are_taken_back()
    {
        UiRect corner = null!;
        Canvas canvas = null!;
        using var w = WithCanvas(c =>
        {
            canvas = c;
            corner = Box(c.Transform, "Corner", new Vector2(1, 1), new Vector2(-50, -50), new Vector2(200, 100)).Rect;
        });
        w.Frames(1);
        // The widget has already been laid out for 540 × 960, so this checks a second layout and
        // not the first. The scale becomes 0.667.
        w.Runtime.Screen.Resize(1280, 720);
        w.Frames(1);
        float s = canvas.ScaleFactor;
        Near(new Rect(1280 - 250 * s, 720 - 150 * s, 200 * s, 100 * s), corner.ScreenRect);
        Assert.Equal(new Vector2(-50, -50), corner.AnchoredPosition);

        // A follower writes a screen point into the transform; the rectangle takes it as its anchored position.
        corner.Transform.Position = new Vector3(300, 200, 7);
        Near(300, corner.ScreenPosition.X); Near(200, corner.ScreenPosition.Y);
        var ap = corner.AnchoredPosition;
        // The anchored position is measured in canvas units from the upper right corner of the
        // window: (300 - 1280) / 0.667 = -1470 and (200 - 720) / 0.667 = -780.
        Near((300 - 1280) / s, ap.X, 0.05f); Near((200 - 720) / s, ap.Y, 0.05f);
        // The next layouts must start from the position taken over, or they would put the widget
        // back in its corner.
        w.Frames(2);
        Near(300, corner.ScreenPosition.X); Near(200, corner.ScreenPosition.Y);

        // Setting the anchored position wins over the earlier direct move, and the screen position
        // reflects it without a frame.
        corner.AnchoredPosition = new Vector2(-10, -20);
        Near(1280 - 10 * s, corner.ScreenPosition.X);
    }

    [Fact]
    public void Upper_corner_offset_moves_only_the_top_edge_of_a_fill_inside_its_mask()
    {
        UiRect mask = null!, fill = null!;
        using var w = WithCanvas(c =>
        {
            mask = Box(c.Transform, "Mask", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 600)).Rect;
            mask.SceneObject.AddBehaviour<RectMask>();
            fill = Image.Create(mask.Transform, "Fill", Color.Green).Rect.Fill();
        });
        w.Frames(1);
        float h = mask.Height;
        Assert.Equal(600, h);
        foreach (var p in new[] { 0f, 25f, 75f, 100f, 130f })
        {
            var before = fill.OffsetMax;
            // Here p is the filled percentage. At 25 the offset is -(600 - 150) = -450, which
            // leaves a height of 150; at 130 it is +180, and the fill is 780 high.
            fill.OffsetMax = new Vector2(before.X, -(h + p / -100f * h));
            Near(0, fill.OffsetMin.Y);
            Near(before.X, fill.OffsetMax.X);
            Near(h * p / 100f, fill.Height, 0.05f);
            // The mask is centred and 600 high, so its bottom edge is 300 below its centre. The
            // fill's lower edge has to stay there whatever p is.
            Near(-300, fill.Rect.YMin + fill.AnchoredPosition.Y, 0.05f);
        }
        // Above 100 the fill reaches beyond the mask, and the mask clips it.
        var clip = UiSystem.ClipRectOf(fill)!.Value;
        // The loop ended on 130, so the fill is still taller than the mask here. The clip
        // rectangle is the mask's own, not the part the two share.
        Near(mask.ScreenRect, clip);
        Assert.True(fill.ScreenRect.YMax > clip.YMax + 1);
    }

    // ---- the screen cover ----

    [Theory]
    [InlineData("shown", true)]
    [InlineData("hidden", false)]
    [InlineData("not marked", false)]
    [InlineData("see-through", false)]
    [InlineData("see-through bottom", false)]
    [InlineData("faded group", false)]
    [InlineData("smaller than the window", false)]
    [InlineData("a picture", false)]
    public void Only_an_opaque_marked_image_over_the_whole_window_covers_the_screen(string state, bool covered)
    {
        Image cover = null!;
        using var w = WithCanvas(c =>
        {
            // The cover sits in a group of its own, so that one case can fade it through its
            // parent without touching its own colours.
            var group = UiRect.Create(c.Transform, "Group").Fill();
            cover = Image.Create(group.Transform, "Cover", Color.FromHex(0x2A74E8));
            cover.BottomColor = Color.FromHex(0x7FD3FF);
            cover.Rect.Fill();
            cover.CoversScreen = state != "not marked";
            // Each case spoils one condition and leaves the others in place. The states without a
            // case, "shown", "hidden" and "not marked", are handled outside the switch.
            switch (state)
            {
                case "see-through": cover.Color = cover.Color.WithAlpha(0.9f); break;
                case "see-through bottom": cover.BottomColor = Color.White.WithAlpha(0.5f); break;
                case "faded group": group.SceneObject.AddBehaviour<CanvasGroup>().Alpha = 0.5f; break;
                // The second margin is the bottom one: 40 units at a scale of 0.5 leave a strip of
                // 20 pixels uncovered.
                case "smaller than the window": cover.Rect.Fill(0, 40, 0, 0); break;
                case "a picture": cover.Sprite = Sprites.Circle; break;
            }
        });
        w.Frames(1);
        // Hidden after the frame and read right away, so the answer must not depend on another
        // frame.
        if (state == "hidden") cover.SceneObject.SetActive(false);
        Assert.Equal(covered, w.Runtime.Ui.ScreenCovered);
        // Hiding it later uncovers the screen; showing it again covers it.
        cover.SceneObject.SetActive(false);
        Assert.False(w.Runtime.Ui.ScreenCovered);
        cover.SceneObject.SetActive(true);
        // The cover of the "hidden" case meets all the other conditions, so it covers the screen
        // once it is shown, although the case itself expects false.
        Assert.Equal(covered || state == "hidden", w.Runtime.Ui.ScreenCovered);
    }

    // ---- hit testing ----

    [Fact]
    public void Hit_testing_finds_the_top_most_active_target()
    {
        Image back = null!, front = null!, hidden = null!, passive = null!, groupChild = null!, low = null!;
        Label caption = null!;
        CanvasGroup group = null!;
        Canvas bottom = null!;
        using var w = new TestWorld();
        w.Load(scene =>
        {
            // The upper canvas is created first, so the order of creation and the sort order
            // disagree and the test shows that the sort order decides.
            var top = Canvas.Create(scene, "Top", sortOrder: 5);
            bottom = Canvas.Create(scene, "Bottom", sortOrder: 0);
            back = Box(bottom.Transform, "Back", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
            // In units from the centre it spans 50 to 250 across, and Back reaches 200. Its own
            // centre at 150 therefore lies over both.
            front = Box(bottom.Transform, "Front", new Vector2(0.5f), new Vector2(150, 0), new Vector2(200, 200));
            hidden = Box(bottom.Transform, "Hidden", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
            hidden.SceneObject.SetActive(false);
            passive = Box(bottom.Transform, "Passive", new Vector2(0.5f), new Vector2(-100, 0), new Vector2(100, 100));
            passive.RaycastTarget = false;
            // Lies wholly over Back, 150 units up where Back reaches 200, so a hit that passes
            // through the label lands on Back.
            caption = Label.Create(bottom.Transform, "Caption", "HELLO", 60);
            caption.Rect.Place(new Vector2(0.5f), new Vector2(0, 150), new Vector2(300, 80));
            low = Box(top.Transform, "TopCorner", new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 100));
            // A plain rectangle with no image fills the upper canvas. It takes no hits itself, or
            // nothing on the lower canvas could be reached.
            var g = UiRect.Create(top.Transform, "Group");
            g.Fill();
            group = g.SceneObject.AddBehaviour<CanvasGroup>();
            groupChild = Box(g.Transform, "GroupChild", new Vector2(0.5f), new Vector2(0, -100), new Vector2(60, 60));
        });
        w.Frames(1);
        var ui = w.Runtime.Ui;
        Assert.Same(front, ui.Raycast(front.Rect.ScreenCenter));          // later sibling wins
        Assert.Same(back, ui.Raycast(back.Rect.ScreenCenter));            // the inactive one in the middle is ignored
        Assert.Same(back, ui.Raycast(passive.Rect.ScreenCenter));         // not a target: the pointer reaches what is under it
        Assert.Same(back, ui.Raycast(caption.Rect.ScreenCenter));         // labels are not targets by default
        Assert.Null(ui.Raycast(new Vector2(530, 950)));
        Assert.Same(groupChild, ui.Raycast(groupChild.Rect.ScreenCenter)); // the higher canvas first
        Assert.Same(low, ui.Raycast(new Vector2(5, 5)));
        // The group's flag alone takes its child out of hit testing, although the child is still a
        // target and on the higher canvas.
        group.BlocksRaycasts = false;
        Assert.Same(back, ui.Raycast(groupChild.Rect.ScreenCenter));
        // Switches off the image behaviour and leaves its object active, a different path from the
        // inactive object above.
        front.Enabled = false;
        Assert.Same(back, ui.Raycast(front.Rect.ScreenCenter));
        // A canvas raised, switched off or on again takes its place at once.
        group.BlocksRaycasts = true;
        bottom.SortOrder = 10;
        Assert.Same(back, ui.Raycast(groupChild.Rect.ScreenCenter));
        bottom.Enabled = false;
        Assert.Same(groupChild, ui.Raycast(groupChild.Rect.ScreenCenter));
        bottom.Enabled = true;
        Assert.Same(back, ui.Raycast(groupChild.Rect.ScreenCenter));
        bottom.SortOrder = 0;
        Assert.Same(groupChild, ui.Raycast(groupChild.Rect.ScreenCenter));

        // IsPointerOverUI is worked out during a frame, so a frame has to follow the move before
        // it is read.
        w.Input.MoveTo(back.Rect.ScreenCenter);
        w.Frames(1);
        Assert.True(w.Runtime.Input.IsPointerOverUI);
        w.Input.MoveTo(new Vector2(530, 950));
        w.Frames(1);
        Assert.False(w.Runtime.Input.IsPointerOverUI);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle()
    {
        Image inside = null!;
        UiRect mask = null!;
        using var w = WithCanvas(c =>
        {
            mask = UiRect.Create(c.Transform, "Mask").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
            mask.SceneObject.AddBehaviour<RectMask>();
            inside = Box(mask.Transform, "Wide", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 100));
        });
        w.Frames(1);
        // The screen rectangle is the full, unclipped one: 600 units wide, although the mask shows
        // 200 of them.
        var r = inside.Rect.ScreenRect;
        var clip = UiSystem.ClipRectOf(inside.Rect)!.Value;
        Near(mask.ScreenRect, clip);
        Assert.Same(inside, w.Runtime.Ui.Raycast(r.Center));
        // Five pixels inside the image's left edge is well outside the mask, so the image must not
        // be hit although its rectangle holds the point.
        Assert.Null(w.Runtime.Ui.Raycast(new Vector2(r.XMin + 5, r.Center.Y)));
    }

    // ---- clicks ----

    public enum Gesture { PressA, PressB, PressEmpty, MoveA, MoveB, Release, TapA, PressIcon }

    /// <summary>
    /// Sliding off the button and back before letting go still clicks. Sliding onto a button from
    /// empty space or from another one does not, neither for the button pressed nor for the one
    /// under the release.
    /// </summary>
    [Theory]
    [InlineData(new[] { Gesture.TapA }, 1, 0)]
    [InlineData(new[] { Gesture.PressA, Gesture.Release }, 1, 0)]
    [InlineData(new[] { Gesture.PressA, Gesture.MoveB, Gesture.Release }, 0, 0)]
    [InlineData(new[] { Gesture.PressA, Gesture.MoveB, Gesture.MoveA, Gesture.Release }, 1, 0)]
    [InlineData(new[] { Gesture.PressEmpty, Gesture.MoveA, Gesture.Release }, 0, 0)]
    [InlineData(new[] { Gesture.PressB, Gesture.MoveA, Gesture.Release }, 0, 0)]
    [InlineData(new[] { Gesture.PressIcon, Gesture.Release }, 1, 0)]
    public void A_click_is_a_press_and_a_release_over_the_same_button(Gesture[] steps, int clicksA, int clicksB)
    {
        Button a = null!, b = null!;
        Image icon = null!;
        using var w = WithCanvas(c =>
        {
            a = Button.Create(c.Transform, "A", "A", Color.Blue);
            a.Rect.Place(new Vector2(0.5f), new Vector2(0, 300), new Vector2(400, 160));
            b = Button.Create(c.Transform, "B", "B", Color.Red);
            b.Rect.Place(new Vector2(0.5f), new Vector2(0, -300), new Vector2(400, 160));
            // The icon is a child drawn over the button and a target itself, so the press meets it
            // first. The click has to find its way up to the button.
            icon = Image.Create(a.Transform, "Icon", Color.White, Sprites.StarFilled);
            icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(100, 100), new Vector2(0, 0.5f));
        });
        int na = 0, nb = 0;
        a.OnClick.AddListener(() => na++);
        b.OnClick.AddListener(() => nb++);
        w.Frames(1);
        // Taken once after the layout, as neither button is moved by the steps.
        var pa = a.ScreenCenter; var pb = b.ScreenCenter; var empty = new Vector2(10, 10); var pi = icon.Rect.ScreenCenter;
        Assert.Same(icon, w.Runtime.Ui.Raycast(pi));
        foreach (var s in steps)
        {
            switch (s)
            {
                case Gesture.PressA: w.Input.Press(pa); break;
                case Gesture.PressB: w.Input.Press(pb); break;
                case Gesture.PressEmpty: w.Input.Press(empty); break;
                case Gesture.PressIcon: w.Input.Press(pi); break;
                case Gesture.MoveA: w.Input.MoveTo(pa); break;
                case Gesture.MoveB: w.Input.MoveTo(pb); break;
                case Gesture.Release: w.Input.Release(); break;
                case Gesture.TapA: w.Input.Tap(pa); break;
            }
            // One frame per step, so that presses, moves and releases are seen apart. A tap is a
            // single step and has to give its click within one frame.
            w.Frames(1);
        }
        Assert.Equal(clicksA, na);
        Assert.Equal(clicksB, nb);
    }

    [Fact]
    public void A_button_reacts_while_held_and_a_disabled_one_ignores_the_pointer_but_still_blocks_it()
    {
        Button a = null!;
        using var w = WithCanvas(c => a = Button.Create(c.Transform, "A", "GO", Color.Green));
        int clicks = 0;
        // The first and third listeners add 1 and 10, so the total of 11 tells that both ran once
        // although the one between them throws.
        a.OnClick.AddListener(() => clicks++);
        a.OnClick.AddListener(() => throw new InvalidOperationException("a broken listener"));
        a.OnClick.AddListener(() => clicks += 10);
        w.Frames(1);
        w.Input.Press(a.ScreenCenter);
        // The scale and tint change over several frames, so the button is held for a while before
        // they are checked.
        w.Frames(6);
        Assert.True(a.IsPressed);
        Assert.True(a.VisualScale < 0.95f);
        Assert.True(a.CurrentTint.R < 0.8f);
        w.Input.Release();
        w.Frames(1);
        // The broken listener is logged; the one after it still runs.
        Assert.Equal(11, clicks);
        w.Frames(10);
        Near(1.04f, a.VisualScale, 0.01f); // still hovered

        a.Interactable = false;
        // The tint fades gradually too; after five frames its alpha must be clearly below full.
        w.Frames(5);
        Assert.True(a.CurrentTint.A < 0.9f);
        w.Input.Tap(a.ScreenCenter);
        w.Frames(1);
        Assert.Equal(11, clicks);
        // Being disabled stops the click but not the hit, so the pointer does not fall through to
        // the game behind the button.
        Assert.True(w.Runtime.Input.IsPointerOverUI);
    }

    sealed class PointerWatcher : Behaviour
    {
        public readonly List<(bool Up, bool OverUi, bool UiPress)> Seen = new();
        /// <summary>
        /// Records what a game behaviour sees in Update. The interface has handled the click of
        /// that frame by then, which is why OverUi can already be false while the release is
        /// reported.
        /// </summary>
        protected internal override void Update() => Seen.Add((Input.GetPointerUp(), Input.IsPointerOverUI, Runtime.Ui.PressBeganOverUi));
    }

    [Fact]
    public void A_press_that_began_on_a_button_stays_a_ui_press_after_its_click_hides_the_button()
    {
        Button play = null!;
        PointerWatcher watcher = null!;
        using var w = WithCanvas(c =>
        {
            play = Button.Create(c.Transform, "Play", "PLAY", Color.Green);
            // Placed on the canvas object and not on the button, so that it goes on recording
            // after the click has hidden the button.
            watcher = c.SceneObject.AddBehaviour<PointerWatcher>();
        });
        play.OnClick.AddListener(() => play.SceneObject.SetActive(false));
        w.Frames(1);
        w.Input.Press(play.ScreenCenter); w.Frames(1);
        w.Input.Release(); w.Frames(1);
        // One frame more after the release, so the last record but one belongs to the release and
        // the last to the frame after it.
        w.Frames(1);
        var release = watcher.Seen[^2];
        Assert.True(release.Up);
        Assert.False(release.OverUi);   // the click already hid the button
        Assert.True(release.UiPress);   // but the press is still known to be the UI's
        Assert.False(watcher.Seen[^1].UiPress);
        // A press on an empty spot must not inherit the mark left by the earlier press on the
        // button.
        w.Input.Press(new Vector2(20, 20)); w.Frames(1);
        Assert.False(watcher.Seen[^1].UiPress);
    }

    // ---- toggles ----

    [Fact]
    public void Toggles_flip_on_click_and_report_changes_unless_told_not_to()
    {
        Toggle t = null!, g1 = null!, g2 = null!;
        ToggleGroup group = null!;
        using var w = WithCanvas(c =>
        {
            t = Toggle.Create(c.Transform, "Sound", "Sound", true, Color.White, Color.Green);
            // The toggles are set well apart so that each tap reaches the one it is meant for.
            t.Rect.AnchoredPosition = new Vector2(0, 400);
            group = c.SceneObject.AddBehaviour<ToggleGroup>();
            g1 = Toggle.Create(c.Transform, "One", null, false, Color.White, Color.Blue);
            g1.Rect.AnchoredPosition = new Vector2(-200, 0);
            g2 = Toggle.Create(c.Transform, "Two", null, false, Color.White, Color.Blue);
            g2.Rect.AnchoredPosition = new Vector2(200, 0);
            g1.Group = group; g2.Group = group;
        });
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        w.Frames(1);
        // A group that must not be empty turns its first toggle on when it starts.
        Assert.True(g1.IsOn);
        Assert.False(g2.IsOn);
        var check = (Image)t.Checkmark!;

        w.Input.Tap(t.ScreenCenter); w.Frames(1);
        Assert.False(t.IsOn);
        // The mark is gone in the frame of the click and does not linger.
        Assert.Equal(0, check._shownAlpha);
        t.IsOn = true;
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.IsOn);
        // The tap reports false and the first assignment true. Assigning the same value again
        // reports nothing, nor does the silent setter.
        Assert.Equal([false, true], seen);

        var changes = new List<string>();
        g1.OnValueChanged.AddListener(v => changes.Add($"one {v}"));
        g2.OnValueChanged.AddListener(v => changes.Add($"two {v}"));
        w.Input.Tap(g2.ScreenCenter); w.Frames(1);
        Assert.True(g2.IsOn); Assert.False(g1.IsOn);
        // The toggle that loses its place reports first, so a listener does not hear of two being
        // on at once.
        Assert.Equal(["one False", "two True"], changes);
        // The last one on stays on when it is clicked again.
        w.Input.Tap(g2.ScreenCenter); w.Frames(1);
        Assert.True(g2.IsOn);
        Assert.Equal(2, changes.Count);
        // Once the group may be empty, the click that was ignored before turns the last toggle
        // off.
        group.AllowSwitchOff = true;
        w.Input.Tap(g2.ScreenCenter); w.Frames(1);
        Assert.False(g2.IsOn);
    }

    // ---- sliders ----

    static Slider MakeSlider(Transform parent, float y)
    {
        var s = Slider.Create(parent, $"Slider {y}", Color.Gray, Color.Green, Color.White, 800, 40);
        s.Rect.AnchoredPosition = new Vector2(0, y);
        return s;
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_along_its_track_and_clamps_to_its_range()
    {
        Slider s = null!;
        using var w = WithCanvas(c => s = MakeSlider(c.Transform, 0));
        // The range is set before the listener is added, so whatever the setup does to the value
        // stays out of the list.
        s.MinValue = 0; s.MaxValue = 10; s.WholeNumbers = true;
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        w.Frames(1);
        // The fill sits two levels below the widget that spans the whole track, so the test climbs
        // two parents to measure it.
        var track = s.FillRect!.Transform.Parent!.Parent!.SceneObject.GetBehaviour<UiRect>()!.ScreenRect;
        // Turns a fraction of the track into a screen point at mid height. Fractions above 1 give
        // points beyond its right end.
        Vector2 At(float t) => new(track.XMin + track.Width * t, track.Center.Y);

        // With whole numbers from 0 to 10, 0.74 gives 7.4 and rounds to 7, 0.26 gives 2.6 and
        // rounds to 3, and 1.5 would be 15 but is held at 10.
        w.Input.Press(At(0.74f)); w.Frames(1);
        Assert.Equal(7, s.Value);
        w.Input.MoveTo(At(0.26f)); w.Frames(1);
        Assert.Equal(3, s.Value);
        w.Input.MoveTo(At(1.5f)); w.Frames(1);
        Assert.Equal(10, s.Value);
        w.Input.Release(); w.Frames(1);
        // Three values for three changes: letting go adds none.
        Assert.Equal([7f, 3f, 10f], values);
        // The fill reaches the handle at the value.
        Near(s.FillRect.ScreenRect.XMax, s.HandleRect!.ScreenCenter.X, 0.5f);

        // Taking the handle off-centre does not make it jump.
        s.Value = 5;
        w.Frames(1);
        var h = s.HandleRect.ScreenRect;
        // Takes the handle 0.3 of its width left of the centre. The value must stay at 5 and not
        // move to the point under the pointer.
        w.Input.Press(new Vector2(h.XMin + h.Width * 0.2f, h.Center.Y)); w.Frames(1);
        Assert.Equal(5, s.Value);
        w.Input.Release(); w.Frames(1);
    }

    [Fact]
    public void Keyboard_moves_a_slider_unless_it_ignores_horizontal_navigation()
    {
        Slider plain = null!, ignoring = null!;
        Button below = null!;
        using var w = WithCanvas(c =>
        {
            plain = MakeSlider(c.Transform, 300);
            ignoring = MakeSlider(c.Transform, 0);
            ignoring.IgnoreHorizontalNavigation = true;
            below = Button.Create(c.Transform, "Below", "OK", Color.Blue);
            below.Rect.AnchoredPosition = new Vector2(0, -300);
        });
        plain.Value = 0.5f; ignoring.Value = 0.5f;
        w.Frames(1);
        var ui = w.Runtime.Ui;

        // Arrows do nothing until Tab starts keyboard navigation.
        w.Input.TapKey(Key.Right); w.Frames(1);
        // The arrow key neither selects anything nor, as the 0.6 below shows, moves the slider
        // before it is selected.
        Assert.Null(ui.Selected);
        w.Input.TapKey(Key.Tab); w.Frames(1);
        Assert.Same(plain, ui.Selected);
        w.Input.TapKey(Key.Right); w.Frames(1);
        // One key press moves the value by a tenth, from 0.5 to 0.6.
        Near(0.6f, plain.Value, 1e-4f);
        w.Input.TapKey(Key.Down); w.Frames(1);
        Assert.Same(ignoring, ui.Selected);

        // Left and right must be swallowed altogether: the value stays, and the selection does not
        // jump to another widget either.
        foreach (var k in new[] { Key.Right, Key.Left, Key.Right })
        {
            w.Input.TapKey(k); w.Frames(1);
            Assert.Equal(0.5f, ignoring.Value);
            Assert.Same(ignoring, ui.Selected);
        }
        w.Input.TapKey(Key.Up); w.Frames(1);
        Assert.Same(plain, ui.Selected);
        w.Input.TapKey(Key.Down); w.Frames(1);
        w.Input.TapKey(Key.Down); w.Frames(1);
        Assert.Same(below, ui.Selected);
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        // Enter acts as a click on the selected widget, with no pointer involved.
        w.Input.TapKey(Key.Enter); w.Frames(1);
        Assert.Equal(1, clicks);
    }

    // ---- copies of templates ----

    sealed class Counter : Behaviour
    {
        public int Clicks;
        public readonly List<int> Stars = new();
        public bool? Last;
        public void Clicked() => Clicks++;
        public void OnStar(int n) => Stars.Add(n);
        public void Changed(bool on) => Last = on;
    }

    [Fact]
    public void A_copy_of_a_template_calls_its_own_behaviours()
    {
        SceneObject template = null!;
        Counter original = null!;
        using var w = WithCanvas(c =>
        {
            var root = UiRect.Create(c.Transform, "Dialog").Fill();
            template = root.SceneObject;
            original = template.AddBehaviour<Counter>();
            var plain = Button.Create(root.Transform, "Plain", "Plain", Color.Blue);
            plain.Rect.AnchoredPosition = new Vector2(0, 500);
            var star = Button.Create(root.Transform, "Star3", "3", Color.Yellow);
            var lambda = Button.Create(root.Transform, "Lambda", "λ", Color.Red);
            lambda.Rect.AnchoredPosition = new Vector2(0, -500);
            var toggle = Toggle.Create(root.Transform, "Toggle", null, false, Color.White, Color.Green);
            toggle.Rect.AnchoredPosition = new Vector2(0, -250);
            // The four listeners are bound in different ways: a method, a method with a fixed
            // argument, a lambda and a method that receives the new value. A copy has to redirect
            // all of them.
            plain.OnClick.AddListener(original.Clicked);
            star.OnClick.AddListener(original.OnStar, 3);
            // The lambda captures this local and not `original`, which the test itself goes on
            // reading after the copy is made.
            var counter = original;
            lambda.OnClick.AddListener(() => counter.OnStar(counter.Stars.Count + 10));
            toggle.OnValueChanged.AddListener(original.Changed);
        });
        w.Frames(1);
        // A follower moved the template's button straight through its transform just before the copy.
        var moved = template.Transform.Find("Plain")!.SceneObject.GetBehaviour<UiRect>()!;
        // No frame runs between this move and the copy, so the copy must take the position from
        // the transform and not from the last layout.
        moved.Transform.Position = new Vector3(200, 700, 0);
        var copy = w.Runtime.Instantiate(template, template.Transform.Parent);
        // The template and its copy lie in the same place. Hiding the template makes sure that the
        // taps can reach only the copy.
        template.SetActive(false);
        w.Frames(1);
        var copied = copy.GetBehaviour<Counter>()!;
        Assert.NotSame(original, copied);
        var copiedPlain = copy.Transform.Find("Plain")!.SceneObject.GetBehaviour<UiRect>()!;
        Near(200, copiedPlain.ScreenPosition.X); Near(700, copiedPlain.ScreenPosition.Y);

        foreach (var name in new[] { "Plain", "Star3", "Lambda", "Toggle" })
        {
            var target = copy.Transform.Find(name)!.SceneObject.GetBehaviour<Selectable>()!;
            w.Input.Tap(target.ScreenCenter);
            w.Frames(1);
        }
        Assert.Equal(1, copied.Clicks);
        // Star3 adds its fixed 3. The lambda then adds the count plus 10, and 1 + 10 = 11 shows
        // that it read the copy's list; the template's empty one would have given 10.
        Assert.Equal([3, 11], copied.Stars);
        Assert.True(copied.Last);
        Assert.Equal(0, original.Clicks);
        Assert.Empty(original.Stars);
        Assert.Null(original.Last);
    }

    // ---- text ----

    [Fact]
    public void Labels_wrap_to_their_width_and_shrink_to_fit_when_asked()
    {
        Label wrapped = null!, shrunk = null!;
        using var w = WithCanvas(c =>
        {
            wrapped = Label.Create(c.Transform, "Wrapped", "Draw a road from the start to the goal to win the vote", 60);
            wrapped.Rect.SizeDelta = new Vector2(500, 400);
            wrapped.Wrap = true;
            shrunk = Label.Create(c.Transform, "Shrunk", "NEW GIFT UNLOCKED!", 120);
            shrunk.Rect.SizeDelta = new Vector2(400, 150);
            shrunk.AutoSize = true;
            shrunk.MinFontSize = 20;
        });
        w.Frames(1);
        var l = wrapped.Layout;
        Assert.True(l.Lines.Count >= 3, $"{l.Lines.Count} lines");
        // The small allowance above 500 takes up rounding in the measured widths.
        Assert.All(l.Widths, x => Assert.True(x <= 500.01f));
        // Joining the lines with spaces gives the text back, so lines break at spaces and no word
        // is lost, split or repeated.
        Assert.Equal(wrapped.Text, string.Join(" ", l.Lines));
        Assert.True(shrunk.RenderedFontSize < 120);
        Assert.True(shrunk.Layout.Width <= 400.01f);
        // The least size allowed is 20. Ending above 30 shows that the label shrinks as far as the
        // text needs and does not drop straight to the minimum.
        Assert.True(shrunk.RenderedFontSize > 30, $"shrunk to {shrunk.RenderedFontSize}");
        var font = UiFont.Bold;
        Assert.True(font.MeasureWidth("100%", 60) > font.MeasureWidth("10%", 60));
        Assert.True(font.Advance('%', 60) > 0 && font.Advance('!', 60) > 0);
    }

    // ---- pictures ----

    [Fact]
    public void A_deferred_picture_is_painted_on_its_first_read_with_the_same_pixels()
    {
        // Counts how often the first shape is evaluated. The increment is atomic, so the count
        // stays right even if a painter calls the shape from several threads.
        int calls = 0;
        SdfPainter Paint(bool deferred) => new SdfPainter(96, 64, deferred)
            .Fill(p => { Interlocked.Increment(ref calls); return Sdf.Circle(p, Vector2.Zero, 0.8f); }, Color.FromHex(0x3366CC), softness: 0.2f)
            .FillOutlined(p => Sdf.RoundBox(p, new Vector2(0.3f, 0), new Vector2(0.5f, 0.4f), 0.1f), Color.White, Color.Black, 0.05f)
            .Cut(p => Sdf.Circle(p, new Vector2(-0.4f, 0.2f), 0.2f));
        var first = Paint(deferred: false).ToTexture("eager");

        // The eager picture has already raised the count, so it is cleared before the deferred one
        // is made.
        calls = 0;
        var painter = Paint(deferred: true);
        var deferred = painter.ToTexture("deferred");
        Assert.Equal(0, calls);
        // The size is known without painting. It is checked before the pixels are read, since that
        // read is what sets the painting off.
        Assert.Equal((96, 64), (deferred.Width, deferred.Height));
        Assert.Equal(first.Pixels, deferred.Pixels);
        Assert.True(calls > 0);
        // Taking the picture ends a deferred painter as it ends an eager one.
        Assert.Throws<InvalidOperationException>(() => painter.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.3f), Color.Black));
    }

    [Fact]
    public void Generated_pictures_have_solid_insides_clear_surroundings_and_soft_edges()
    {
        foreach (var (name, get) in Icons.Gallery)
        {
            var t = get();
            int n = t.Width * t.Height, solid = 0, clear = 0, edge = 0;
            for (int i = 0; i < n; i++)
            {
                // A pixel takes four bytes and its alpha is the last, so pixel 2 has its alpha at
                // index 11.
                byte a = t.Pixels[i * 4 + 3];
                if (a >= 250) solid++;
                else if (a <= 5) clear++;
                else edge++;
            }
            // More than one pixel in a hundred has to be solid, and as many clear. A picture of
            // 256 × 256 needs at least 656 of each.
            Assert.True(solid > n / 100, $"{name}: {solid} solid pixels");
            Assert.True(clear > n / 100, $"{name}: {clear} clear pixels");
            Assert.True(edge > 0, $"{name} has hard edges");
            Assert.False(t.Repeat);
        }
    }

    [Fact]
    public void A_painter_starts_clear_after_earlier_pictures_and_ends_when_its_picture_is_taken()
    {
        // Painters reuse their working buffers: earlier opaque pictures must not show through a new, empty one.
        for (int i = 0; i < 3; i++) new SdfPainter(256, 256).Fill(_ => -1, Color.White).ToBytes();
        // The same size as the pictures before it, so it could be handed the very buffers they
        // filled.
        var empty = new SdfPainter(256, 256);
        Assert.True(empty.ToBytes().All(b => b == 0), "an empty picture is clear and black");
        // Taking the bytes ends a painter just as taking a texture does, even when nothing was
        // painted.
        Assert.Throws<InvalidOperationException>(() => empty.Fill(_ => -1, Color.White));
    }

    // Corners of a 20 × 10 quad (y up) with its lower left at (x, y), turned by `degrees` about that corner, against a 100 × 50 window.
    [Theory]
    [InlineData(10, 10, 0, false)]
    [InlineData(-15, 10, 0, false)]
    [InlineData(95, 45, 0, false)]
    [InlineData(-20.5f, 10, 0, true)]
    [InlineData(100.5f, 10, 0, true)]
    [InlineData(10, -10.5f, 0, true)]
    [InlineData(10, 50.5f, 0, true)]
    [InlineData(-5, 10, 180, true)]
    [InlineData(5, 10, 90, false)]
    public void A_quad_is_off_the_window_only_when_wholly_beyond_one_edge(float x, float y, float degrees, bool outside)
    {
        // The turn comes first and the shift second, so the quad turns about its own corner. At
        // (-5, 10) and 180 degrees it spans x from -25 to -5, wholly left of the window; at (5,
        // 10) and 90 degrees it spans -5 to 5 and crosses the edge.
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(x, y);
        Vector2 P(float u, float v) => Vector2.Transform(new Vector2(u, v), m);
        // The corners are passed in order around the quad, followed by the window's width and
        // height.
        Assert.Equal(outside, UiDraw.Outside(P(0, 0), P(0, 10), P(20, 10), P(20, 0), 100, 50));
    }
}
